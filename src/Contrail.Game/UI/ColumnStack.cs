using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>
/// Lays a screen out as one column of blocks, top to bottom, inside the safe margin of a canvas whose shorter
/// side is always the same number of units: hidden blocks leave no gap, the picture takes the height the others
/// leave, and in a window wide enough the picture moves to the left of the column instead. The column is
/// centred in the height it does not fill; if it cannot fit at all it is scaled down as a whole.
/// </summary>
public sealed class ColumnStack : Component
{
    /// <summary>The column's blocks, top to bottom; each is laid out at its own size.</summary>
    public List<RectTransform> blocks = new();

    /// <summary>The block that takes the height the others leave, or that moves aside in a wide window.</summary>
    public RectTransform? picture;

    /// <summary>What the picture shows; while it has nothing to show the picture takes no room.</summary>
    public RawImage? pictureImage;

    /// <summary>The index of the first block that goes under the picture in a tall window; -1 puts it last.</summary>
    public int pictureIndex = -1;

    public float gap = 28f;

    /// <summary>Canvas units kept clear along every edge: at least the layout rule's share of the shorter side.</summary>
    public float margin = 40f;

    public float columnWidth = 1000f;

    /// <summary>A picture shorter than this is left out rather than shown as a sliver.</summary>
    public float pictureMinHeight = 280f;

    public float pictureMaxHeight = 1000f;

    /// <summary>Room the picture needs beside the column before it moves there.</summary>
    public float sideMinWidth = 420f;

    public bool IsWide { get; private set; }

    protected override void Start() => Arrange();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var canvas = Canvas.RootOf(GameObject);
        if (canvas is null) return;
        var view = canvas.Size;
        if (view.X <= 0f || view.Y <= 0f) return;
        float m = MathF.Max(margin, MathF.Min(view.X, view.Y) * LayoutAudit.SafeMarginShare);
        float bottom = m + canvas.BottomInset;
        float top = view.Y - m;
        bool hasPicture = picture is not null && picture.GameObject.ActiveSelf && (pictureImage is null || pictureImage is { GameObject.ActiveInHierarchy: true, Texture: not null });
        float sideRoom = view.X - columnWidth - 3f * m;
        IsWide = hasPicture && sideRoom >= sideMinWidth;
        float cx = IsWide ? view.X - m - columnWidth * 0.5f : view.X * 0.5f;

        float fixedHeight = 0f;
        int shown = 0;
        for (int i = 0; i < blocks.Count; i++)
        {
            if (!Shown(blocks[i])) continue;
            fixedHeight += blocks[i].SizeDelta.Y;
            shown++;
        }
        float pictureHeight = 0f;
        bool pictureInColumn = hasPicture && !IsWide;
        if (pictureInColumn) shown++;
        float gaps = gap * Math.Max(0, shown - 1);
        float room = top - bottom;
        if (pictureInColumn)
        {
            pictureHeight = Math.Clamp(room - fixedHeight - gaps, 0f, pictureMaxHeight);
            if (pictureHeight < pictureMinHeight)
            {
                pictureHeight = 0f;
                pictureInColumn = false;
                gaps = gap * Math.Max(0, shown - 2);
            }
        }
        float total = fixedHeight + gaps + pictureHeight;
        float scale = total > room && total > 0f ? room / total : 1f;
        float y = top - (room - total * scale) * 0.5f;

        if (picture is not null)
        {
            if (IsWide)
            {
                float width = view.X - columnWidth - 3f * m;
                Place(picture, new Vector2(m + width * 0.5f, (top + bottom) * 0.5f), new Vector2(width, MathF.Min(room, pictureMaxHeight)), 1f);
            }
            else if (!pictureInColumn)
            {
                Place(picture, new Vector2(cx, (top + bottom) * 0.5f), Vector2.Zero, 1f);
            }
        }
        // The picture sits where it falls in the column: after the blocks above the first bottom block.
        int pictureAfter = PictureSlot();
        for (int i = 0; i < blocks.Count; i++)
        {
            if (pictureInColumn && i == pictureAfter)
            {
                y = Stack(picture!, y, new Vector2(columnWidth, pictureHeight), cx, scale);
            }
            var block = blocks[i];
            if (!Shown(block)) continue;
            y = Stack(block, y, block.SizeDelta, cx, scale);
        }
        if (pictureInColumn && pictureAfter >= blocks.Count) Stack(picture!, y, new Vector2(columnWidth, pictureHeight), cx, scale);
    }

    private int PictureSlot() => pictureIndex < 0 ? blocks.Count : pictureIndex;

    private float Stack(RectTransform block, float y, Vector2 size, float cx, float scale)
    {
        float h = size.Y * scale;
        Place(block, new Vector2(cx, y - h * 0.5f), size, scale);
        return y - h - gap * scale;
    }

    private static void Place(RectTransform rect, Vector2 centre, Vector2 size, float scale)
    {
        var zero = Vector2.Zero;
        if (rect.AnchorMin != zero) rect.AnchorMin = zero;
        if (rect.AnchorMax != zero) rect.AnchorMax = zero;
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        var p = centre - (new Vector2(0.5f, 0.5f) - rect.Pivot) * size * scale;
        if (rect.AnchoredPosition != p) rect.AnchoredPosition = p;
        var s = new Vector3(scale, scale, 1f);
        if (rect.Transform.LocalScale != s) rect.Transform.LocalScale = s;
    }

    /// <summary>A block counts while it is shown and, for a row of buttons, while any of them is.</summary>
    private static bool Shown(RectTransform block)
    {
        var go = block.GameObject;
        if (!go.ActiveSelf) return false;
        if (go.GetComponent<RowLayout>() is null) return true;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && (child.GetComponent<RowLayout>() is null || Shown(child.GetComponent<RectTransform>()!))) return true;
        }
        return false;
    }
}
