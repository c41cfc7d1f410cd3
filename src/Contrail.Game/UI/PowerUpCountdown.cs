using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.Player;
using Contrail.Game.Run;

namespace Contrail.Game.UI;

/// <summary>
/// A small row on the HUD: one badge per running power-up with the whole seconds it has left, hidden while
/// that power-up is off.
/// </summary>
public sealed class PowerUpCountdown : Component
{
    private static readonly ItemType[] Kinds = { ItemType.Shield, ItemType.Boost, ItemType.Magnet, ItemType.CoinDoubler };

    /// <summary>One badge per power-up, in the order shield, boost, magnet, coin doubler.</summary>
    public GameObject?[] badges = new GameObject?[4];
    public Text?[] texts = new Text?[4];
    [NonSerialized] private readonly int[] _shown = { -1, -1, -1, -1 };

    protected override void Update()
    {
        var player = PlayerController.Instance;
        Span<char> buffer = stackalloc char[12];
        for (int i = 0; i < Kinds.Length; i++)
        {
            float left = player is not null && player.PlayerState == PlayerState.Living ? player.TimeLeft(Kinds[i]) : 0f;
            int seconds = left > 0f ? (int)MathF.Ceiling(left) : 0;
            badges[i]?.SetActive(seconds > 0);
            var text = texts[i];
            if (text is null || seconds == _shown[i]) continue;
            _shown[i] = seconds;
            seconds.TryFormat(buffer, out int n);
            text.SetChars(buffer[..n]);
        }
    }
}
