/*
 * Build stacks a full-window dim, a card with five stars and two texts, and two buttons on one
 * canvas. Unlike the screens run by the UIManager, its buttons call the RatePopup made here, which
 * sits on the canvas's root object. Only the Canvas component is switched off at the end, so the
 * root object and the popup on it stay active.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>The rate prompt: a card asking for a rating, over a dimmed window; its canvas starts disabled.</summary>
internal static class RatePromptBuilder
{
    /// <summary>
    /// Above the revive screen's 20 and the reward display's 30, below the settings screen's 90.
    /// </summary>
    public const int SortOrder = 60;

    public static RatePopup Build(World world)
    {
        var icons = IconLibrary.Shared;
        var root = UiFactory.Canvas(world, "Rate prompt", SortOrder);
        UiFactory.Image(world, "Dim", root, null, new Color(0.02f, 0.05f, 0.12f, 0.6f), Vector2.Zero, Vector2.Zero, Vector2.Zero,
            Vector2.Zero).RectTransform.Stretch();
        var card = ShopWidgets.Panel(world, "Card", root, ShopWidgets.Centre, new Vector2(900f, 640f), Vector2.Zero,
            ShopArt.Panel.WithAlpha(0.97f), 48f).GameObject;
        for (int i = 0; i < 5; i++)
        {
            // The middle star, i = 2, lands on the centre and the others at 130-unit steps, from
            // -260 to 260, so 110-wide stars have 20 between them.
            UiFactory.Image(world, "Star", card, icons.Star, ShopArt.Accent, ShopWidgets.Centre, ShopWidgets.Centre,
                new Vector2(110f, 110f), new Vector2((i - 2) * 130f, 200f)).RaycastTarget = false;
        }
        var title = UiFactory.Text(world, "Title", card, "Enjoying Contrail?", 70f, Color.White, TextAlignment.Center,
            ShopWidgets.Centre, ShopWidgets.Centre, new Vector2(820f, 90f), new Vector2(0f, 70f));
        title.Bold = true;
        UiFactory.Text(world, "Ask", card, "A rating helps other pilots find the game.", 42f, Color.White.WithAlpha(0.85f),
            TextAlignment.Center, ShopWidgets.Centre, ShopWidgets.Centre, new Vector2(820f, 60f), new Vector2(0f, -20f)).ShrinkToFit = true;
        var rate = ShopWidgets.Button(world, "Rate", card, ShopWidgets.Centre, new Vector2(380f, 130f), new Vector2(-205f, -190f),
            ShopArt.Buy, icons.Star, "Rate");
        var later = ShopWidgets.Button(world, "Later", card, ShopWidgets.Centre, new Vector2(380f, 130f), new Vector2(205f, -190f),
            ShopArt.Quiet, icons.Close, "Later");
        var popup = new RatePopup();
        root.AttachComponent(popup);
        // The popup has to exist before the buttons can be wired, because it is the target passed
        // to each listener.
        rate.OnClick.AddPersistentListener(popup, p => p.RateBtn());
        later.OnClick.AddPersistentListener(popup, p => p.CloseBtn());
        root.GetComponent<Canvas>()!.Enabled = false;
        return popup;
    }
}
