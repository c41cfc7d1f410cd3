/*
 * Checks pausing at two levels: a whole game session stepped frame by frame without a window, and
 * the pause gate alone. In the session test a control run measures when a missile hits, and a
 * second run with the same seed is paused shortly before that moment. Rig.Step asks PausableFrames
 * first and runs the world only if it agrees, so game time stands still while steps go on. Both
 * runs reach the game through the static GameManager.Instance, so the control run is finished
 * before the second is built.
 */
using System.Numerics;
using Contrail.Desktop.Hosting;
using Contrail.Desktop.Pausing;
using Contrail.Engine.Audio;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Game.Run;
using Contrail.Game.Scene;

namespace Contrail.Desktop.Tests.Pausing;

public class PauseTests
{
    private const float Frame = 1f / 60f;
    private static readonly PauseSignals Nothing = default;
    /// <summary>
    /// The flags stand for the pause key, a click and lost focus, in that order.
    /// </summary>
    private static readonly PauseSignals PauseKey = new(true, false, false);
    private static readonly PauseSignals Click = new(false, true, false);
    private static readonly PauseSignals FocusLost = new(false, false, true);

    private sealed class Rig
    {
        /// <summary>
        /// A fixed seed, start time and empty settings let two rigs play out alike. The error
        /// callback throws, so a fault inside the game fails the test.
        /// </summary>
        public Rig(int seed)
        {
            Audio = new RecordingAudioBackend();
            var folder = Path.Combine(Path.GetTempPath(), "contrail-pause-tests", Guid.NewGuid().ToString("N"));
            Session = GameSession.Start(new MemorySettingsStore(), Audio, new HeadlessAppServices(folder, TextWriter.Null), seed,
                new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.Zero, new GameOptions { StartAtOnce = true }, null,
                (where, e) => throw new InvalidOperationException(where, e));
            Frames = new PausableFrames(Session.World, () => Session.Game.RunInProgress);
        }

        public GameSession Session { get; }
        public RecordingAudioBackend Audio { get; }
        public PausableFrames Frames { get; }
        public GameState State => GameManager.Instance!.GameState;

        /// <summary>One host frame as the window runs it; true when the world ran.</summary>
        public bool Step(in PauseSignals signals)
        {
            // On a held frame the session is not called, so neither its clock nor its world moves.
            if (!Frames.Advance(signals, Frame)) return false;
            Session.RunFrame(Frame, Frame, Session.Clock.UtcNow.AddSeconds(Frame), null);
            return true;
        }

        /// <summary>A missile a little ahead of the aircraft, flying straight at it.</summary>
        public void LaunchHeadOn()
        {
            var player = Contrail.Game.Player.PlayerController.Instance!.Transform;
            // The aircraft flies along its own Y axis: the missile starts 12 units ahead on it and
            // is turned half a circle about Z to face back.
            var ahead = player.Position + Vector3.Transform(Vector3.UnitY, player.Rotation) * 12f;
            var facing = player.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            var game = GameManager.Instance!;
            Missile = Session.World.Instantiate(game.missiles[0], ahead, facing);
            game.listMissilesControl.Add(Missile.GetComponent<Contrail.Game.Hazards.MissileController>()!);
        }

        public Contrail.Engine.Core.GameObject? Missile { get; private set; }

        /// <summary>
        /// Counts the steps taken until the missile is inactive. It looks before each step, so a
        /// missile already gone gives 0; reaching the limit gives -1.
        /// </summary>
        public int FramesUntilHit(int limit)
        {
            for (int i = 0; i < limit; i++)
            {
                if (Missile is { ActiveSelf: false }) return i;
                Step(Nothing);
            }
            return -1;
        }
    }

