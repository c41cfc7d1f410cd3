using System.Globalization;
using System.Numerics;
using System.Text;
using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>
/// The one layout rule every screen keeps, and its check: canvases scale with the window's shorter side;
/// texts and buttons stay inside a safe margin from the window's edges, no two of them overlap, text is at
/// least <see cref="MinTextPixels"/> tall and a button at least <see cref="MinButtonPixels"/> on its shorter
/// side. The check reads what is laid out on screen now, as window pixels, so a test (or the window's dump)
/// can hold every screen to the rule at any size. What a mask clips away (rows scrolled out of a list) is not
/// on screen: a row partly in view counts by its part in view, but its size is its own.
/// </summary>
public static class LayoutAudit
{
    /// <summary>The margin kept clear along every edge, as a share of the window's shorter side.</summary>
    public const float SafeMarginShare = 0.02f;

    public const float MinTextPixels = 16f;
    public const float MinButtonPixels = 44f;

    /// <summary>Average advance of a letter as a share of the font size, bold faces included; a little generous.</summary>
    public const float LetterWidthShare = 0.56f;

    private static readonly UiRect Unclipped = new(-1e9f, -1e9f, 2e9f, 2e9f);

    /// <summary>One text or control as laid out: window pixels from the bottom-left; for a text, its estimated
    /// lettering rather than its whole box, and its height in pixels; for a control, its shorter side.</summary>
    public readonly record struct Item(string Canvas, string Name, bool IsText, UiRect Rect, float Pixels, GameObject Object);

