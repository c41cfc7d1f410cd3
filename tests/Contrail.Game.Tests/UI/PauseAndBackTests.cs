/*
 * Tests what stops and what goes on when a run is paused, and which single thing the Back key
 * closes at each moment. The tests send keys and button presses through the harness, step the
 * game, and read the pause menu, the game state and the game clock. The main test flies the same
 * seeded run twice, once without a pause, and compares how long a missile needs. The others cover
 * the countdown, leaving a run, settings over the pause screen, and the revive offer.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Game.Hazards;
using Contrail.Game.Progression;
using Contrail.Game.Run;
using Contrail.Game.UI;
using static Contrail.Game.Tests.UI.ScreenHarness;

namespace Contrail.Game.Tests.UI;

public class PauseAndBackTests
{
    /// <summary>
    /// Read anew on each use and not kept in a variable, because a restart builds the scene again.
    /// </summary>
    private static PauseMenu Menu => PauseMenu.Instance!;

    /// <summary>A missile a little ahead of the aircraft, flying straight at it.</summary>
    private static GameObject LaunchHeadOn(GameHarness h)
    {
        var player = h.Player.Transform;
        // The aircraft flies along its own Y axis, so this is a point 12 units in front of its
        // nose. The half turn about Z below points the missile back at it. The missile is then
        // added to the game's list by hand.
        var ahead = player.Position + Vector3.Transform(Vector3.UnitY, player.Rotation) * 12f;
        var facing = player.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var missile = h.World.Instantiate(h.Game.missiles[0], ahead, facing);
        h.Game.listMissilesControl.Add(missile.GetComponent<MissileController>()!);
        return missile;
    }

    /// <summary>
    /// Returns the number of frames stepped before the missile was found inactive: 0 if it already
    /// was, -1 if the limit ran out. Going inactive is taken as the hit.
    /// </summary>
    private static int FramesUntilHit(GameHarness h, GameObject missile, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (!missile.ActiveSelf) return i;
            h.Step();
        }
        return -1;
    }

    [Fact]
    public void A_pause_holds_game_time_and_sound_and_after_the_countdown_the_run_goes_on_as_if_nothing_happened()
    {
        // The control run measures the undisturbed flight, in frames and in game time. The same
        // seed makes the second run comparable. The control is not used again once the second
        // harness has started.
        var control = GameHarness.Start(startAtOnce: true, seed: 3);
        control.Step();
        double launched = control.World.Time.Time;
        int hitAfter = FramesUntilHit(control, LaunchHeadOn(control), 600);
        // The second run pauses ten frames before the hit, so more than twelve frames are needed
        // to have the missile well on its way by then.
        Assert.True(hitAfter > 12, $"the missile should take a moment to arrive; it hit after {hitAfter} frames");
        double flight = control.World.Time.Time - launched;

        var h = GameHarness.Start(startAtOnce: true, seed: 3);
        h.Step();
        double start = h.World.Time.Time;
        var missile = LaunchHeadOn(h);
        h.Step(hitAfter - 10);
        Assert.True(missile.ActiveSelf);
        h.Tap(Key.Back);
        Assert.True(Menu.IsPaused);
        double time = h.World.Time.Time;
        int score = ScoreManager.Instance!.Score;
        Assert.True(Menu.pauseUI!.ActiveInHierarchy);
        Assert.Equal("Resume", h.World.Ui.Focus.Focused?.GameObject.Name);
        // Thirty seconds are far longer than the few frames the missile still needs, so a clock
        // that kept running would show at once.
        h.StepSeconds(30);
        Assert.True(h.Audio.Suspended, "the sound goes on during the pause");
        Assert.True(missile.ActiveSelf, "the missile struck during the pause");
        Assert.Equal(time, h.World.Time.Time);
        Assert.Equal(score, ScoreManager.Instance.Score);
        Assert.Equal(GameState.Playing, h.Game.GameState);

        h.Press(h.Find(Menu.pauseUI, "Resume"));
        Assert.Equal(3, Menu.CountdownNumber);
        Assert.False(Menu.buttons!.ActiveInHierarchy);
        int countdownFrames = 0;
        // The cap of 600 frames ends the loop if the countdown never does; the range check below
        // then fails.
        while (Menu.IsPaused && countdownFrames < 600)
        {
            h.Step();
            countdownFrames++;
        }
        // Frames are turned into seconds at 60 a second. The allowance of 0.05 s is three frames
        // either way.
        Assert.InRange(countdownFrames / 60f, PauseMenu.BeatSeconds * 3 - 0.05f, PauseMenu.BeatSeconds * 3 + 0.05f);
        Assert.False(h.Audio.Suspended);
        Assert.False(Menu.pauseUI.ActiveInHierarchy);

        // Back in the air, the missile arrives after as much game time from its launch as it would have.
        Assert.True(FramesUntilHit(h, missile, 600) > 0);
        Assert.Equal(flight, h.World.Time.Time - start, 1e-6);
    }

    [Fact]
    public void The_pause_key_and_a_lost_focus_pause_a_run_and_pausing_again_stops_the_countdown()
    {
        var h = GameHarness.Start();
        h.App.PauseRun();
        h.Step();
        Assert.False(Menu.IsPaused, "nothing to pause on the start screen");
        h.Tap(Key.Pause);
        Assert.False(Menu.IsPaused);

        h.Press(Ui.playBtn);
        h.Tap(Key.Pause);
        Assert.True(Menu.IsPaused);
        h.Tap(Key.Pause);
        Assert.True(Menu.IsCountingDown);
        // Unlike the key, which toggles, this call only ever pauses: during a countdown it brings
        // the pause screen back.
        h.App.PauseRun();
        h.Step();
        Assert.True(Menu.IsPaused);
        Assert.False(Menu.IsCountingDown);
        Assert.True(Menu.buttons!.ActiveInHierarchy);
        // The back key on the pause screen closes it, as Resume does.
        h.Tap(Key.Back);
        Assert.True(Menu.IsCountingDown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_and_home_end_the_run_as_a_game_over_keeping_its_coins_and_best_time(bool home)
    {
        var h = GameHarness.Start(ghost: true);
        h.Press(Ui.playBtn);
        h.StepSeconds(3.1);
        CoinManager.Instance!.AddCoins(7);
        // Read after the seven are added, so coins picked up during the flight are included.
        int coins = CoinManager.Instance.Coins;
        h.Tap(Key.Back);
        h.Press(h.Find(Menu.pauseUI!, home ? "Home" : "Restart"));
        h.StepSeconds(0.5);
        // The best counts whole seconds: 3.1 s of flight is stored as 3.
        Assert.Equal(3, h.Store.GetInt(ScoreManager.BESTSCORE, 0));
        Assert.Equal(coins, CoinManager.Instance.Coins);
        Assert.False(h.World.Time.Paused);
        if (home)
        {
            Assert.Equal(GameState.Prepare, h.Game.GameState);
            Assert.True(Ui.playBtn!.ActiveInHierarchy);
        }
        else
        {
            Assert.Equal(GameState.Playing, h.Game.GameState);
            Assert.Equal(0, ScoreManager.Instance!.Score);
        }
    }

    [Fact]
    public void Settings_on_the_pause_screen_opens_the_settings_over_it_and_back_closes_only_them()
    {
        var h = GameHarness.Start(ghost: true);
        h.Press(Ui.playBtn);
        h.Tap(Key.Back);
        h.Press(h.Find(Menu.pauseUI!, "Settings"));
        Assert.True(Ui.settingsScreen!.IsOpen);
        h.Tap(Key.Back);
        Assert.False(Ui.settingsScreen.IsOpen);
        Assert.True(Menu.IsPaused);
        Assert.False(Menu.IsCountingDown);
        // The second press shows that the pause menu gets the key again once the settings are
        // gone.
        h.Tap(Key.Back);
        Assert.True(Menu.IsCountingDown);
    }

    [Fact]
    public void The_back_key_closes_the_one_thing_in_front_and_asks_before_quitting_only_on_the_start_screen()
    {
        var h = GameHarness.Start(ghost: true);
        Ui.OpenSettings();
        h.StepSeconds(0.5);
        h.Tap(Key.Back);
        h.StepSeconds(0.5);
        Assert.False(Ui.quitCanvas!.Enabled);
        Assert.False(Ui.settingsScreen!.IsOpen);

        // Nothing is left in front of the start screen now, so this press asks about quitting.
        h.Tap(Key.Back);
        Assert.True(Ui.quitCanvas.Enabled);
        h.Tap(Key.GamepadB);
        Assert.False(Ui.quitCanvas.Enabled);

        h.Press(Ui.playBtn);
        h.Tap(Key.Back);
        Assert.False(Ui.quitCanvas.Enabled);
        Assert.True(Menu.IsPaused);
    }

    [Fact]
    public void The_back_key_on_the_revive_offer_declines_it_and_the_pause_key_holds_it()
    {
        var h = GameHarness.Start(ghost: true);
        h.Press(Ui.playBtn);
        h.Game.Revive();
        h.Step();
        h.Tap(Key.Pause);
        Assert.True(Menu.IsPaused);
        // The fill is read during the pause, and ten seconds later it must be exactly the same,
        // which shows that the offer does not run out.
        float fill = Ui.reviveCoverImg!.FillAmount;
        h.StepSeconds(10);
        Assert.Equal(GameState.Revive, h.Game.GameState);
        Assert.Equal(fill, Ui.reviveCoverImg.FillAmount);
        h.Tap(Key.Pause);
        // Waits out the whole countdown and a little more, because Back during the pause would act
        // on the menu and not on the offer.
        h.StepSeconds(PauseMenu.BeatSeconds * PauseMenu.CountdownBeats + 0.1);
        Assert.False(Menu.IsPaused);
        h.Tap(Key.Back);
        Assert.Equal(GameState.GameOver, h.Game.GameState);
        Assert.False(Menu.IsPaused);
        Assert.False(Ui.quitCanvas!.Enabled);
    }
}
