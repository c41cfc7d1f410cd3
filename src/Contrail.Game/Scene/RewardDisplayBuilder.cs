using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>The coin-reward display: a spinning burst behind a coin and the running count, over a shade that holds the screen below while it counts.</summary>
internal static class RewardDisplayBuilder
{
    public static void Build(World world, UIManager ui)
    {
        var icons = IconLibrary.Shared;
        var canvas = UiFactory.Canvas(world, "Reward Display", sortOrder: 30);
        var display = UiFactory.Fill(world, "Rewarded Coins", canvas).GameObject;
        // The reward has the window to itself while it is counted, rather than sitting over the buttons.
        UiFactory.Backdrop(world, "Shade", display, new Color(0.03f, 0.07f, 0.15f, 0.45f));
        var middle = new Vector2(0.5f, 0.5f);
        // A dark card under the count keeps it readable over the crash picture and every sky colour.
        var card = UiFactory.Image(world, "Card", display, null, Color.FromHex(0x1D3557).WithAlpha(0.72f), middle, middle,
            new Vector2(520f, 560f), new Vector2(0f, -20f));
        card.CornerRadius = 60f;
        card.RaycastTarget = false;
        var burst = UiFactory.Image(world, "Sunburst", display, icons.Star, Color.FromHex(0xFFE27A).WithAlpha(0.7f), middle,
            middle, new Vector2(640f, 640f), new Vector2(0f, 40f));
        burst.RaycastTarget = false;
        UiFactory.Image(world, "Coin", display, icons.Coin, Color.White, middle, middle, new Vector2(200f, 200f),
            new Vector2(0f, 60f)).RaycastTarget = false;
        var count = UiFactory.Text(world, "Count", display, "0", 130f, UiFactory.Ink, TextAlignment.Center, middle, middle,
            new Vector2(600f, 160f), new Vector2(0f, -130f));
        count.Bold = true;
        var controller = new RewardedCoinsController { sunbrust = burst.GameObject, coinTxt = count };
        display.AttachComponent(controller);
        ui.rewardCoinsControl = controller;
        display.SetActive(false);
    }
}
