using System.Numerics;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>Where one rectangle goes in one arrangement of a screen: its anchor point, position and size.</summary>
[Serializable]
public sealed class Placement
{
    public RectTransform? rect;
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 position;
    public Vector2 size;

    /// <summary>Follows the screen's column when the column moves aside for the picture.</summary>
    public bool inColumn = true;

    public void Apply(float columnAnchorX)
    {
        if (rect is null) return;
        var a = inColumn ? new Vector2(columnAnchorX, anchor.Y) : anchor;
        if (rect.AnchorMin != a) rect.AnchorMin = a;
        if (rect.AnchorMax != a) rect.AnchorMax = a;
        if (rect.AnchoredPosition != position) rect.AnchoredPosition = position;
        if (rect.SizeDelta != size) rect.SizeDelta = size;
    }
}
