using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>Short hands for laying out UI objects in code.</summary>
internal static class UiFactory
{
    public static readonly Color Primary = Color.FromHex(0xFF8A3D);
    public static readonly Color Secondary = Color.FromHex(0x2B5C8F);
    public static readonly Color Quiet = Color.FromHex(0x1D3557).WithAlpha(0.82f);
    public static readonly Color Ink = Color.White;

    /// <summary>Text drawn straight on the sky: dark, with a light outline, it reads on every sky colour and cloud.</summary>
    public static readonly Color SkyInk = Color.FromHex(0x1D3557);

    /// <summary>The smallest font, in canvas units: 16 pixels in the smallest window (320 pixels on its shorter side),
    /// where a canvas unit is 320 / 1080 of a pixel.</summary>
    public const float MinFontSize = 56f;

    /// <summary>The smallest button side, in canvas units: 44 pixels in the smallest window.</summary>
    public const float MinButtonSide = 150f;

    public static GameObject Canvas(World world, string name, int sortOrder, bool receivesInput = true)
    {
        var go = world.CreateObject(name);
        go.AddComponent<RectTransform>();
        go.AttachComponent(new Canvas { SortOrder = sortOrder, ReferenceResolution = new Vector2(1080f, 1920f), MatchShorterSide = true });
        if (receivesInput) go.AddComponent<CanvasInputReceiver>();
        return go;
    }

    public static RectTransform Rect(World world, string name, GameObject parent, Vector2 anchor, Vector2 pivot,
        Vector2 size, Vector2 position)
    {
        var go = world.CreateObject(name, parent.Transform);
        var rect = new RectTransform
        {
            AnchorMin = anchor,
            AnchorMax = anchor,
            Pivot = pivot,
            SizeDelta = size,
            AnchoredPosition = position,
        };
        go.AttachComponent(rect);
        return rect;
    }

    /// <summary>A rectangle filling its parent: a screen's root or a backdrop.</summary>
    public static RectTransform Fill(World world, string name, GameObject parent)
    {
        var rect = Rect(world, name, parent, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rect.Stretch();
        return rect;
    }

    /// <summary>A full-screen shade that also keeps the pointer from what lies under it.</summary>
    public static Image Backdrop(World world, string name, GameObject parent, Color color)
    {
        var rect = Fill(world, name, parent);
        var image = new Image { Color = color };
        rect.GameObject.AttachComponent(image);
        return image;
    }

    public static Image Image(World world, string name, GameObject parent, Sprite? sprite, Color color, Vector2 anchor,
        Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rect = Rect(world, name, parent, anchor, pivot, size, position);
        var image = new Image { Sprite = sprite, Color = color };
        rect.GameObject.AttachComponent(image);
        return image;
    }

    public static Text Text(World world, string name, GameObject parent, string content, float fontSize, Color color,
        TextAlignment alignment, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rect = Rect(world, name, parent, anchor, pivot, size, position);
        // A soft outline keeps white text readable on every sky colour of the cycle.
        var text = new Text
        {
            Content = content,
            FontSize = fontSize,
            Color = color,
            Alignment = alignment,
            RaycastTarget = false,
            Outline = true,
            OutlineColor = new Color(0.05f, 0.1f, 0.2f, 0.35f),
            ShrinkToFit = true,
        };
        rect.GameObject.AttachComponent(text);
        return text;
    }

    /// <summary>A text centred in a rectangle placed later by a layout.</summary>
    public static Text Label(World world, string name, GameObject parent, string content, float fontSize, bool bold = false)
    {
        var text = Text(world, name, parent, content, fontSize, Ink, TextAlignment.Center, new Vector2(0.5f, 0.5f),
            new Vector2(0.5f, 0.5f), new Vector2(fontSize * 8f, fontSize * 1.4f), Vector2.Zero);
        text.Bold = bold;
        return text;
    }

    /// <summary>Makes a text one that sits straight on the sky: dark letters, light outline.</summary>
    public static Text OnSky(Text text)
    {
        text.Color = SkyInk;
        text.Outline = true;
        text.OutlineColor = Color.White.WithAlpha(0.85f);
        return text;
    }

    /// <summary>
    /// A rounded button with a label (and an icon on its left when given). Every press plays the click; then
    /// <paramref name="onClick"/> runs. Its label shrinks to fit rather than overflow.
    /// </summary>
    public static Button Button(World world, string name, GameObject parent, UIManager manager, string label, Sprite? icon,
        Color color, Vector2 size, Vector2 position, Action<UIManager> onClick, float fontSize = 60f)
    {
        var image = Image(world, name, parent, null, color, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, position);
        image.CornerRadius = MathF.Min(size.X, size.Y) * 0.5f;
        var button = new Button();
        button.OnClick.AddPersistentListener(manager, static m => m.PlayButtonSound());
        button.OnClick.AddPersistentListener(manager, onClick);
        image.GameObject.AttachComponent(button);
        float pad = size.Y * 0.22f;
        float iconSide = icon is null ? 0f : size.Y - pad * 2f;
        if (icon is not null)
        {
            var x = label.Length == 0 ? 0f : -size.X * 0.5f + pad + iconSide * 0.5f;
            Image(world, "Icon", image.GameObject, icon, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(iconSide, iconSide), new Vector2(x, 0f)).RaycastTarget = false;
        }
        if (label.Length > 0)
        {
            float left = icon is null ? pad : pad + iconSide + pad * 0.5f;
            var text = Text(world, "Label", image.GameObject, label, fontSize, Ink, TextAlignment.Center,
                new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(size.X - left - pad, size.Y - pad),
                new Vector2((left - pad) * 0.5f, 0f));
            text.Bold = true;
        }
        return button;
    }

    /// <summary>A round button showing only an icon.</summary>
    public static Button IconButton(World world, string name, GameObject parent, UIManager manager, Sprite icon, float side,
        Vector2 position, Action<UIManager> onClick) =>
        Button(world, name, parent, manager, "", icon, Secondary, new Vector2(side, side), position, onClick);

    public static Placement Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size, bool inColumn = true) =>
        new() { rect = rect, anchor = anchor, position = position, size = size, inColumn = inColumn };
}
