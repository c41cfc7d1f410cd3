using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>
/// Lays the settings screen out for the window it is in: the header and the tabs along the top (the tabs in two
/// rows when one row would not fit), and under them the scrolled page, its rows at their full size one under
/// another, in their wide form where the canvas is wide enough for it and in their narrow form otherwise. The
/// page scrolls when its rows are taller than the room left.
/// </summary>
public sealed class SettingsLayout : Component
{
    /// <summary>Canvas units across a page's rows take in their wide form.</summary>
    public const float WideWidth = 1000f;

    public const float HeaderHeight = 120f;
    public const float TabHeight = 92f;
    public const float TabGap = 10f;

    /// <summary>Room between the tabs and the page.</summary>
    public const float PageGap = 24f;

    public RectTransform? header;
    public RectTransform? title;
    public List<RectTransform> tabs = new();

    /// <summary>The tabs' widths in one row; in two rows each takes half the page.</summary>
    public List<float> tabWidths = new();
    public RectTransform? viewport;

    /// <summary>The scroll thumb's track, beside the page on its right, in the margin.</summary>
    public RectTransform? track;

    public const float ScrollBarWidth = 10f;
    public ScrollView? scroll;
    public RectTransform? content;
    public List<GameObject> pages = new();

    /// <summary>Whether the rows are in their narrow form now.</summary>
    public bool Narrow { get; private set; }

    protected override void Start() => Arrange();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var canvas = Canvas.RootOf(GameObject);
        if (canvas is null || header is null || viewport is null || content is null) return;
        float scale = canvas.ScaleFactor;
        if (!(scale > 0f)) return;
        var size = canvas.Size;
        // The safe margin is a share of the window's shorter side, in pixels; a little more is kept.
        float margin = MathF.Max(24f, MathF.Min(World.Drawing.ScreenWidth, World.Drawing.ScreenHeight) * LayoutAudit.SafeMarginShare / scale + 4f);
        float room = size.X - 2f * margin;
        Narrow = room < WideWidth;
        float width = MathF.Min(WideWidth, room);

        float top = MathF.Max(30f, margin);
        Set(header, new Vector2(width, HeaderHeight), new Vector2(0f, -top));
        // The title keeps clear of the back arrow at the header's left.
        if (title is not null) SetSize(title, new Vector2(MathF.Min(600f, width - 2f * (HeaderHeight + 20f)), 110f));
        top += HeaderHeight + 20f;
        top = ArrangeTabs(width, top) + PageGap;

        float bottom = canvas.BottomInset + margin;
        float viewHeight = MathF.Max(0f, size.Y - top - bottom);
        Set(viewport, new Vector2(width, viewHeight), new Vector2(0f, -top));
        // In the margin right of the page: half the margin out, where nothing else lies.
        if (track is not null) Set(track, new Vector2(ScrollBarWidth, viewHeight), new Vector2(width * 0.5f + MathF.Min(margin * 0.5f, 20f), -top));
        float height = 0f;
        foreach (var page in pages)
        {
            float y = 0f;
            var t = page.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).GameObject.GetComponent<SettingsRow>() is not { } row) continue;
                row.Apply(Narrow, width, y);
                y += row.Height(Narrow);
            }
            if (page.ActiveSelf) height = y;
        }
        SetSize(content, new Vector2(width, height));
        scroll?.ScrollTo(scroll.Offset);
    }

    /// <summary>Places the tabs under <paramref name="top"/>; returns the bottom of the last row of them.</summary>
    private float ArrangeTabs(float width, float top)
    {
        float oneRow = TabGap * (tabs.Count - 1);
        for (int i = 0; i < tabWidths.Count; i++) oneRow += tabWidths[i];
        if (oneRow <= width)
        {
            float x = -oneRow * 0.5f;
            for (int i = 0; i < tabs.Count; i++)
            {
                float w = i < tabWidths.Count ? tabWidths[i] : 200f;
                Set(tabs[i], new Vector2(w, TabHeight), new Vector2(x + w * 0.5f, -top - TabHeight * 0.5f));
                x += w + TabGap;
            }
            return top + TabHeight;
        }
        float half = (width - TabGap) * 0.5f;
        for (int i = 0; i < tabs.Count; i++)
        {
            int row = i / 2, column = i % 2;
            float x = (column == 0 ? -1f : 1f) * (half + TabGap) * 0.5f;
            Set(tabs[i], new Vector2(half, TabHeight), new Vector2(x, -top - row * (TabHeight + TabGap) - TabHeight * 0.5f));
        }
        int rows = (tabs.Count + 1) / 2;
        return top + rows * TabHeight + (rows - 1) * TabGap;
    }

    private static void Set(RectTransform rect, Vector2 size, Vector2 position)
    {
        SetSize(rect, size);
        if (rect.AnchoredPosition != position) rect.AnchoredPosition = position;
    }

    private static void SetSize(RectTransform rect, Vector2 size)
    {
        if (rect.SizeDelta != size) rect.SizeDelta = size;
    }
}
