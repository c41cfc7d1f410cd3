/*
 * Checks that the waiting start and game-over screens allocate no managed memory while they are
 * stepped. A Tab press and 60 frames come before each measurement, so one-time allocations fall
 * outside it.
 */
using Contrail.Engine.Input;
using static Contrail.Game.Tests.UI.ScreenHarness;

namespace Contrail.Game.Tests.UI;

public class ScreenAllocationTests
{
    [Fact]
    public void The_screens_make_no_garbage_per_frame_while_they_wait_for_the_player()
    {
        var h = GameHarness.Start();
        h.Tap(Key.Tab);
        h.Step(60);
        Assert.Equal(0, Measure(h));
        h.Press(Ui.playBtn);
        h.Game.GameOver();
        h.StepSeconds(2);
        h.Tap(Key.Tab);
        h.Step(60);
        Assert.Equal(0, Measure(h));
    }

    private static long Measure(GameHarness h)
    {
        // This counter covers the calling thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(120);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
