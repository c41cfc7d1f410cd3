using Contrail.Engine.Core;
using Contrail.Game.Services;

namespace Contrail.Game.Progression;

/// <summary>The aircraft in carousel order and the stored index of the one selected.</summary>
public sealed class CharacterManager : Component
{
    public static string Selected_Character_Key = "VANTOR_CURRENT_CHARACTER";

    public static CharacterManager? Instance { get; private set; }

    /// <summary>Aircraft templates, each carrying a <see cref="CharacterInfo"/>; index 0 is a new player's.</summary>
    public GameObject[] characters = Array.Empty<GameObject>();

    /// <summary>Read from and written to the store on every access; written values are saved at once.</summary>
    public int SelectedIndex
    {
        get => World.Store.GetInt(Selected_Character_Key, 0);
        set
        {
            World.Store.SetInt(Selected_Character_Key, value);
            World.Store.Save();
        }
    }

    protected override void Awake()
    {
        if (!ServiceSingleton.Claim(this, Instance)) return;
        Instance = this;
    }

    internal static void ResetStatics() => Instance = null;
}
