namespace Contrail.Desktop.Hosting;

/// <summary>
/// Bytes allocated on every thread and collections run over the frames of a measured span, so a run can
/// report its garbage per frame once warm. Frames in which one of the game's pools grew are counted apart:
/// the budget allows garbage there. Reading the counters allocates nothing.
/// </summary>
public sealed class AllocationMeter
{
    private static bool _primed;

    private long _lastBytes;
    private int _lastPooled;
    private int _gen0AtStart;
    private int _gen2AtStart;

    public bool Started { get; private set; }
    public long Bytes { get; private set; }
    public int Frames { get; private set; }

    /// <summary>Bytes allocated in frames in which no pool grew, and how many such frames there were.</summary>
    public long SteadyBytes { get; private set; }
    public int SteadyFrames { get; private set; }
    public int AllocatingSteadyFrames { get; private set; }
    public int Collections { get; private set; }
    public int Gen2Collections { get; private set; }

    public double BytesPerFrame => Frames > 0 ? (double)Bytes / Frames : 0;
    public double SteadyBytesPerFrame => SteadyFrames > 0 ? (double)SteadyBytes / SteadyFrames : 0;
    public int PoolGrowthFrames => Frames - SteadyFrames;

    /// <summary>
    /// Bytes allocated so far on every thread. Precise: counts what the threads' allocation contexts have
    /// handed out but not yet reported.
    /// </summary>
    public static long ReadTotal()
    {
        if (!_primed)
        {
            // The first readings allocate the runtime's own bookkeeping, which must not count as the game's.
            for (int i = 0; i < 3; i++) GC.GetTotalAllocatedBytes(precise: true);
            _primed = true;
        }
        return GC.GetTotalAllocatedBytes(precise: true);
    }

    /// <summary>Begins the measured span before a frame; <paramref name="pooled"/> is the game's pool members now.</summary>
    public void Start(int pooled)
    {
        _gen0AtStart = GC.CollectionCount(0);
        _gen2AtStart = GC.CollectionCount(2);
        _lastPooled = pooled;
        _lastBytes = ReadTotal();
        Started = true;
    }

    /// <summary>Counts one frame just run.</summary>
    public void EndFrame(int pooled)
    {
        if (!Started) return;
        long now = ReadTotal();
        long bytes = now - _lastBytes;
        _lastBytes = now;
        Bytes += bytes;
        Frames++;
        if (pooled == _lastPooled)
        {
            SteadyBytes += bytes;
            SteadyFrames++;
            if (bytes > 0) AllocatingSteadyFrames++;
        }
        _lastPooled = pooled;
        // Every collection of an older generation collects gen 0 too, so its count is the number of collections.
        Collections = GC.CollectionCount(0) - _gen0AtStart;
        Gen2Collections = GC.CollectionCount(2) - _gen2AtStart;
    }
}
