namespace Contrail.Game.History;

/// <summary>The figures the "Your runs" screen shows, worked out from the history.</summary>
public sealed class RunStatistics
{
    public const int PlottedRuns = 100;
    public const int Bins = 8;

    private static readonly int[] NiceSteps = [5, 10, 15, 20, 30, 60, 120, 180, 300, 600, 900, 1800, 3600];

    public int Runs { get; private init; }
    public long SecondsFlown { get; private init; }
    public long CoinsCollected { get; private init; }

    /// <summary>Time survived in each of the last runs (at most <see cref="PlottedRuns"/>), oldest first.</summary>
    public int[] Recent { get; private init; } = [];

    /// <summary>The best time up to and including each of <see cref="Recent"/>, counting every earlier run too.</summary>
    public int[] BestSoFar { get; private init; } = [];

    /// <summary>How many runs of all lasted [i × BinSeconds, (i + 1) × BinSeconds); the last bin takes everything longer.</summary>
    public int[] Histogram { get; private init; } = new int[Bins];

    public int BinSeconds { get; private init; } = 5;

    public static RunStatistics Of(IReadOnlyList<RunEntry> history)
    {
        int n = history.Count;
        int first = Math.Max(0, n - PlottedRuns);
        var recent = new int[n - first];
        var best = new int[n - first];
        int bestSoFar = 0;
        long seconds = 0;
        long coins = 0;
        int longest = 0;
        for (int i = 0; i < n; i++)
        {
            var run = history[i];
            seconds += run.Seconds;
            coins += run.Coins;
            bestSoFar = Math.Max(bestSoFar, run.Seconds);
            longest = Math.Max(longest, run.Seconds);
            if (i >= first)
            {
                recent[i - first] = run.Seconds;
                best[i - first] = bestSoFar;
            }
        }
        int step = NiceSteps[^1];
        foreach (int s in NiceSteps)
        {
            if (s * Bins > longest)
            {
                step = s;
                break;
            }
        }
        var bins = new int[Bins];
        for (int i = 0; i < n; i++) bins[Math.Min(Bins - 1, history[i].Seconds / step)]++;
        return new RunStatistics
        {
            Runs = n,
            SecondsFlown = seconds,
            CoinsCollected = coins,
            Recent = recent,
            BestSoFar = best,
            Histogram = bins,
            BinSeconds = step,
        };
    }

    /// <summary>"42s", "3:07" or "1:02:09".</summary>
    public static string Clock(long seconds)
    {
        if (seconds < 60) return seconds + "s";
        long h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        return h > 0 ? $"{h}:{m:00}:{s:00}" : $"{m}:{s:00}";
    }
}
