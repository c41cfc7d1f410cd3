using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>
/// Fits a centre-anchored block into the room between the bottom of a heading and the bottom of the canvas
/// (above the banner when one lifts the screen), shrinking it when the room is smaller than the block.
/// </summary>
public sealed class ColumnFit : Component
{
    public RectTransform? below;
    public float margin = 16f;

    /// <summary>Puts the block just under the heading rather than in the middle of the room.</summary>
    public bool alignTop;

    protected override void Start() => Arrange();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var rect = GetComponent<RectTransform>();
        var canvas = Canvas.RootOf(GameObject);
        if (rect is null || canvas is null || below is null || !below.TryGetFrame(out var heading)) return;
        var size = canvas.Size;
        float inset = canvas.BottomInset;
        float top = heading.CanvasRect.Y - margin;
        float bottom = inset + margin;
        var block = rect.SizeDelta;
        if (block.X <= 0f || block.Y <= 0f || top <= bottom) return;
        float scale = MathF.Min(1f, MathF.Min((top - bottom) / block.Y, (size.X - 2f * margin) / block.X));
        var s = new Vector3(scale, scale, 1f);
        if (rect.Transform.LocalScale != s) rect.Transform.LocalScale = s;
        // The centre anchor sits midway up the room above the inset; move the block to the middle of the free room.
        float middle = alignTop ? top - block.Y * scale * 0.5f : (top + bottom) * 0.5f;
        var p = new Vector2(0f, middle - (inset + size.Y) * 0.5f);
        if (rect.AnchoredPosition != p) rect.AnchoredPosition = p;
    }
}
