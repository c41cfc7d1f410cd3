using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.History;
using Contrail.Game.Progression;
using Contrail.Game.Services;

namespace Contrail.Game.UI;

/// <summary>
/// The "Your runs" screen: totals, each aircraft's best, the last runs plotted with the best so far, and how
/// long runs last. Fills itself from the history when opened and whenever a run is added while it is open.
/// </summary>
public sealed class HistoryScreen : Component
{
    public RunHistory? history;
    public string[] aircraft = [];
    public Text? runsTxt;
    public Text? coinsTxt;
    public Text? plotTopTxt;
    public Text? plotEmptyTxt;
    public Text? histogramEmptyTxt;
    public Image[] bars = [];
    public Image[] bestLine = [];
    public Image[] bestRisers = [];
    public Image[] histogramBars = [];
    public Text[] histogramCounts = [];
    public Text[] histogramLabels = [];
    public Text[] bestTimes = [];
    public Text[] bestWatchLabels = [];
    public Text[] recentTexts = [];
    public Text[] recentWatchLabels = [];
    public Button? closeButton;

    /// <summary>The block holding the panels, and the panels with their places for a tall and for a wide window.</summary>
    public RectTransform? block;
    public Vector2 portraitBlock;
    public Vector2 landscapeBlock;
    public List<Placement> portrait = new();
    public List<Placement> landscape = new();
    public ColumnFit? fit;

    [NonSerialized] private int _shownVersion = -1;
    [NonSerialized] private RunEntry?[] _bestShown = [];
    [NonSerialized] private RunEntry?[] _recentShown = [];

    protected override void OnEnable() => _shownVersion = -1;

    protected override void Start() => closeButton?.OnClick.AddListener(BackBtn);

    protected override void Update()
    {
        if (World.Ui.TryUseBack())
        {
            BackBtn();
            return;
        }
        int version = history?.Version ?? 0;
        if (version != _shownVersion)
        {
            _shownVersion = version;
            Refresh();
        }
    }

    protected override void LateUpdate() => Arrange();

    /// <summary>Puts the panels in place for the window's shape, then fits the block under the title.</summary>
    public void Arrange()
    {
        var canvas = Canvas.RootOf(GameObject);
        if (canvas is null || block is null) return;
        bool wide = canvas.Size.X > canvas.Size.Y;
        var size = wide ? landscapeBlock : portraitBlock;
        if (block.SizeDelta != size) block.SizeDelta = size;
        var places = wide ? landscape : portrait;
        for (int i = 0; i < places.Count; i++) places[i].Apply(0.5f);
        fit?.Arrange();
    }

    /// <summary>Asks for the best run of the aircraft in that cell; a cell without a replay asks for nothing.</summary>
    public void WatchBest(int index) => Watch(index < _bestShown.Length ? _bestShown[index] : null);

    /// <summary>Asks for one of the recent runs, the newest first.</summary>
    public void WatchRecent(int index) => Watch(index < _recentShown.Length ? _recentShown[index] : null);

