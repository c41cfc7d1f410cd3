using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;

namespace Contrail.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle (the object's transform parent) in
/// canvas units. The object's local scale scales it, and everything under it, about its pivot. Layout is
/// worked out when asked, from the canvas down, so it always reflects the latest values.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The pivot's offset from its anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The outermost canvas this rectangle belongs to, or null outside any canvas.</summary>
    public Canvas? Canvas => Canvas.RootOf(GameObject);

    /// <summary>The size as laid out, in canvas units, before scaling.</summary>
    public Vector2 Size => TryGetFrame(out var f) ? f.Size : SizeDelta;

    /// <summary>The rectangle relative to the pivot, in canvas units, before scaling.</summary>
    public UiRect Rect => TryGetFrame(out var f) ? f.LocalRect : new UiRect(-Pivot.X * SizeDelta.X, -Pivot.Y * SizeDelta.Y, SizeDelta.X, SizeDelta.Y);

    /// <summary>The rectangle as drawn, in canvas units from the canvas's bottom-left.</summary>
    public UiRect CanvasRect => TryGetFrame(out var f) ? f.CanvasRect : default;

    /// <summary>The rectangle as drawn, in window pixels from the bottom-left.</summary>
    public UiRect ScreenRect
    {
        get
        {
            if (!TryGetFrame(out var f, out var canvas)) return default;
            var r = f.CanvasRect;
            float s = canvas.ScaleFactor;
            return new UiRect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    public Vector2 ScreenCenter => ScreenRect.Center;

    /// <summary>Sets anchors and offsets so the rectangle fills its parent, inset by a margin on every side.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2f * margin, -2f * margin);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Converts a window point (pixels from the bottom-left) to canvas units relative to this rectangle's
    /// pivot, undoing its scale. Canvases draw over the whole window, so the camera is not needed; it is taken
    /// for the callers' convenience. False when the rectangle is on no canvas or the canvas has no size.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!TryGetFrame(out var f, out var canvas)) return false;
        float s = canvas.ScaleFactor;
        if (!(s > 0f)) return false;
        return f.CanvasToLocal(screen / s, out local);
    }

    /// <summary>Whether a window point lies inside the rectangle as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenPointToLocalPoint(screen, null, out var local) && Rect.Contains(local);

    public bool TryGetFrame(out UiFrame frame) => TryGetFrame(out frame, out _);

    /// <summary>Lays this rectangle out from its canvas down.</summary>
    public bool TryGetFrame(out UiFrame frame, out Canvas canvas)
    {
        var root = Canvas;
        if (root is null)
        {
            frame = default;
            canvas = null!;
            return false;
        }
        canvas = root;
        return FrameOf(Transform, root, out frame);
    }

    private static bool FrameOf(Transform t, Canvas root, out UiFrame frame)
    {
        if (t == root.Transform)
        {
            frame = root.RootFrame;
            return true;
        }
        if (t.Parent is null || !FrameOf(t.Parent, root, out var parent))
        {
            frame = default;
            return false;
        }
        var rect = t.GameObject.GetComponent<RectTransform>();
        frame = rect is null ? parent : parent.Child(rect);
        return true;
    }
}
