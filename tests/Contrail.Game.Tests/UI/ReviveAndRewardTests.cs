/*
 * Runs the game headless through GameHarness and checks two timed parts of the interface: the
 * revive countdown and the counting-up of rewarded coins. Tests that need a run start it with
 * Playing, while most of the coin tests stay on the start screen with Waiting. Waits are given in
 * simulated seconds through StepSeconds, and the widgets and the wallet are read between steps. A
 * harness has to be started before Ui or CoinManager.Instance is used, because both lead to
 * objects of the running game.
 */
using Contrail.Engine.Audio;
using Contrail.Game.Progression;
using Contrail.Game.Run;
using Contrail.Game.UI;
using static Contrail.Game.Tests.UI.ScreenHarness;

namespace Contrail.Game.Tests.UI;

public class ReviveAndRewardTests
{
    private static GameHarness Playing()
    {
        var h = GameHarness.Start();
        h.Press(Ui.playBtn);
        return h;
    }

    /// <summary>The start screen: nothing spawns there, so the wallet moves only by rewards.</summary>
    private static GameHarness Waiting() => GameHarness.Start();

    [Fact]
    public void The_revive_cover_fills_over_the_countdown_and_ends_the_run_when_full()
    {
        var h = Playing();
        h.Game.reviveCountDownTime = 2f;
        h.Game.Revive();
        Assert.True(Ui.reviveUI!.ActiveInHierarchy);
        Assert.True(Ui.gameplayUI!.ActiveInHierarchy);
        // One of the two seconds fills half the cover. The next 1.05 s bring the total to 2.05 s,
        // just past the countdown, so the run must be over by then.
        h.StepSeconds(1.0);
        Assert.Equal(0.5f, Ui.reviveCoverImg!.FillAmount, 0.02f);
        Assert.Equal(GameState.Revive, h.Game.GameState);
        h.StepSeconds(1.05);
        Assert.Equal(GameState.GameOver, h.Game.GameState);
        Assert.False(Ui.reviveUI.ActiveInHierarchy);
    }

    [Fact]
    public void With_no_countdown_time_the_run_ends_in_the_frame_the_revive_screen_shows()
    {
        var h = Playing();
        h.Game.reviveCountDownTime = 0f;
        // No step follows this call, so the run has to end inside Revive itself and not in a later
        // update.
        h.Game.Revive();
        Assert.Equal(GameState.GameOver, h.Game.GameState);
        Assert.False(Ui.reviveUI!.ActiveInHierarchy);
    }

    [Fact]
    public void The_revive_button_stops_the_countdown_without_ending_the_run_and_skip_ends_it()
    {
        var h = Playing();
        // With no ad service the video's outcome never comes, so only the countdown could end the run.
        Contrail.Game.Ads.AdManager.Instance = null;
        h.Game.Revive();
        h.StepSeconds(1);
        h.Press(h.Find(Ui.reviveUI!, "Revive"));
        // Waits a second longer than the whole countdown, part of which had already passed before
        // the press, so a countdown still running would have ended the run by now.
        h.StepSeconds(h.Game.reviveCountDownTime + 1);
        Assert.Equal(GameState.Revive, h.Game.GameState);
        Assert.False(Ui.reviveUI!.ActiveInHierarchy);

        h.Game.SetContinueGame();
        h.Step();
        h.Game.Revive();
        h.Press(h.Find(Ui.reviveUI, "Skip"));
        Assert.Equal(GameState.GameOver, h.Game.GameState);
    }

    [Fact]
    public void A_reward_of_five_counts_one_coin_at_a_time_then_sounds_and_spins_for_three_seconds()
    {
        var h = Waiting();
        var display = Ui.rewardCoinsControl!;
        int start = CoinManager.Instance!.Coins;
        var additions = new List<int>();
        // Each event carries the new total, so five single additions give start + 1 up to start +
        // 5, where one addition of five would give a single entry.
        CoinManager.CoinsUpdated += additions.Add;
        var labels = new List<string>();
        Ui.StartReward(0.25f, 5);
        // 0.2 s is still inside the 0.25 s delay, so the display must not show yet.
        h.StepSeconds(0.2);
        Assert.False(display.GameObject.ActiveInHierarchy);
        // Looks at the label after every frame but keeps it only when it changed, so a number that
        // stays up for several frames is listed once.
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            var label = display.coinTxt!.Content;
            if (display.GameObject.ActiveInHierarchy && (labels.Count == 0 || labels[^1] != label)) labels.Add(label);
        }
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, labels);
        Assert.Equal(Enumerable.Range(start + 1, 5), additions);
        Assert.Equal(5, h.Audio.Count(AudioAction.OneShot, "coin"));
        Assert.Equal(1, h.Audio.Count(AudioAction.OneShot, "rewarded"));
        Assert.True(display.sunbrust!.ActiveInHierarchy);
        float before = display.sunbrust.Transform.RotationZ;
        h.StepSeconds(1);
        Assert.Equal(100f, display.sunbrust.Transform.RotationZ - before, 2f);
        // The display is still up 2.7 s after the sampling loop and gone after 3.1 s, which
        // brackets the three seconds.
        h.StepSeconds(1.7);
        Assert.True(display.GameObject.ActiveInHierarchy);
        h.StepSeconds(0.4);
        Assert.False(display.GameObject.ActiveInHierarchy);
        Assert.Equal(start + 5, CoinManager.Instance.Coins);
    }

    [Fact]
    public void A_reward_of_nothing_plays_only_the_reward_sound_and_the_burst()
    {
        var h = Waiting();
        int start = CoinManager.Instance!.Coins;
        Ui.StartReward(0f, 0);
        h.StepSeconds(0.1);
        Assert.Equal(0, h.Audio.Count(AudioAction.OneShot, "coin"));
        Assert.Equal(1, h.Audio.Count(AudioAction.OneShot, "rewarded"));
        Assert.True(Ui.rewardCoinsControl!.sunbrust!.ActiveInHierarchy);
        Assert.Equal(start, CoinManager.Instance.Coins);
    }

    [Fact]
    public void A_second_reward_while_one_counts_is_counted_to_the_end_too()
    {
        var h = Waiting();
        int start = CoinManager.Instance!.Coins;
        Ui.StartReward(0f, 20);
        h.StepSeconds(0.2);
        // The label must end at 27, not 7: the second reward joins the count under way instead of
        // starting a new one.
        Ui.StartReward(0f, 7);
        h.StepSeconds(6);
        Assert.Equal(start + 27, CoinManager.Instance.Coins);
        Assert.Equal("27", Ui.rewardCoinsControl!.coinTxt!.Content);
        Assert.False(Ui.rewardCoinsControl.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The two waits lie on either side of the 0.5 s delay given to StartReward: at 0.1 s the
    /// counting has not begun, at 0.8 s it has. The wallet must gain all 60 coins in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.8)]
    public void Coins_promised_are_all_credited_when_a_restart_cuts_the_counting_short(double pressAfter)
    {
        var h = Playing();
        h.Game.GameOver();
        // The game-over screen comes half a second after the end of the run, and Press rejects a
        // button that is not on screen yet.
        h.StepSeconds(0.6);
        int start = CoinManager.Instance!.Coins;
        Ui.StartReward(0.5f, 60);
        h.StepSeconds(pressAfter);
        // Keeps the present UIManager, so that a different instance shows that the restart has
        // loaded the scene anew.
        var before = Ui;
        h.Press(Ui.restartBtn);
        Assert.True(h.Host.StepUntil(() => UIManager.Instance != before, 60));
        Assert.Equal(start + 60, CoinManager.Instance.Coins);
    }
}
