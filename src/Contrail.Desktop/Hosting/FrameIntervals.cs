using System.Diagnostics;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// Time from one frame on screen to the next, gathered into a histogram of 0.1 ms bins so that a run of any
/// length costs a fixed amount of memory and nothing per frame; median and p99 are read off the bins,
/// the worst frame is kept exactly.
/// </summary>
public sealed class FrameIntervals
{
    private const double BinMs = 0.1;
    private const int Bins = 5000;

    private readonly int[] _bins = new int[Bins + 1];
    private long _last;

    public int Count { get; private set; }
    public double WorstMs { get; private set; }
    public int Over20Ms { get; private set; }
    public bool Started => _last != 0;

    /// <summary>Marks a frame as shown now; the first mark only starts the clock.</summary>
    public void Mark() => Mark(Stopwatch.GetTimestamp());

    public void Mark(long timestamp)
    {
        if (_last != 0) Add(Stopwatch.GetElapsedTime(_last, timestamp).TotalMilliseconds);
        _last = timestamp;
    }

    public void Add(double ms)
    {
        int bin = (int)(ms / BinMs);
        _bins[Math.Clamp(bin, 0, Bins)]++;
        Count++;
        if (ms > 20.0) Over20Ms++;
        if (ms > WorstMs) WorstMs = ms;
    }

    /// <summary>Frames longer than the given time.</summary>
    public int Over(double ms)
    {
        int from = (int)(ms / BinMs) + 1, n = 0;
        for (int i = Math.Min(from, Bins); i <= Bins; i++) n += _bins[i];
        return n;
    }

    /// <summary>The interval below which the given share of frames fall, to the middle of its 0.1 ms bin.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long rank = (long)Math.Ceiling(p * Count);
        long seen = 0;
        for (int i = 0; i <= Bins; i++)
        {
            seen += _bins[i];
            if (seen >= rank) return Math.Min((i + 0.5) * BinMs, WorstMs);
        }
        return WorstMs;
    }
}
