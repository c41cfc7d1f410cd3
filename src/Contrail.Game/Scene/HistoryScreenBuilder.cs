/*
 * Lays out the run history screen and hands its parts to a HistoryScreen component, which holds
 * the history and the texts and bars to be filled from it. Build takes a frame from
 * PanelScreenFrame, creates five panels inside its block, and stores every changeable text, bar
 * and label in the component's fields. Place then records two positions for each panel, one for
 * portrait and one for landscape. The component is attached only after all its fields are set, and
 * the root is switched off last. Positions inside a panel are mostly fractions of its size, so the
 * contents follow when the panel changes shape.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.History;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>
/// The "Your runs" screen: totals, a plot of the last runs with the best so far, a histogram of run lengths
/// and each aircraft's best time, in panels that stack on a tall window and stand in two columns on a wide one.
/// Built inactive; the start screen opens it.
/// </summary>
internal static class HistoryScreenBuilder
{
    public const int SortOrder = 30;
    /// <summary>
    /// Taken from RunStatistics so that the bars, counts and labels made here match the number of
    /// bins it defines.
    /// </summary>
    private const int HistogramBins = RunStatistics.Bins;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Bar = Color.FromHex(0xFF8A3D);
    private static readonly Color Best = Color.FromHex(0xFFC93C);
    private static readonly Color Column = Color.FromHex(0x5FD3F3);
    private static readonly Color Grid = Color.White.WithAlpha(0.18f);
    private static readonly Color Soft = Color.White.WithAlpha(0.8f);

    /// <summary>
    /// A null history is allowed and passed on as it is, as happens in a replay. The order of
    /// aircraft matters: index i names the cell, its best time and the run that its Watch button
    /// asks for.
    /// </summary>
    public static GameObject Build(World world, RunHistory? history, IReadOnlyList<string> aircraft)
    {
        var frame = PanelScreenFrame.Build(world, "History screen", SortOrder, "Your runs", 520f);
        var root = frame.Root;
        var close = frame.Close;
        var blockRect = frame.Block;
        var fit = frame.Fit;
        var block = blockRect.GameObject;

        // The names are copied, so later changes to the caller's list do not reach the screen.
        var screen = new HistoryScreen
        {
            history = history,
            aircraft = aircraft.ToArray(),
            closeButton = close,
            block = blockRect,
            fit = fit,
            portraitBlock = PanelScreenFrame.PortraitBlock,
            landscapeBlock = PanelScreenFrame.LandscapeBlock,
        };

        var totals = Panel(world, "Totals", block);
        screen.runsTxt = Stretched(world, "Runs", totals, "", 54f, new Vector2(0.04f, 0.5f), new Vector2(0.96f, 0.92f), TextAlignment.Center, bold: true);
        screen.coinsTxt = Stretched(world, "Coins", totals, "", 42f, new Vector2(0.04f, 0.08f), new Vector2(0.96f, 0.5f), TextAlignment.Center);

        var plot = Panel(world, "Recent runs", block);
        // The number of runs is fixed text here, while the number of bars comes from
        // RunStatistics.PlottedRuns, so a change to that constant does not reach this heading.
        Stretched(world, "Heading", plot, "Time survived, last 100 runs", 40f, new Vector2(0.04f, 0.86f), new Vector2(0.7f, 0.97f), TextAlignment.Left, bold: true);
        var legend = UiFactory.Image(world, "Legend", plot.GameObject, null, Best, new Vector2(0.72f, 0.915f), Centre, new Vector2(44f, 8f), Vector2.Zero);
        legend.RaycastTarget = false;
        Stretched(world, "Legend text", plot, "best so far", 32f, new Vector2(0.76f, 0.86f), new Vector2(0.98f, 0.97f), TextAlignment.Left);
        // The axis labels below are centred on this area's edges: "0" spans 0.05 to 0.15 around
        // the bottom at 0.1, and the top label spans 0.74 to 0.84, close to the top at 0.8. Moving
        // the area means moving them too.
        var area = Area(world, "Plot", plot, new Vector2(0.14f, 0.1f), new Vector2(0.96f, 0.8f));
        GridLines(world, area);
        screen.plotTopTxt = Stretched(world, "Top", plot, "", 30f, new Vector2(0.01f, 0.74f), new Vector2(0.13f, 0.84f), TextAlignment.Right);
        Stretched(world, "Zero", plot, "0", 30f, new Vector2(0.01f, 0.05f), new Vector2(0.13f, 0.15f), TextAlignment.Right);
        // Every slot gets a bar, a riser and a piece of the best line up front, whatever the
        // number of runs. They have no size yet; the component places them.
        int slots = RunStatistics.PlottedRuns;
        screen.bars = new Image[slots];
        screen.bestLine = new Image[slots];
        screen.bestRisers = new Image[slots];
        for (int i = 0; i < slots; i++) screen.bars[i] = Mark(world, "Run", area, Bar, 3f);
        for (int i = 0; i < slots; i++) screen.bestRisers[i] = Mark(world, "Best rise", area, Best, 0f);
        for (int i = 0; i < slots; i++) screen.bestLine[i] = Mark(world, "Best", area, Best, 0f);
        screen.plotEmptyTxt = Stretched(world, "Empty", plot, "Your runs will show here", 40f, new Vector2(0.14f, 0.3f), new Vector2(0.96f, 0.6f), TextAlignment.Center);

        var lengths = Panel(world, "Run lengths", block);
        Stretched(world, "Heading", lengths, "How long your runs last", 40f, new Vector2(0.04f, 0.84f), new Vector2(0.96f, 0.97f), TextAlignment.Left, bold: true);
        var bins = Area(world, "Histogram", lengths, new Vector2(0.05f, 0.22f), new Vector2(0.95f, 0.8f));
        screen.histogramBars = new Image[HistogramBins];
        screen.histogramCounts = new Text[HistogramBins];
        screen.histogramLabels = new Text[HistogramBins];
        for (int i = 0; i < HistogramBins; i++)
        {
            screen.histogramBars[i] = Mark(world, "Bin", bins, Column, 10f);
            var count = UiFactory.Text(world, "Count", bins, "", 30f, Color.White, TextAlignment.Center, Centre, new Vector2(0.5f, 0f),
                new Vector2(100f, 40f), new Vector2(0f, 4f));
            screen.histogramCounts[i] = count;
            // The centre of bin i as a fraction of the histogram's width. Half a bin either side
            // gives the label's edges, mapped into the same 0.05 to 0.95 span as the bars' area.
            // With ten bins, bin 3 has x = 0.35, so its label runs from 0.32 to 0.41, right below
            // its bar's share.
            float x = (i + 0.5f) / HistogramBins;
            screen.histogramLabels[i] = Stretched(world, "Label", lengths, "", 28f,
                new Vector2(0.05f + 0.9f * (x - 0.5f / HistogramBins), 0.04f), new Vector2(0.05f + 0.9f * (x + 0.5f / HistogramBins), 0.2f),
                TextAlignment.Center);
        }
        screen.histogramEmptyTxt = Stretched(world, "Empty", lengths, "No runs yet", 40f, new Vector2(0.05f, 0.35f), new Vector2(0.95f, 0.65f), TextAlignment.Center);

        var recent = Panel(world, "Recent", block);
        Stretched(world, "Heading", recent, "Recent runs", 40f, new Vector2(0.04f, 0.82f), new Vector2(0.96f, 0.97f), TextAlignment.Left, bold: true);
        const int recentRows = 3;
        screen.recentTexts = new Text[recentRows];
        screen.recentWatchLabels = new Text[recentRows];
        for (int i = 0; i < recentRows; i++)
        {
            // Rows start at 0.8, 0.55 and 0.3, each 0.24 high, so the last ends at 0.06. A fourth
            // row would fall below the panel's lower edge.
            float top = 0.8f - i * 0.25f;
            screen.recentTexts[i] = Stretched(world, "Run", recent, "", 32f, new Vector2(0.04f, top - 0.24f), new Vector2(0.76f, top), TextAlignment.Left);
            // The click handler needs its own copy: a for loop has a single i shared by all its
            // lambdas, so without this every button would ask for row 3, which does not exist.
            int index = i;
            screen.recentWatchLabels[i] = WatchButton(world, recent.GameObject, new Vector2(0.87f, top - 0.12f), () => screen.WatchRecent(index));
        }

        var bests = Panel(world, "Best per aircraft", block);
        Stretched(world, "Heading", bests, "Best time per aircraft", 40f, new Vector2(0.04f, 0.84f), new Vector2(0.96f, 0.97f), TextAlignment.Left, bold: true);
        screen.bestTimes = new Text[aircraft.Count];
        screen.bestWatchLabels = new Text[aircraft.Count];
        // Two cells to a row, rounded up: five aircraft need (5 + 1) / 2 = 3 rows.
        int rows = (aircraft.Count + 1) / 2;
        for (int i = 0; i < aircraft.Count; i++)
        {
            int column = i % 2;
            int row = i / 2;
            // The rows share a height of 0.76 below the heading, with 0.04 of each left as a gap.
            // With five aircraft, number 3 falls in column 1, row 1: its top is 0.8 - 0.253 =
            // 0.547, its bottom 0.333, and it runs from 0.52 to 0.96 across. The last row ends at
            // 0.08 however many there are.
            float top = 0.8f - row * (0.76f / Math.Max(1, rows));
            float bottom = top - 0.76f / Math.Max(1, rows) + 0.04f;
            float left = 0.04f + column * 0.48f;
            // Made without a size; the anchors set below stretch it over its share of the panel.
            var cell = UiFactory.Image(world, aircraft[i], bests.GameObject, null, Color.White.WithAlpha(0.08f), Vector2.Zero, Centre, Vector2.Zero, Vector2.Zero);
            cell.CornerRadius = 18f;
            cell.RaycastTarget = false;
            cell.RectTransform.AnchorMin = new Vector2(left, bottom);
            cell.RectTransform.AnchorMax = new Vector2(left + 0.44f, top);
            Stretched(world, "Name", cell.RectTransform, aircraft[i], 34f, new Vector2(0.05f, 0.1f), new Vector2(0.42f, 0.9f), TextAlignment.Left);
            screen.bestTimes[i] = Stretched(world, "Time", cell.RectTransform, "–", 36f, new Vector2(0.42f, 0.1f), new Vector2(0.64f, 0.9f), TextAlignment.Right, bold: true);
            // Copied for the same reason as the row index above: the handler runs long after the
            // loop has ended.
            int index = i;
            screen.bestWatchLabels[i] = WatchButton(world, cell.GameObject, new Vector2(0.83f, 0.5f), () => screen.WatchBest(index));
        }

        // Upright, the five panels stack from 805 down to -805 with gaps of 20. Wide, totals, plot
        // and recent runs fill the left column and the other two the right, both from 410 to -410,
        // again with gaps of 20. A change to one height means shifting its neighbours in the same
        // column.
        Place(screen, totals, new Vector2(1000f, 160f), new Vector2(0f, 725f), new Vector2(940f, 160f), new Vector2(-480f, 330f));
        Place(screen, plot, new Vector2(1000f, 440f), new Vector2(0f, 405f), new Vector2(940f, 400f), new Vector2(-480f, 30f));
        Place(screen, recent, new Vector2(1000f, 250f), new Vector2(0f, 40f), new Vector2(940f, 220f), new Vector2(-480f, -300f));
        Place(screen, lengths, new Vector2(1000f, 340f), new Vector2(0f, -275f), new Vector2(940f, 400f), new Vector2(480f, 210f));
        Place(screen, bests, new Vector2(1000f, 340f), new Vector2(0f, -635f), new Vector2(940f, 400f), new Vector2(480f, -210f));
        root.AttachComponent(screen);
        root.SetActive(false);
        return root;
    }

    /// <summary>A small "Watch" pill at a point of its parent; returns its label, which says "–" when there is nothing to watch.</summary>
    private static Text WatchButton(World world, GameObject parent, Vector2 at, Action onClick)
    {
        // The label is looked up by name, so this relies on ShopWidgets.Button making a child
        // called "Label" with a Text on it. The caller keeps that Text so that the wording can
        // change later.
        var button = ShopWidgets.Button(world, "Watch", parent, at, new Vector2(130f, 48f), Vector2.Zero, UiFactory.Primary, label: "Watch", fontSize: 28f);
        button.OnClick.AddListener(onClick);
        return button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
    }

    /// <summary>
    /// The size given here is only a start; each panel's real sizes are those passed to Place.
    /// </summary>
    private static RectTransform Panel(World world, string name, GameObject block) =>
        ShopWidgets.Panel(world, name, block, Centre, new Vector2(1000f, 300f), Vector2.Zero, ShopArt.Panel).RectTransform;

    /// <summary>
    /// Adds one entry to each list, so the two layouts stay the same length and in the same panel
    /// order.
    /// </summary>
    private static void Place(HistoryScreen screen, RectTransform panel, Vector2 tallSize, Vector2 tallAt, Vector2 wideSize, Vector2 wideAt)
    {
        screen.portrait.Add(UiFactory.Place(panel, Centre, tallAt, tallSize, inColumn: false));
        screen.landscape.Add(UiFactory.Place(panel, Centre, wideAt, wideSize, inColumn: false));
    }

    private static GameObject Area(World world, string name, RectTransform panel, Vector2 min, Vector2 max)
    {
        var rect = UiFactory.Rect(world, name, panel.GameObject, Vector2.Zero, Centre, Vector2.Zero, Vector2.Zero);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        return rect.GameObject;
    }

    /// <summary>
    /// Five lines at 0, 0.25, 0.5, 0.75 and 1 of the area's height. The lowest is the axis, so it
    /// is thicker and less transparent. Equal y anchors give a line no height of its own, so
    /// SizeDelta supplies its thickness, while its zero x keeps the full width.
    /// </summary>
    private static void GridLines(World world, GameObject area)
    {
        for (int i = 0; i <= 4; i++)
        {
            var line = Mark(world, "Grid", area, i == 0 ? Grid.WithAlpha(0.45f) : Grid, 0f);
            float y = i / 4f;
            line.RectTransform.AnchorMin = new Vector2(0f, y);
            line.RectTransform.AnchorMax = new Vector2(1f, y);
            line.RectTransform.SizeDelta = new Vector2(0f, i == 0 ? 4f : 2f);
        }
    }

    /// <summary>
    /// Starts with zero size at the parent's lower left corner, so it is invisible until its
    /// anchors or size are set. Marks are only decoration and therefore do not catch the pointer.
    /// </summary>
    private static Image Mark(World world, string name, GameObject parent, Color color, float corner)
    {
        var image = UiFactory.Image(world, name, parent, null, color, Vector2.Zero, Centre, Vector2.Zero, Vector2.Zero);
        image.CornerRadius = corner;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// With zero size and offset, the box is exactly the part of the parent between min and max,
    /// given as fractions from the lower left. Bold also picks the colour: full white for bold
    /// text, the softer white otherwise.
    /// </summary>
    private static Text Stretched(World world, string name, RectTransform parent, string content, float fontSize, Vector2 min, Vector2 max,
        TextAlignment alignment, bool bold = false)
    {
        var text = UiFactory.Text(world, name, parent.GameObject, content, fontSize, bold ? Color.White : Soft, alignment, Vector2.Zero, Centre,
            Vector2.Zero, Vector2.Zero);
        text.RectTransform.AnchorMin = min;
        text.RectTransform.AnchorMax = max;
        text.Bold = bold;
        return text;
    }
}
