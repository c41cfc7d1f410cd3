using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;

namespace Contrail.Game.Scene;

/// <summary>Short hands for laying out UI objects in code.</summary>
internal static class UiFactory
{
    public static GameObject Canvas(World world, string name, int sortOrder, bool receivesInput = true)
    {
        var go = world.CreateObject(name);
        go.AddComponent<RectTransform>();
        go.AttachComponent(new Canvas { SortOrder = sortOrder, ReferenceResolution = new Vector2(1080f, 1920f), MatchWidthOrHeight = 0.5f });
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
        };
        rect.GameObject.AttachComponent(text);
        return text;
    }
}
