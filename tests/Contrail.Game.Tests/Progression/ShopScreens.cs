/*
 * Drives the shop screens for the tests through the same input a player uses. Start seeds the
 * store, boots the game scene and returns the driver; a test then opens a screen, clicks or
 * presses keys, and reads back widgets, sounds and slot counts. Every action that needs the world
 * to react runs its own frame, so callers can assert straight afterwards.
 */
using System.Numerics;
using Contrail.Engine.Audio;
using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.Progression;
using Contrail.Game.Scene;

namespace Contrail.Game.Tests.Progression;

/// <summary>The game scene with its upgrade and character screens, driven by real clicks and keys.</summary>
internal sealed class ShopScreens
{
    private ShopScreens(GameHarness h) => H = h;

    public GameHarness H { get; }
    public World World => H.World;

    public static ShopScreens Start(int coins = 0, Action<Engine.Storage.ISettingsStore>? before = null, int aircraft = 0)
    {
        var h = GameHarness.Start(before: s =>
        {
            // Coins go in first, so a caller's own setup can still overwrite them.
            s.SetInt(CoinManager.PPK_COINS, coins);
            before?.Invoke(s);
        });
        // Zero keeps the full list. Trimming happens before a test can open the character screen
        // through this driver.
        if (aircraft > 0)
        {
            var manager = CharacterManager.Instance!;
            manager.characters = manager.characters.Take(aircraft).ToArray();
        }
        return new ShopScreens(h);
    }

    public GameObject UpgradeScreen => Find("Upgrade screen");
    public GameObject CharacterScreen => Find("Character screen");

    public GameObject OpenUpgrades()
    {
        UpgradeScreen.SetActive(true);
        // One frame lets the newly active screen do its start-up work before anyone reads it.
        H.Step();
        return UpgradeScreen;
    }

    public CharacterScroller OpenCharacters()
    {
        CharacterScreen.SetActive(true);
        H.Step();
        return CharacterScreen.GetComponent<CharacterScroller>()!;
    }

    /// <summary>
    /// Inactive children are searched too, so a row is found even while its screen is closed.
    /// </summary>
    public T Row<T>() where T : UpgradeBase => UpgradeScreen.GetComponentInChildren<T>(includeInactive: true)!;

    public int Sounds(string clip) => H.Audio.Count(AudioAction.OneShot, clip);

    /// <summary>Presses and releases the pointer over a widget's centre, a frame each, as a player would.</summary>
    public void Click(Component widget)
    {
        var centre = widget.GameObject.GetComponent<RectTransform>()!.ScreenCenter;
        World.Input.SetPointer(centre, true);
        H.Step();
        // The frame between press and release matters: without it the world would never run with
        // the pointer down.
        World.Input.SetPointer(centre, false);
        H.Step();
    }

    public void Key(Engine.Input.Key key)
    {
        World.Input.SetKey(key, true);
        H.Step();
        // Unlike in Click, the release gets no frame here; the caller's next step is the first to
        // run with the key up.
        World.Input.SetKey(key, false);
    }

    private GameObject Find(string name)
    {
        // Only root objects are compared, and a missing name throws at once instead of passing a
        // null on.
        foreach (var root in World.Roots)
        {
            if (root.Name == name) return root;
        }
        throw new InvalidOperationException(name + " is not in the scene");
    }

    public static int ActiveSlots(UpgradeBase row, Engine.Rendering.Sprite active)
    {
        var t = row.slotsParent!.Transform;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            // Hidden and destroyed slots may still hang under the parent, so both are left out of
            // the count.
            if (go.ActiveSelf && !go.IsDestroyed && go.GetComponent<Image>()!.Sprite == active) n++;
        }
        return n;
    }

    public static int Slots(UpgradeBase row)
    {
        var t = row.slotsParent!.Transform;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (go.ActiveSelf && !go.IsDestroyed) n++;
        }
        return n;
    }
}
