/*
 * Checks how FrameSteps.For splits one long host frame into several equal steps, and that a
 * session fed through RunHostFrame can be repeated from those steps. The first tests look at the
 * arithmetic alone: the count, the game time per step and the real time per step. The last test
 * collects the steps of one session through a callback, feeds them to RunFrame in a second session
 * with the same seed, start and options, and compares the two end reports.
 */
using Contrail.Engine.Audio;
using Contrail.Engine.Input;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Replays;
using Contrail.Game.Run;
using Contrail.Game.Scene;

namespace Contrail.Game.Tests.Replays;

public class FrameStepsTests
{
    private const float MaximumDelta = 1f / 3f;

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 15f)]
    [InlineData(0.07f)]
    [InlineData(0.25f)]
    [InlineData(1f / 3f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(9.9f)]
    public void A_frame_of_any_length_becomes_steps_a_real_machine_shows_adding_up_to_the_engines_time(float frame)
    {
        // A frame of 0.5 s shows the two sums: the game steps add up to 1/3 s, the maximum, while
        // the real steps add up to the full 0.5 s. At 1/60 s both sums are the frame itself and
        // the count is 1.
        var (count, game, real) = FrameSteps.For(frame, MaximumDelta);
        Assert.InRange(game, FrameSteps.Shortest, FrameSteps.Longest);
        Assert.InRange(real, FrameSteps.Shortest, FrameSteps.Longest);
        // The game time is what one frame gets from the engine; the real time is the frame's.
        Assert.Equal(Math.Min(frame, MaximumDelta), game * count, 4);
        Assert.Equal(frame, real * count, 4);
        Assert.Equal(frame <= FrameSteps.Longest, count == 1);
    }

    [Fact]
    public void A_freeze_longer_than_the_steps_can_carry_lets_its_time_go_but_never_makes_a_step_out_of_bounds()
    {
        // With the count at its limit and each real step at its longest, the rest of the 60 s is
        // dropped. A frame time that is not a number gives a single step of zero length.
        var (count, game, real) = FrameSteps.For(60f, MaximumDelta);
        Assert.Equal(FrameSteps.MostSteps, count);
        Assert.InRange(game, FrameSteps.Shortest, FrameSteps.Longest);
        Assert.Equal(FrameSteps.Longest, real);
        Assert.Equal((1, 0f, 0f), FrameSteps.For(float.NaN, MaximumDelta));
    }

    [Fact]
    public void A_run_with_hitches_held_keys_and_a_press_in_them_replays_the_same_step_by_step()
    {
        // Missiles pass through, so the run lasts through every hitch.
        var options = new GameOptions { StartAtOnce = true, Ghost = true, Ads = AdNetworkSettings.For(AdFill.Off) };
        var start = new DateTime(2026, 8, 1, 10, 0, 0, DateTimeKind.Utc);
        var session = GameSession.Start(new MemorySettingsStore(), new RecordingAudioBackend(), new HeadlessAppServices(Path.GetTempPath(), TextWriter.Null),
            4, start, TimeSpan.Zero, options, null, (_, e) => throw e);
        var frames = new List<ReplayFrame>();
        var utc = start;
        for (int i = 0; i < 900; i++)
        {
            // A long frame now and then, with the stick held through it and, once, a pause press in it.
            float delta = i % 200 == 150 ? 0.45f : i % 300 == 299 ? 2.5f : 1f / 60f;
            session.World.Input.SetKey(Key.Left, i % 120 < 60);
            // The press at 449 falls in an ordinary frame, the one at 599 in a frame of 2.5 s, so
            // a press has to survive being split into steps.
            session.World.Input.SetKey(Key.Pause, i == 449 || i == 599);
            utc = utc.AddTicks((long)(delta * TimeSpan.TicksPerSecond));
            session.RunHostFrame(delta, utc, 540, 960, null, frames.Add);
        }
        Assert.All(frames, f => Assert.InRange(f.Delta, 0f, FrameSteps.Longest));
        Assert.All(frames, f => Assert.InRange(f.RealDelta, 0f, FrameSteps.Longest));
        // Of the 900 host frames seven are long: 150, 350, 550 and 750 last 0.45 s, and 299, 599
        // and 899 last 2.5 s. Those seven must account for more than 20 extra steps.
        Assert.True(frames.Count > 920, $"{frames.Count} steps");
        // No host frame is shorter than 1/60 s, so a shorter game step comes from capped game time
        // shared over several steps.
        Assert.Contains(frames, f => f.Delta < 1f / 60f);
        var recorded = session.Game.Report();

        var again = GameSession.Start(new MemorySettingsStore(), new RecordingAudioBackend(), new HeadlessAppServices(Path.GetTempPath(), TextWriter.Null),
            4, start, TimeSpan.Zero, options, null, (_, e) => throw e);
        foreach (var f in frames)
        {
            // Screen size and input are put in place before RunFrame, because the frame reads them
            // while it runs.
            again.World.Drawing.ScreenWidth = f.ScreenWidth;
            again.World.Drawing.ScreenHeight = f.ScreenHeight;
            again.World.Input.Apply(f.Input);
            again.RunFrame(f.Delta, f.RealDelta, new DateTime(f.UtcTicks, DateTimeKind.Utc), null);
        }
        var replayed = again.Game.Report();
        Assert.Equal(recorded with { Heading = 0 }, replayed with { Heading = 0 });
        // Heading is left out of the record comparison and compared by its bits, which also tells
        // 0 from -0, so no rounding difference passes.
        Assert.Equal(BitConverter.SingleToInt32Bits(recorded.Heading), BitConverter.SingleToInt32Bits(replayed.Heading));
    }
}
