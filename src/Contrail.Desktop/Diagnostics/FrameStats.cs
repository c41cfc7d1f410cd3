/*
 * Gathers per-frame timings into a ring buffer and turns them into the figures shown on screen.
 * Within a frame the host calls BeginFrame, BeginDraw, Drawn, EndDraw and EndFrame in that order,
 * since each later call measures from a timestamp left by an earlier one. EndFrame stores the
 * frame and, about four times a second, has Refresh publish new values through the properties.
 * Between refreshes the properties hold their last values.
 */
using System.Diagnostics;
using Contrail.Engine.Core;

namespace Contrail.Desktop.Diagnostics;

/// <summary>
/// The F3 figures: frame rate, frame time (median and worst of the last second), simulation and draw time,
/// objects and contacts, bytes allocated in the last second and collections so far. It measures only while
/// shown, and its own arrays are made once, so switched off it costs one test of a flag per frame.
/// </summary>
public sealed class FrameStats
{
    /// <summary>
    /// Ring capacity in frames. Fps counts stored frames, so it cannot read above 240.
    /// </summary>
    public const int Window = 240;
    private const double RefreshSeconds = 0.25;

    private readonly double[] _frameMs = new double[Window];
    private readonly double[] _frameSeconds = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count;
    private int _next;
    private long _frameStart;
    private long _drawStart;
    private double _drawMs;
    private double _drawCallMs;
    private double _simulationMsSum;
    private double _drawMsSum;
    private int _sampleFrames;
    /// <summary>
    /// Sum of the host's frame deltas in seconds. It advances even while hidden, so stored times
    /// stay comparable.
    /// </summary>
    private double _clock;
    private double _refreshAt;
    private long _bytesAtSecond;
    private double _secondStartedAt;

    public bool Shown { get; private set; }

    public double Fps { get; private set; }
    public double MedianMs { get; private set; }
    public double WorstMs { get; private set; }
    public double SimulationMs { get; private set; }
    public double DrawMs { get; private set; }
    public int Objects { get; private set; }
    public int Bodies { get; private set; }
    public int Contacts { get; private set; }
    public long BytesLastSecond { get; private set; }
    public int Collections { get; private set; }
    public int Gen2Collections { get; private set; }

    /// <summary>
    /// Restarts the samples and the allocation baseline, so frames and bytes from before the switch
    /// don't enter the new figures.
    /// </summary>
    public void Toggle()
    {
        Shown = !Shown;
        _count = 0;
        _next = 0;
        _sampleFrames = 0;
        _simulationMsSum = _drawMsSum = 0;
        _bytesAtSecond = GC.GetTotalAllocatedBytes(precise: false);
        _secondStartedAt = _clock;
        BytesLastSecond = 0;
    }

    public void BeginFrame()
    {
        if (!Shown) return;
        _frameStart = Stopwatch.GetTimestamp();
        _drawMs = 0;
        _drawCallMs = 0;
    }

    public void BeginDraw()
    {
        if (Shown) _drawStart = Stopwatch.GetTimestamp();
    }

    /// <summary>The picture is drawn; what follows (presenting it, waiting for the next frame) is not drawing.</summary>
    public void Drawn()
    {
        if (Shown) _drawMs += Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds;
    }

    /// <summary>
    /// Unlike Drawn, this span includes presenting and any wait inside the draw call, which
    /// EndFrame must take out of simulation time.
    /// </summary>
    public void EndDraw()
    {
        if (Shown) _drawCallMs += Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds;
    }

    /// <summary>Closes the frame; <paramref name="realDelta"/> is the host's time since the last frame.</summary>
    public void EndFrame(World world, float realDelta)
    {
        _clock += realDelta;
        if (!Shown) return;
        double busy = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        // With 16 ms busy, a 12 ms draw call and 4 ms of it spent drawing, simulation gets 4 ms
        // and draw gets 4 ms; the other 8 ms belongs to neither.
        _simulationMsSum += Math.Max(0, busy - _drawCallMs);
        _drawMsSum += _drawMs;
        _sampleFrames++;
        _frameMs[_next] = realDelta * 1000.0;
        _frameSeconds[_next] = _clock;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;

        // The total covers the whole process, not just the game's thread. The interval closes on
        // the first frame at or past one second, so it can run slightly over.
        if (_clock - _secondStartedAt >= 1.0)
        {
            long bytes = GC.GetTotalAllocatedBytes(precise: false);
            BytesLastSecond = bytes - _bytesAtSecond;
            _bytesAtSecond = bytes;
            _secondStartedAt = _clock;
        }
        // At 60 frames a second, the sort and the object walk below run about every 15th frame.
        if (_clock < _refreshAt) return;
        _refreshAt = _clock + RefreshSeconds;
        Refresh(world);
    }

    private void Refresh(World world)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            // Ring order doesn't matter, because each slot is judged by its own time. The frame
            // just stored has age zero, so at least one qualifies.
            if (_clock - _frameSeconds[i] <= 1.0) _sorted[n++] = _frameMs[i];
        }
        if (n > 0)
        {
            Array.Sort(_sorted, 0, n);
            // An even count takes the upper middle: for 60 frames, index 30 of the sorted times.
            MedianMs = _sorted[n / 2];
            WorstMs = _sorted[n - 1];
            Fps = n;
        }
        if (_sampleFrames > 0)
        {
            SimulationMs = _simulationMsSum / _sampleFrames;
            DrawMs = _drawMsSum / _sampleFrames;
        }
        // Simulation and draw times are averages since the previous refresh, not over the last
        // second.
        _simulationMsSum = _drawMsSum = 0;
        _sampleFrames = 0;
        int objects = 0;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) objects += CountActive(roots[i]);
        Objects = objects;
        Bodies = world.Physics.BodyCount;
        Contacts = world.Physics.ContactCount;
        Collections = GC.CollectionCount(0);
        Gen2Collections = GC.CollectionCount(2);
    }

    /// <summary>
    /// An inactive or destroyed object hides its whole subtree from the count, even children that
    /// are themselves active.
    /// </summary>
    private static int CountActive(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return 0;
        int count = 1;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) count += CountActive(t.GetChild(i).GameObject);
        return count;
    }
}
