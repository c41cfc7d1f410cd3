/*
 * Runs the game once per window shape with an environment variable naming an output file, waits
 * for it to end by itself, then judges the tab-separated layout it wrote there. A first pass over
 * the lines groups the items by screen and notes each screen's size. A second pass holds every
 * item to the edge margin and a minimum pixel size, then compares the items of a screen in pairs.
 * Faults are gathered rather than asserted one by one, so a single failure lists them all.
 */
using System.Globalization;
using Contrail.Desktop.Diagnostics;

namespace Contrail.Desktop.Tests.Window;

/// <summary>Every screen laid out in a real window of four shapes, held to the layout rule.</summary>
public class LayoutWindowTests
{
    private const float MinTextPixels = 16f;
    private const float MinButtonPixels = 44f;

    /// <summary>
    /// Pixels is the size held to the minimum, 16 for text and 44 for anything else; X and Y are
    /// the low corner from which W and H extend.
    /// </summary>
    private sealed record Item(string Canvas, string Path, bool IsText, float X, float Y, float W, float H, float Pixels);

    [SkippableTheory]
    [InlineData(320, 568)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(3440, 1440)]
    public void Every_screen_keeps_clear_of_the_edges_and_no_two_texts_or_controls_overlap(int width, int height)
    {
        // A screen larger than the largest window, so the window is never clamped to it.
        using var display = TestDisplay.Open(3600, 2000);
        string dir = Directory.CreateTempSubdirectory("contrail-layout-window").FullName;
        string file = Path.Combine(dir, "layout.txt");
        using var window = GameWindow.Start(display, new[] { "--window", $"{width}x{height}", "--ghost", "--data-dir", Path.Combine(dir, "data") },
            new Dictionary<string, string> { [LayoutTour.Variable] = file });
        Assert.True(window.Game.WaitForExit(TimeSpan.FromSeconds(120)), "the tour did not end: " + window.Game.StandardError);
        Assert.True(File.Exists(file), "no layout was written: " + window.Game.StandardError);

        var screens = new Dictionary<string, List<Item>>();
        var sizes = new Dictionary<string, (float W, float H)>();
        foreach (var line in File.ReadAllLines(file))
        {
            var f = line.Split('\t');
            // A window line opens its screen's list, so it has to come before that screen's items:
            // the lookup below throws for a screen not yet opened.
            if (f[0] == "window")
            {
                screens[f[1]] = new List<Item>();
                sizes[f[1]] = (Num(f[2]), Num(f[3]));
                continue;
            }
            screens[f[0]].Add(new Item(f[1], f[2], f[3] == "text", Num(f[4]), Num(f[5]), Num(f[6]), Num(f[7]), Num(f[8])));
        }
        // Without this count, a tour that ended early would pass on the few screens it wrote.
        Assert.Equal(Contrail.Game.UI.ScreenTour.StopCount, screens.Count);
        var faults = new List<string>();
        foreach (var (screen, all) in screens)
        {
            var (w, h) = sizes[screen];
            Assert.Equal((width, height), ((int)w, (int)h));
            var items = all;
            // Two percent of the shorter side: 14.4 pixels at 1280x720, so with the half-pixel
            // tolerance an item may start at 13.9.
            float margin = MathF.Min(w, h) * 0.02f;
            foreach (var i in items)
            {
                string where = $"{screen} at {width}x{height}: {i.Canvas}/{i.Path} ({i.X:F0},{i.Y:F0} {i.W:F0}x{i.H:F0})";
                // Canvases named with this prefix may touch the edges, but are still held to the
                // size and overlap rules.
                bool edge = i.Canvas.StartsWith("Ad ", StringComparison.Ordinal);
                if (!edge && (i.X < margin - 0.5f || i.Y < margin - 0.5f || i.X + i.W > w - margin + 0.5f || i.Y + i.H > h - margin + 0.5f))
                    faults.Add(where + " leaves the safe area");
                if (i.Pixels < (i.IsText ? MinTextPixels : MinButtonPixels) - 0.05f) faults.Add($"{where} is {i.Pixels:F1} px");
            }
            for (int a = 0; a < items.Count; a++)
            {
                for (int b = a + 1; b < items.Count; b++)
                {
                    var (p, q) = (items[a], items[b]);
                    // A button's own label lies inside it.
                    if (p.Path.StartsWith(q.Path + "/", StringComparison.Ordinal) || q.Path.StartsWith(p.Path + "/", StringComparison.Ordinal)) continue;
                    // Sharing half a pixel or less on either axis counts as touching: with p
                    // spanning 0 to 100, a q starting at 99.6 passes, since 99.6 is not below
                    // 99.5.
                    bool overlap = p.X < q.X + q.W - 0.5f && q.X < p.X + p.W - 0.5f && p.Y < q.Y + q.H - 0.5f && q.Y < p.Y + p.H - 0.5f;
                    if (overlap) faults.Add($"{screen} at {width}x{height}: {p.Canvas}/{p.Path} overlaps {q.Canvas}/{q.Path}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static float Num(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
