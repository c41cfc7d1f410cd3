using System.Numerics;

namespace Contrail.Engine.UI;

/// <summary>
/// Where one UI object sits on its canvas once laid out: its pivot's position in canvas units, the scale
/// accumulated from its own and its parents' local scales, and its rectangle relative to the pivot before
/// scaling. Frames are computed from the parent's frame, so walking a hierarchy lays it out in one pass.
/// </summary>
public readonly struct UiFrame
{
    public UiFrame(Vector2 origin, Vector2 scale, Vector2 min, Vector2 size)
    {
        Origin = origin;
        Scale = scale;
        Min = min;
        Size = size;
    }

    /// <summary>The pivot, in canvas units from the canvas's bottom-left.</summary>
    public Vector2 Origin { get; }

    public Vector2 Scale { get; }

    /// <summary>The rectangle's bottom-left corner relative to the pivot, in unscaled units.</summary>
    public Vector2 Min { get; }

    /// <summary>The size as laid out, before scaling.</summary>
    public Vector2 Size { get; }

    /// <summary>The rectangle relative to the pivot, before scaling.</summary>
    public UiRect LocalRect => new(Min.X, Min.Y, Size.X, Size.Y);

    /// <summary>The rectangle as drawn, in canvas units.</summary>
    public UiRect CanvasRect => UiRect.FromCorners(LocalToCanvas(Min), LocalToCanvas(Min + Size));

    /// <summary>The frame of a whole canvas: its rectangle from (0, 0) to its size, pivot where the canvas's own pivot says.</summary>
    public static UiFrame ForCanvas(Vector2 canvasSize, Vector2 pivot) =>
        new(pivot * canvasSize, Vector2.One, -pivot * canvasSize, canvasSize);

    /// <summary>The frame of a canvas that keeps <paramref name="bottomInset"/> units clear at the bottom of the window.</summary>
    public static UiFrame ForCanvas(Vector2 canvasSize, Vector2 pivot, float bottomInset)
    {
        float inset = Math.Clamp(bottomInset, 0f, canvasSize.Y);
        if (inset <= 0f) return ForCanvas(canvasSize, pivot);
        var inner = new Vector2(canvasSize.X, canvasSize.Y - inset);
        return new UiFrame(pivot * inner + new Vector2(0f, inset), Vector2.One, -pivot * inner, inner);
    }

    /// <summary>Lays a child rectangle out inside this one, the way common engines do: anchors pick a part of this
    /// rectangle, the size adds to the anchors' span, and the pivot sits at the anchored position from the point
    /// between the anchors that the pivot names.</summary>
    public UiFrame Child(RectTransform rect)
    {
        var anchorMin = Min + rect.AnchorMin * Size;
        var anchorMax = Min + rect.AnchorMax * Size;
        var size = anchorMax - anchorMin + rect.SizeDelta;
        var pivot = rect.Pivot;
        var reference = anchorMin + (anchorMax - anchorMin) * pivot;
        var local = reference + rect.AnchoredPosition;
        var s = rect.Transform.LocalScale;
        return new UiFrame(Origin + local * Scale, Scale * new Vector2(s.X, s.Y), -pivot * size, size);
    }

    public Vector2 LocalToCanvas(Vector2 local) => Origin + local * Scale;

    /// <summary>A point in canvas units relative to the pivot, before scaling; false when the frame is scaled to nothing.</summary>
    public bool CanvasToLocal(Vector2 canvas, out Vector2 local)
    {
        if (Scale.X == 0f || Scale.Y == 0f)
        {
            local = default;
            return false;
        }
        local = (canvas - Origin) / Scale;
        return true;
    }

    /// <summary>Whether a canvas point lies inside the rectangle as drawn, edges included.</summary>
    public bool Contains(Vector2 canvas) => CanvasToLocal(canvas, out var local) && LocalRect.Contains(local);
}
