namespace Contrail.Desktop.Hosting;

/// <summary>
/// Bytes allocated on every thread and collections run over the frames of a measured span, so a run can
/// report its garbage per frame once warm. Frames in which one of the game's pools grew are counted apart:
/// the budget allows garbage there. The all-thread total is read precisely only at the span's two ends (a
/// precise read suspends every thread for microseconds); each frame reads the frame thread's own exact count,
/// which costs nothing, to tell which frames allocated and how much the growing ones did. Reading the
/// counters allocates nothing.
/// </summary>
public sealed class AllocationMeter
{
    private static bool _primed;

    private long _startTotal;
    private long _endTotal;
    private long _lastThreadBytes;
    private long _growthBytes;
    private int _lastPooled;
    private int _gen0AtStart;
    private int _gen2AtStart;
    private int _collections;
    private int _gen2Collections;

    public bool Started { get; private set; }
    public bool Stopped { get; private set; }
    public int Frames { get; private set; }
    public int SteadyFrames { get; private set; }

    /// <summary>Steady frames in which the frame thread allocated.</summary>
    public int AllocatingSteadyFrames { get; private set; }

    /// <summary>Bytes allocated on every thread over the span; reading it ends the span.</summary>
    public long Bytes
    {
        get
        {
            Stop();
            return _endTotal - _startTotal;
        }
    }

    /// <summary>Bytes allocated outside the frames in which a pool grew: everything but what the frame thread
    /// allocated in those, so garbage another thread made meanwhile counts as steady, never the other way.</summary>
    public long SteadyBytes => Math.Max(0, Bytes - _growthBytes);

    public int Collections
    {
        get
        {
            Stop();
            return _collections;
        }
    }

    public int Gen2Collections
    {
        get
        {
            Stop();
            return _gen2Collections;
        }
    }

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

    /// <summary>Begins the measured span before a frame, on the thread that runs the frames;
    /// <paramref name="pooled"/> is the game's pool members now.</summary>
    public void Start(int pooled)
    {
        _gen0AtStart = GC.CollectionCount(0);
        _gen2AtStart = GC.CollectionCount(2);
        _lastPooled = pooled;
        GC.GetAllocatedBytesForCurrentThread();
        _startTotal = ReadTotal();
        _lastThreadBytes = GC.GetAllocatedBytesForCurrentThread();
        Started = true;
    }

    /// <summary>Counts one frame just run, on the thread that runs the frames.</summary>
    public void EndFrame(int pooled)
    {
        if (!Started || Stopped) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        long bytes = now - _lastThreadBytes;
        _lastThreadBytes = now;
        Frames++;
        if (pooled == _lastPooled)
        {
            SteadyFrames++;
            if (bytes > 0) AllocatingSteadyFrames++;
        }
        else
        {
            _growthBytes += bytes;
        }
        _lastPooled = pooled;
    }

    /// <summary>Ends the measured span (the first read of its figures does too); later frames are not counted.</summary>
    public void Stop()
    {
        if (Stopped) return;
        Stopped = true;
        if (!Started) return;
        _endTotal = ReadTotal();
        // Every collection of an older generation collects gen 0 too, so its count is the number of collections.
        _collections = GC.CollectionCount(0) - _gen0AtStart;
        _gen2Collections = GC.CollectionCount(2) - _gen2AtStart;
    }
}
