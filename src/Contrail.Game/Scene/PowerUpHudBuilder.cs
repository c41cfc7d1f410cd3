/*
 * Build lays out one row under the canvas's top middle and fills it with four badges, each a
 * plate, an icon and an empty seconds text. The loop index ties everything together: sprites,
 * names and the countdown's texts and badges all use the same slot for one power-up. The finished
 * PowerUpCountdown is attached to the row and returned to the caller.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>The HUD's power-up count-down: four badges in a row under the best time.</summary>
internal static class PowerUpHudBuilder
{
    /// <summary>
    /// A badge's pitch along the row; the badge itself is 10 narrower, with 5 free at either side.
    /// Badge 3 runs from 545 to 715 in the 720-wide row.
    /// </summary>
    private const float BadgeWidth = 180f;

    public static PowerUpCountdown Build(World world, GameObject canvas)
    {
        var icons = IconLibrary.Shared;
        var sprites = new[] { icons.Shield, icons.Boost, icons.Magnet, icons.CoinDoubler };
        var names = new[] { "Shield", "Boost", "Magnet", "Coin doubler" };
        var row = UiFactory.Rect(world, "Power-ups", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(BadgeWidth * 4f, 90f), new Vector2(0f, -230f));
        var countdown = new PowerUpCountdown();
        for (int i = 0; i < sprites.Length; i++)
        {
            var badge = UiFactory.Rect(world, names[i], row.GameObject, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
                new Vector2(BadgeWidth - 10f, 90f), new Vector2(i * BadgeWidth + 5f, 0f));
            // The badge's own plate, like the clock's, keeps its seconds readable on any sky.
            var plate = new Image { Color = HudBuilder.BackingColor, CornerRadius = 45f, RaycastTarget = false };
            badge.GameObject.AttachComponent(plate);
            UiFactory.Image(world, "Icon", badge.GameObject, sprites[i], Color.White, new Vector2(0f, 0.5f),
                new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(8f, 0f)).RaycastTarget = false;
            countdown.texts[i] = UiFactory.Text(world, "Seconds", badge.GameObject, "", 60f, Color.White, TextAlignment.Left,
                new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, 80f), new Vector2(84f, 0f));
            countdown.badges[i] = badge.GameObject;
            // The badge goes dark while the row stays active, so the countdown attached to the row
            // is not switched off along with its badges.
            badge.GameObject.SetActive(false);
        }
        row.GameObject.AttachComponent(countdown);
        return countdown;
    }
}
