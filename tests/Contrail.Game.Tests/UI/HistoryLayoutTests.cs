/*
 * Tests the layout of the run history screen at several window shapes, with no runs, a few and
 * many. It opens the screen from a made-up history, then checks three things in canvas units: each
 * part lies inside the view, no two parts touch, and whatever a panel draws stays inside that
 * panel. Last, the back key must close the screen.
 */
using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.History;
using static Contrail.Game.Tests.UI.ScreenHarness;

namespace Contrail.Game.Tests.UI;

public class HistoryLayoutTests
{
    /// <summary>
    /// Builds runs one minute apart, oldest first, with lengths spread over 20 to 319 seconds: run
    /// 10 gives 370 % 300 = 70, so 90 seconds. Every third run is flown with Swift and the rest
    /// with Talon, so with two runs or more both aircraft have a best.
    /// </summary>
    private static RunHistory Filled(int runs)
    {
        var entries = new List<RunEntry>();
        for (int i = 0; i < runs; i++)
            entries.Add(new RunEntry { EndUtc = new DateTime(2026, 3, 1).AddMinutes(i), Seconds = 20 + i * 37 % 300, Coins = i, Aircraft = i % 3 == 0 ? "Swift" : "Talon" });
        return new RunHistory(entries);
    }

    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(540, 960, 140)]
    [InlineData(1920, 1080, 140)]
    [InlineData(1000, 400, 140)]
    [InlineData(800, 800, 3)]
    public void Your_runs_keeps_its_panels_apart_inside_the_window_and_every_text_inside_its_panel(int width, int height, int runs)
    {
        var h = GameHarness.Start(history: Filled(runs));
        h.World.Drawing.ScreenWidth = width;
        h.World.Drawing.ScreenHeight = height;
        // The size was changed after the start, so the layout needs frames to follow it before
        // anything is pressed or measured.
        h.Step(2);
        h.Press(h.Find(Ui.gameOverUI!, "Your runs"));
        h.Step(2);
        var root = Ui.historyUI!;
        Assert.True(root.ActiveInHierarchy);
        // The canvas size and not the window's, because the frames below are read as CanvasRect
        // and both sides must be in the same units.
        var view = root.GetComponent<Canvas>()!.Size;
        var panels = new[] { "Totals", "Recent runs", "Recent", "Run lengths", "Best per aircraft" };
        var parts = new List<(string Name, UiRect Rect)>();
        foreach (var name in new[] { "Title", "Close" }.Concat(panels))
        {
            Assert.True(h.Find(root, name).GetComponent<RectTransform>()!.TryGetFrame(out var frame), name);
            parts.Add((name, frame.CanvasRect));
        }
        foreach (var (name, r) in parts)
            Assert.True(r.X >= -1f && r.Y >= -1f && r.X + r.Width <= view.X + 1f && r.Y + r.Height <= view.Y + 1f, $"{name} {r} leaves the view {view} at {width}x{height}");
        for (int i = 0; i < parts.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no part with itself.
            for (int j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i].Rect, parts[j].Rect);
                // Two rectangles are apart when a gap of at least 4 separates them on either axis.
                // If a starts at 10 and is 100 wide, b must start at 114 or later, unless it
                // clears a on another side.
                bool apart = a.X + a.Width + 4f <= b.X || b.X + b.Width + 4f <= a.X || a.Y + a.Height + 4f <= b.Y || b.Y + b.Height + 4f <= a.Y;
                Assert.True(apart, $"{parts[i].Name} {a} touches {parts[j].Name} {b} at {width}x{height}");
            }
        }
        // Every shown text, bar and line stays inside the panel it belongs to.
        foreach (var panel in panels)
        {
            var go = h.Find(root, panel);
            var outer = parts.First(p => p.Name == panel).Rect;
            Walk(go, child =>
            {
                // Skips the panel itself, anything hidden, and objects that draw nothing, such as
                // plain containers, whose frames may reach further than what is seen.
                if (child == go || !child.ActiveInHierarchy || child.GetComponent<Graphic>() is not { } g || !g.IsActiveAndEnabled) return;
                // An empty text draws nothing, so its frame does not matter.
                if (child.GetComponent<Text>() is { Content.Length: 0 }) return;
                Assert.True(child.GetComponent<RectTransform>()!.TryGetFrame(out var f));
                var r = f.CanvasRect;
                Assert.True(r.X >= outer.X - 5f && r.Y >= outer.Y - 5f && r.X + r.Width <= outer.X + outer.Width + 5f && r.Y + r.Height <= outer.Y + outer.Height + 5f,
                    $"{panel}/{child.Name} {r} leaves its panel {outer} at {width}x{height}");
            });
        }
        // The back key closes it, and the start screen is there again.
        h.Tap(Engine.Input.Key.Back);
        Assert.False(root.ActiveSelf);
        Assert.True(Ui.gameOverUI!.ActiveInHierarchy);
    }

    /// <summary>
    /// Visits an object before its children and goes into hidden ones too, so the visitor has to
    /// filter them.
    /// </summary>
    private static void Walk(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject, visit);
    }
}
