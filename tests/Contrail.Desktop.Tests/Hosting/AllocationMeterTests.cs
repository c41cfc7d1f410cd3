/*
 * Compares AllocationMeter's figures with the runtime's own per-thread counters, read around the
 * same allocations. A frame counts as growing when its pooled number has risen since the last one:
 * here 10 to 10 is steady, 10 to 11 grows, and 11 to 11 is steady again.
 */
using Contrail.Desktop.Hosting;

namespace Contrail.Desktop.Tests.Hosting;

public class AllocationMeterTests
{
    /// <summary>
    /// Storing each array in a static field keeps the allocation from being optimised away.
    /// </summary>
    private static object? _keep;

    [Fact]
    public void Garbage_of_every_thread_is_counted_and_only_the_frame_threads_bytes_in_a_growing_frame_are_set_apart()
    {
        var meter = new AllocationMeter();
        meter.Start(pooled: 10);
        long frameThreadBefore = GC.GetAllocatedBytesForCurrentThread();
        _keep = new byte[1000];
        meter.EndFrame(pooled: 10);
        long steadyFrame = GC.GetAllocatedBytesForCurrentThread() - frameThreadBefore;

        long growingBefore = GC.GetAllocatedBytesForCurrentThread();
        _keep = new byte[50_000];
        long growing = GC.GetAllocatedBytesForCurrentThread() - growingBefore;
        meter.EndFrame(pooled: 11);

        meter.EndFrame(pooled: 11);
        long otherThread = 0;
        // This allocation falls after the last frame but before Stop, and its bytes must still be
        // counted, among the steady ones.
        var worker = new Thread(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _keep = new byte[20_000];
            otherThread = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        worker.Start();
        worker.Join();
        meter.Stop();

        // Of the two steady frames only the first allocated an array, hence one allocating steady
        // frame.
        Assert.Equal((3, 2, 1, 1), (meter.Frames, meter.SteadyFrames, meter.PoolGrowthFrames, meter.AllocatingSteadyFrames));
        Assert.True(meter.Bytes >= steadyFrame + growing + otherThread, $"{meter.Bytes} bytes counted");
        Assert.True(meter.Bytes - meter.SteadyBytes >= growing && meter.Bytes - meter.SteadyBytes < growing + 1024,
            $"{meter.Bytes - meter.SteadyBytes} bytes set apart for {growing} in the growing frame");
        Assert.True(meter.SteadyBytes >= steadyFrame + otherThread);

        // The span has ended: its figures hold still and later frames are not counted.
        long bytes = meter.Bytes;
        _keep = new byte[10_000];
        meter.EndFrame(pooled: 11);
        Assert.Equal((bytes, 3), (meter.Bytes, meter.Frames));
    }

    [Fact]
    public void A_span_never_started_reports_nothing()
    {
        var meter = new AllocationMeter();
        meter.EndFrame(pooled: 3);
        Assert.Equal((0L, 0L, 0, 0), (meter.Bytes, meter.SteadyBytes, meter.Frames, meter.Collections));
    }
}
