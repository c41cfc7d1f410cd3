/*
 * Re-places children at start and in every late update, so showing, hiding or resizing one closes
 * or opens the row: a first pass totals the widths, a second hands out positions from the left
 * edge.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>Lines up the shown children of a rectangle side by side, centred, so a hidden button leaves no gap.</summary>
public sealed class RowLayout : Component
{
    public float spacing = 30f;

    protected override void Start() => Arrange();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var t = Transform;
        float total = 0f;
        int shown = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // The second pass must skip the same children, or the row would sit off centre.
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } r) continue;
            total += r.SizeDelta.X;
            shown++;
        }
        if (shown == 0) return;
        total += spacing * (shown - 1);
        // Widths 100 and 200 with spacing 30 total 330, so x starts at -165 and the second child's
        // left edge is at -35.
        float x = -total * 0.5f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } r) continue;
            float w = r.SizeDelta.X;
            // The position is that of the pivot, so the left edge is shifted by the pivot's share
            // of the width; the height is kept.
            var p = new Vector2(x + w * r.Pivot.X, r.AnchoredPosition.Y);
            if (r.AnchoredPosition != p) r.AnchoredPosition = p;
            x += w + spacing;
        }
    }
}