    [Fact]
    public void A_pause_holds_game_time_and_sound_a_missile_due_during_it_waits_and_the_countdown_lets_the_run_go_on()
    {
        var control = new Rig(seed: 3);
        control.Step(Nothing);
        control.LaunchHeadOn();
        int hitAfter = control.FramesUntilHit(600);
        // The pause comes 10 frames before the hit, so more than 12 leaves at least 3 frames of
        // flight before it. A missile that never hit gives -1 and fails here too.
        Assert.True(hitAfter > 12, $"the missile should take a moment to arrive; it hit after {hitAfter} frames");

        var rig = new Rig(seed: 3);
        rig.Step(Nothing);
        rig.LaunchHeadOn();
        for (int i = 0; i < hitAfter - 10; i++) rig.Step(Nothing);
        Assert.True(rig.Missile!.ActiveSelf);
        double time = rig.Session.World.Time.Time;
        int frames = rig.Session.World.Time.FrameCount;

        Assert.False(rig.Step(PauseKey));
        // Ten seconds of host frames, far more than the missile still needs; losing focus again
        // must not disturb the pause.
        for (int i = 0; i < 600; i++) Assert.False(rig.Step(i % 2 == 0 ? Nothing : FocusLost));
        Assert.Equal(time, rig.Session.World.Time.Time);
        Assert.Equal(frames, rig.Session.World.Time.FrameCount);
        Assert.True(rig.Audio.Suspended, "the music goes on during the pause");
        Assert.True(rig.Missile.ActiveSelf, "the missile struck during the pause");
        // The pause lives outside the game, whose own state stays Playing.
        Assert.Equal(GameState.Playing, rig.State);

        Assert.False(rig.Step(Click));
        Assert.Equal(PausePhase.CountingDown, rig.Frames.Gate.Phase);
        Assert.Equal(3, rig.Frames.Gate.CountdownNumber);
        // Counts the held frames only. The step that ends the loop has already run one frame of
        // the world.
        int countdownFrames = 0;
        while (!rig.Step(Nothing)) countdownFrames++;
        // Three beats are expected, with a few frames of leeway for rounding and for where the
        // last beat falls.
        Assert.InRange(countdownFrames * Frame, PauseGate.BeatSeconds * 3 - 2 * Frame, PauseGate.BeatSeconds * 3 + Frame);
        Assert.False(rig.Audio.Suspended);

        // Back in the air, the missile arrives exactly as many game frames after its launch as it would have.
        int rest = rig.FramesUntilHit(600);
        // Frames before the pause, the one that ended the countdown, and the rest must add up:
        // with a hit after 40, 30 + 1 + 9.
        Assert.Equal(hitAfter, hitAfter - 10 + 1 + rest);
    }

    [Fact]
    public void Losing_focus_pauses_a_run_but_not_the_start_screen_and_pausing_again_stops_the_countdown()
    {
        var gate = new PauseGate();
        gate.Update(FocusLost, Frame, canPause: false);
        Assert.True(gate.GameRuns);

        gate.Update(FocusLost, Frame, canPause: true);
        Assert.Equal(PausePhase.Paused, gate.Phase);
        // A click and lost focus in the same frame: the lost focus wins and no countdown starts.
        gate.Update(new PauseSignals(false, true, true), Frame, canPause: true);
        Assert.Equal(PausePhase.Paused, gate.Phase);

        gate.Update(PauseKey, Frame, canPause: true);
        Assert.Equal(PausePhase.CountingDown, gate.Phase);
        // One and a half of three beats have passed, and the 1.5 left show as 2.
        gate.Update(Nothing, PauseGate.BeatSeconds * 1.5f, canPause: true);
        Assert.Equal(2, gate.CountdownNumber);
        gate.Update(FocusLost, Frame, canPause: true);
        Assert.Equal(PausePhase.Paused, gate.Phase);
        gate.Update(Click, Frame, canPause: true);
        // The pause key works both ways: it started the countdown from a pause above, and here it
        // turns a countdown back into a pause.
        gate.Update(PauseKey, Frame, canPause: true);
        Assert.Equal(PausePhase.Paused, gate.Phase);
    }
}