    private void Watch(RunEntry? run)
    {
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.button);
        if (run?.Replay is not null) WatchRequests.Current?.Request(run);
    }

    public void BackBtn()
    {
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.button);
        GameObject.SetActive(false);
    }

    private void Refresh()
    {
        var entries = history?.Entries ?? Array.Empty<RunEntry>();
        var stats = RunStatistics.Of(entries);
        var store = World.Store;
        if (runsTxt is not null)
            runsTxt.Content = $"{stats.Runs} {(stats.Runs == 1 ? "run" : "runs")}  ·  {RunStatistics.Clock(stats.SecondsFlown)} flown";
        if (coinsTxt is not null)
            coinsTxt.Content = $"Coins  {store.GetInt(CoinManager.PPK_COINS_EARNED)} earned  ·  {store.GetInt(CoinManager.PPK_COINS_SPENT)} spent";

        var best = RunsFolder.BestPerAircraft(entries, withReplay: false);
        var bestKept = RunsFolder.BestPerAircraft(entries, withReplay: true);
        _bestShown = new RunEntry?[aircraft.Length];
        for (int i = 0; i < bestTimes.Length && i < aircraft.Length; i++)
        {
            bestTimes[i].Content = best.TryGetValue(aircraft[i], out var run) ? RunStatistics.Clock(run.Seconds) : "–";
            // The best with a replay: the best of all may have been flown before runs were kept.
            _bestShown[i] = bestKept.TryGetValue(aircraft[i], out var kept) ? kept : null;
            if (i < bestWatchLabels.Length) ShowWatch(bestWatchLabels[i], _bestShown[i] is not null);
        }
        _recentShown = new RunEntry?[recentTexts.Length];
        for (int i = 0; i < recentTexts.Length; i++)
        {
            var recent = i < entries.Count ? entries[entries.Count - 1 - i] : null;
            _recentShown[i] = recent;
            recentTexts[i].Content = recent is null ? "" : Describe(recent);
            if (i < recentWatchLabels.Length) ShowWatch(recentWatchLabels[i], recent?.Replay is not null);
        }

        PlotRecent(stats);
        PlotHistogram(stats);
    }

    private void PlotRecent(RunStatistics stats)
    {
        int n = stats.Recent.Length;
        int top = n == 0 ? 60 : NiceCeiling(Math.Max(stats.BestSoFar[^1], 1));
        if (plotTopTxt is not null) plotTopTxt.Content = RunStatistics.Clock(top);
        plotEmptyTxt?.GameObject.SetActive(n == 0);
        int slots = bars.Length;
        for (int i = 0; i < slots; i++)
        {
            bool shown = i < n;
            bars[i].GameObject.SetActive(shown);
            bestLine[i].GameObject.SetActive(shown);
            bestRisers[i].GameObject.SetActive(shown && i > 0 && stats.BestSoFar[i] > stats.BestSoFar[i - 1]);
            if (!shown) continue;
            float x0 = (float)i / slots;
            float x1 = (float)(i + 1) / slots;
            float h = Math.Clamp((float)stats.Recent[i] / top, 0.012f, 1f);
            Stretch(bars[i].RectTransform, new Vector2(x0 + 0.15f / slots, 0f), new Vector2(x1 - 0.15f / slots, h), Vector2.Zero);
            float y = Math.Clamp((float)stats.BestSoFar[i] / top, 0f, 1f);
            Stretch(bestLine[i].RectTransform, new Vector2(x0, y), new Vector2(x1, y), new Vector2(0f, 7f));
            if (i > 0 && stats.BestSoFar[i] > stats.BestSoFar[i - 1])
            {
                float before = Math.Clamp((float)stats.BestSoFar[i - 1] / top, 0f, 1f);
                Stretch(bestRisers[i].RectTransform, new Vector2(x0, before), new Vector2(x0, y), new Vector2(7f, 7f));
            }
        }
    }

    private void PlotHistogram(RunStatistics stats)
    {
        int most = 0;
        foreach (int c in stats.Histogram) most = Math.Max(most, c);
        histogramEmptyTxt?.GameObject.SetActive(most == 0);
        int bins = histogramBars.Length;
        for (int i = 0; i < bins; i++)
        {
            int count = i < stats.Histogram.Length ? stats.Histogram[i] : 0;
            float h = most == 0 ? 0f : (float)count / most;
            float x0 = (float)i / bins;
            float x1 = (float)(i + 1) / bins;
            histogramBars[i].GameObject.SetActive(count > 0);
            Stretch(histogramBars[i].RectTransform, new Vector2(x0 + 0.08f / bins * 4f, 0f), new Vector2(x1 - 0.08f / bins * 4f, Math.Max(h, 0.02f) * 0.8f), Vector2.Zero);
            histogramCounts[i].Content = count > 0 ? count.ToString() : "";
            var countRect = histogramCounts[i].RectTransform;
            var at = new Vector2((x0 + x1) * 0.5f, Math.Max(h, 0.02f) * 0.8f);
            countRect.AnchorMin = countRect.AnchorMax = at;
            histogramLabels[i].Content = i == bins - 1 ? RunStatistics.Clock((long)i * stats.BinSeconds) + "+" : RunStatistics.Clock((long)i * stats.BinSeconds);
        }
    }

    /// <summary>
    /// A watch button with nothing to play stays where it is and still takes the focus, so that the screen's
    /// controls never depend on what the history holds; it only looks quiet and says so.
    /// </summary>
    private static void ShowWatch(Text label, bool playable)
    {
        label.Content = playable ? "Watch" : "–";
        if (label.Transform.Parent?.GameObject.GetComponent<Image>() is { } face) face.Color = playable ? WatchColor : QuietColor;
    }

    public static readonly Engine.Rendering.Color WatchColor = Engine.Rendering.Color.FromHex(0xFF8A3D);
    public static readonly Engine.Rendering.Color QuietColor = Engine.Rendering.Color.FromHex(0x2B5C8F);

    private string Describe(RunEntry run)
    {
        // The clock's offset from UTC, so the screen shows the time as the player's own clock showed it.
        var local = run.EndUtc + (World.Clock.Now - World.Clock.UtcNow);
        return $"{local:MMM d, HH:mm}  ·  {run.Aircraft}  ·  {RunStatistics.Clock(run.Seconds)}  ·  {RunEntry.EndingName(run.EndedBy)}";
    }

    private static void Stretch(RectTransform rect, Vector2 min, Vector2 max, Vector2 size)
    {
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A round figure a little above the longest time, for the plot's top line.</summary>
    private static int NiceCeiling(int seconds)
    {
        foreach (int step in (ReadOnlySpan<int>)[30, 60, 90, 120, 180, 240, 300, 360, 420, 480, 600, 720, 900, 1200, 1800, 2400, 3600, 5400, 7200])
            if (step >= seconds * 1.08f) return step;
        return (seconds / 3600 + 1) * 3600;
    }
}
