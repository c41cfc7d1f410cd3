/*
 * Builds panels, buttons and coin amounts as trees of UI objects through UiFactory, keeping no
 * state between calls. A button is a panel with a click component on it, and its glyph and label
 * hang under that panel as children. Callers get back the component they go on to use: the image,
 * the button, or the text that holds the number.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;

namespace Contrail.Game.Scene;

/// <summary>The pieces the upgrade and character screens are made of: panels, buttons with a glyph or a label.</summary>
internal static class ShopWidgets
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The pivot is the centre, so position moves the panel's middle away from the anchor, even
    /// when the anchor is an edge or corner.
    /// </summary>
    public static Image Panel(World world, string name, GameObject parent, Vector2 anchor, Vector2 size, Vector2 position,
        Color color, float corner = 36f)
    {
        var panel = UiFactory.Image(world, name, parent, null, color, anchor, Centre, size, position);
        panel.CornerRadius = corner;
        return panel;
    }

    /// <summary>A rounded button; the glyph and label on it do not take the pointer, so the button gets every press.</summary>
    public static Button Button(World world, string name, GameObject parent, Vector2 anchor, Vector2 size, Vector2 position,
        Color color, Sprite? glyph = null, string? label = null, float fontSize = 56f)
    {
        // Half the shorter side as corner radius gives round ends, and a full circle when the size
        // is square.
        var face = Panel(world, name, parent, anchor, size, position, color, MathF.Min(size.X, size.Y) * 0.5f);
        // No listener is added here, not even the click sound that UiFactory.Button plays, so the
        // caller must fill OnClick.
        var button = new Button();
        face.GameObject.AttachComponent(button);
        if (glyph is not null)
        {
            float side = MathF.Min(size.X, size.Y) * 0.62f;
            // Only a null label centres the glyph; an empty one still moves it left. At 400 by 100
            // the side is 62 and the offset -141, which leaves 28 units before the glyph.
            var offset = label is null ? Vector2.Zero : new Vector2(-size.X / 2f + side * 0.5f + 28f, 0f);
            var icon = UiFactory.Image(world, "Glyph", face.GameObject, glyph, Color.White, Centre, Centre,
                new Vector2(side, side), offset);
            // UiFactory.Text turns this off itself, UiFactory.Image does not.
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
        }
        if (label is not null)
        {
            // Room kept for the glyph. At 400 by 100 it is 82, so the text is 294 wide and moved
            // right by 41, starting 4 units after the glyph and ending 12 before the edge.
            float left = glyph is null ? 0f : MathF.Min(size.X, size.Y) * 0.62f + 20f;
            var text = UiFactory.Text(world, "Label", face.GameObject, label, fontSize, Color.White, TextAlignment.Center,
                Centre, Centre, new Vector2(size.X - left - 24f, size.Y), new Vector2(left / 2f, 0f));
            text.Bold = true;
            text.ShrinkToFit = true;
        }
        return button;
    }

    /// <summary>A coin icon beside a number, for wallet totals and prices.</summary>
    public static Text CoinAmount(World world, string name, GameObject parent, Sprite coin, Vector2 anchor, Vector2 pivot,
        Vector2 position, float height, TextAlignment alignment = TextAlignment.Left)
    {
        // The width is the sum of its parts: at height 60, the coin takes 0 to 60 and the text 66
        // to 198.
        var group = UiFactory.Rect(world, name, parent, anchor, pivot, new Vector2(height * 3.3f, height), position);
        UiFactory.Image(world, "Coin", group.GameObject, coin, Color.White, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(height, height), Vector2.Zero).RaycastTarget = false;
        var text = UiFactory.Text(world, "Amount", group.GameObject, "0", height * 0.8f, Color.White, alignment,
            new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(height * 2.2f, height), new Vector2(height * 1.1f, 0f));
        text.Bold = true;
        text.ShrinkToFit = true;
        return text;
    }
}