    /// <summary>What is on screen now, from the topmost canvas down to the first that covers the window with a shade.</summary>
    public static List<Item> Collect(World world)
    {
        var items = new List<Item>();
        var canvases = world.Ui.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            bool covers = false;
            // Only masks clip: what leaves the window is kept, so the check sees it break the safe area.
            Walk(canvas, canvas.GameObject, canvas.RootFrame, Unclipped, items, ref covers);
            if (covers) break;
        }
        return items;
    }

    /// <summary>Every way the screen now breaks the rule, one line each; empty when it keeps it.</summary>
    public static List<string> Faults(World world, string screen)
    {
        var faults = new List<string>();
        float w = world.Drawing.ScreenWidth, h = world.Drawing.ScreenHeight;
        float margin = MathF.Min(w, h) * SafeMarginShare;
        var items = Collect(world);
        foreach (var item in items)
        {
            var r = item.Rect;
            // The banner strip belongs to the edge it is shown on.
            bool edge = item.Canvas.StartsWith("Ad ", StringComparison.Ordinal);
            if (!edge && (r.X < margin - 0.5f || r.Y < margin - 0.5f || r.X + r.Width > w - margin + 0.5f || r.Y + r.Height > h - margin + 0.5f))
                faults.Add($"{screen} at {w}x{h}: {Describe(item)} is outside the safe area");
            if (item.IsText && item.Pixels < MinTextPixels - 0.05f)
                faults.Add($"{screen} at {w}x{h}: {Describe(item)} is {item.Pixels:F1} px tall");
            if (!item.IsText && item.Pixels < MinButtonPixels - 0.05f)
                faults.Add($"{screen} at {w}x{h}: {Describe(item)} is {item.Pixels:F1} px on its shorter side");
        }
        for (int i = 0; i < items.Count; i++)
        {
            for (int j = i + 1; j < items.Count; j++)
            {
                var (a, b) = (items[i], items[j]);
                if (Inside(a.Object, b.Object) || Inside(b.Object, a.Object)) continue;
                if (Overlap(a.Rect, b.Rect)) faults.Add($"{screen} at {w}x{h}: {Describe(a)} overlaps {Describe(b)}");
            }
        }
        return faults;
    }

    /// <summary>The items as lines of text: screen, canvas, path from the canvas (names joined by '/'), kind, x, y,
    /// width, height, pixels. A text whose path runs through a control's path is that control's label.</summary>
    public static void Write(StringBuilder to, string screen, World world)
    {
        foreach (var item in Collect(world))
        {
            var r = item.Rect;
            to.Append(CultureInfo.InvariantCulture,
                $"{screen}\t{item.Canvas}\t{PathOf(item.Object)}\t{(item.IsText ? "text" : "control")}\t{r.X:F1}\t{r.Y:F1}\t{r.Width:F1}\t{r.Height:F1}\t{item.Pixels:F1}\n");
        }
    }

    /// <summary>The names from under the canvas down to the object, joined by '/'.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null && t.GameObject.GetComponent<Canvas>() is null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    public static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    private static string Describe(Item item) =>
        $"{item.Canvas}/{item.Name} ({item.Rect.X:F0},{item.Rect.Y:F0} {item.Rect.Width:F0}x{item.Rect.Height:F0})";

    /// <summary>A label inside its own button is part of it.</summary>
    private static bool Inside(GameObject inner, GameObject outer)
    {
        for (var t = inner.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject == outer) return true;
        }
        return false;
    }

    private static void Walk(Canvas canvas, GameObject go, in UiFrame frame, UiRect clip, List<Item> items, ref bool covers)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true, Alpha: <= 0.01f }) return;
        float scale = canvas.ScaleFactor;
        var graphic = go.GetComponent<Graphic>();
        if (graphic is { IsActiveAndEnabled: true } && graphic.DrawColor.A > 0.01f)
        {
            var r = frame.CanvasRect;
            var px = new UiRect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
            var view = canvas.Size;
            // A shade over the whole window (above a banner strip, when one is kept free) hides what lies under it.
            if (graphic is Image && graphic.RaycastTarget && graphic.DrawColor.A >= 0.3f && r.Width >= view.X - 1f
                && r.Height >= view.Y - canvas.BottomInset - 1f)
                covers = true;
            if (graphic is Text text && text.Chars.Length > 0)
                AddSeen(items, Lettering(canvas, text, frame, px, scale), clip);
            else if (go.GetComponent<Selectable>() is { IsActiveAndEnabled: true } && px.Width > 0f)
                AddSeen(items, new Item(canvas.GameObject.Name, go.Name, false, px, MathF.Min(px.Width, px.Height), go), clip);
        }
        if (RectMask.Clips(go))
        {
            var r = frame.CanvasRect;
            clip = Intersect(clip, new UiRect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale));
            if (clip.Width <= 0f || clip.Height <= 0f) return;
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            if (child.GetComponent<Canvas>() is { IsActiveAndEnabled: false }) continue;
            var rect = child.GetComponent<RectTransform>();
            Walk(canvas, child, rect is null ? frame : frame.Child(rect), clip, items, ref covers);
        }
    }

    /// <summary>Keeps the part of an item a mask leaves in view, if any.</summary>
    private static void AddSeen(List<Item> items, Item item, UiRect clip)
    {
        var seen = Intersect(item.Rect, clip);
        // Less than half a pixel in view is not seen.
        if (seen.Width < 0.5f || seen.Height < 0.5f) return;
        items.Add(item with { Rect = seen });
    }

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The part of a text's box its letters fill, estimated, and their height in pixels.</summary>
    private static Item Lettering(Canvas canvas, Text text, in UiFrame frame, UiRect box, float scale)
    {
        float size = text.FontSize * MathF.Abs(frame.Scale.Y) * scale;
        var chars = text.Chars;
        int lines = 1, longest = 0, run = 0;
        foreach (char c in chars)
        {
            if (c == '\n')
            {
                lines++;
                run = 0;
                continue;
            }
            longest = Math.Max(longest, ++run);
        }
        float wide = longest * size * LetterWidthShare;
        float tall = lines * size * text.LineSpacing;
        if (text.WordWrap && wide > box.Width)
        {
            lines = (int)MathF.Ceiling(wide / MathF.Max(1f, box.Width));
            wide = box.Width;
            tall = lines * size * text.LineSpacing;
        }
        // Text too long for its box is drawn smaller, as the renderer shrinks it to fit.
        float fit = text.ShrinkToFit ? MathF.Min(1f, MathF.Min(box.Width / MathF.Max(1f, wide), box.Height / MathF.Max(1f, tall))) : 1f;
        size *= fit;
        wide *= fit;
        tall = MathF.Min(tall * fit, MathF.Max(box.Height, size));
        float x = text.Alignment switch
        {
            TextAlignment.Left => box.X,
            TextAlignment.Right => box.X + box.Width - wide,
            _ => box.X + (box.Width - wide) * 0.5f,
        };
        float y = box.Y + (box.Height - tall) * 0.5f;
        return new Item(canvas.GameObject.Name, text.GameObject.Name, true, new UiRect(x, y, wide, tall), size, text.GameObject);
    }
}
