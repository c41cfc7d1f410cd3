/*
 * Takes the game from the start screen through play to game over and restart, and checks which
 * widgets show, what they read and which state the game is in. Each test that needs the game
 * starts its own harness, some with a best score stored beforehand through the before callback.
 * Most input goes through Press and Tap, which already include the steps needed for the game to
 * react. Where something is delayed, the waits are chosen just short of the delay and just past
 * it.
 */
using Contrail.Engine.Input;
using Contrail.Engine.UI;
using Contrail.Game.Hazards;
using Contrail.Game.Progression;
using Contrail.Game.Run;
using Contrail.Game.Services;
using Contrail.Game.UI;
using static Contrail.Game.Tests.UI.ScreenHarness;

namespace Contrail.Game.Tests.UI;

public class ScreenTests
{
    /// <summary>
    /// 3725 is 3600 + 2 × 60 + 5, hence 01:02:05. 90061 is a full day of 86400 plus 3661, so the
    /// day goes in front as "1." and 01:01:01 remains. A negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(65, "00:01:05")]
    [InlineData(3725, "01:02:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(90061, "1.01:01:01")]
    [InlineData(-4, "00:00:00")]
    public void Times_read_as_hours_minutes_and_seconds_with_days_before_a_point(int seconds, string expected) =>
        Assert.Equal(expected, UIManager.TimeText(seconds));

    /// <summary>
    /// Unlike TimeText, which pads each part to two digits, this format writes the bare numbers, so
    /// seven seconds read 0:0:7.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 9, "2:5:9")]
    [InlineData(5, 59, 59, "5:59:59")]
    [InlineData(0, 0, 7, "0:0:7")]
    public void The_gift_countdown_has_no_leading_zeros(int h, int m, int s, string expected) =>
        Assert.Equal(expected, UIManager.RewardCountdownText(new TimeSpan(h, m, s)));

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_first_screen_shows_play_and_the_title_and_the_best_time_only_when_there_is_one(int best, bool bestShown)
    {
        // The best score must be stored before the game starts, as the start screen is checked
        // without any further step. A stored 0 counts as having no best.
        GameHarness.Start(before: s => s.SetInt(ScoreManager.BESTSCORE, best));
        Assert.Equal(GameState.Prepare, GameManager.Instance!.GameState);
        Assert.True(Ui.gameOverUI!.ActiveInHierarchy);
        Assert.True(Ui.playBtn!.ActiveInHierarchy);
        Assert.True(Ui.controlsHint!.ActiveInHierarchy);
        Assert.True(Ui.gameName!.ActiveInHierarchy);
        Assert.Equal(bestShown, Ui.bestScore!.ActiveInHierarchy);
        Assert.False(Ui.gameplayUI!.ActiveInHierarchy);
        Assert.False(Ui.restartBtn!.ActiveInHierarchy);
        Assert.False(Ui.shareBtn!.ActiveInHierarchy);
        Assert.False(Ui.dailyRewardBtn!.GameObject.ActiveInHierarchy);
        Assert.False(Ui.watchAdForCoinsBtn!.ActiveInHierarchy);
        Assert.False(Ui.reviveUI!.ActiveInHierarchy);
        Assert.False(Ui.quitCanvas!.Enabled);
    }

    [Fact]
    public void Play_starts_the_run_with_the_hud_showing_the_clock_the_wallet_and_the_missiles()
    {
        // The stored best of 70 s is longer than the 65 s flown below, so the best label must
        // still read 00:01:10.
        var h = GameHarness.Start(before: s => s.SetInt(ScoreManager.BESTSCORE, 70), ghost: true);
        h.Press(Ui.playBtn);
        Assert.Equal(GameState.Playing, h.Game.GameState);
        Assert.True(Ui.gameplayUI!.ActiveInHierarchy);
        Assert.False(Ui.gameOverUI!.ActiveInHierarchy);
        // The extra 0.05 s puts the clock safely past the 65th second, while the text still shows
        // whole seconds only.
        h.StepSeconds(65.05);
        CoinManager.Instance!.AddCoins(12);
        h.Step();
        Assert.Equal("00:01:05", Ui.scoreTxt!.Content);
        Assert.Equal("Best 00:01:10", Ui.bestScoreTxt!.Content);
        // Compared with the wallet itself and not with 12, since the wallet may hold other coins
        // as well.
        Assert.Equal(CoinManager.Instance.Coins.ToString(), Ui.coinTxt!.Content);
        Assert.Equal(MissileController.count.ToString(), Ui.missileCountTxt!.Content);
    }

    [Fact]
    public void The_back_key_closes_an_open_screen_then_asks_before_quitting_only_on_the_start_screen()
    {
        var h = GameHarness.Start();
        Ui.UpgradeBtn();
        // The first press closes the upgrade screen and must not raise the quit question too. Only
        // the second, with nothing left open, does.
        h.Tap(Key.Back);
        Assert.False(Ui.upgradeUI!.ActiveSelf);
        Assert.False(Ui.quitCanvas!.Enabled);
        h.Tap(Key.Back);
        Assert.True(Ui.quitCanvas.Enabled);
        h.Press(h.Find(Ui.quitCanvas.GameObject, "Stay"));
        Assert.False(Ui.quitCanvas.Enabled);
        // Two presses in a row open the question and close it again, so the back key also works as
        // "Stay".
        h.Tap(Key.Back);
        h.Tap(Key.Back);
        Assert.False(Ui.quitCanvas.Enabled);

        h.Press(Ui.playBtn);
        // During a run neither the keyboard's back key nor the gamepad's B may raise the question
        // or stop the play.
        h.Tap(Key.Back);
        h.Tap(Key.GamepadB);
        Assert.False(Ui.quitCanvas.Enabled);
        Assert.Equal(GameState.Playing, h.Game.GameState);
    }

    [Fact]
    public void Quit_writes_its_line_to_the_log_and_ends_the_application()
    {
        var h = GameHarness.Start();
        h.Tap(Key.Back);
        h.Press(h.Find(Ui.quitCanvas!.GameObject, "Quit"));
        // The headless services record the log line and the quit request, so both can be checked
        // while the test process lives on.
        Assert.Contains("Quit App.", h.AppServices().LogLines);
        Assert.True(h.AppServices().QuitRequested);
    }

    [Fact]
    public void The_switch_faces_follow_the_stored_switches_whoever_changes_them()
    {
        var h = GameHarness.Start();
        Ui.SettingBtn();
        // Gives the settings screen time to become usable, because Press refuses a button that is
        // hidden or does not respond.
        h.StepSeconds(0.5);
        Assert.True(Ui.musicOnBtn!.ActiveInHierarchy);
        Assert.False(Ui.musicOffBtn!.ActiveInHierarchy);
        // The face shows the present state, not the action: pressing "on" turns the music off and
        // brings up the "off" face.
        h.Press(Ui.musicOnBtn);
        Assert.True(Ui.musicOffBtn.ActiveInHierarchy);
        Assert.False(Ui.musicOnBtn.ActiveInHierarchy);

        // Changes the switch behind the screen's back. The face follows after one step, so it must
        // come from the stored state and not just from a press on the button.
        SoundManager.Instance!.ToggleMute();
        h.Step();
        Assert.True(Ui.soundOffBtn!.ActiveInHierarchy);
        Assert.False(Ui.soundOnBtn!.ActiveInHierarchy);
        h.Press(Ui.soundOffBtn);
        Assert.False(SoundManager.Instance.IsMuted());
        Assert.True(Ui.soundOnBtn.ActiveInHierarchy);
    }

    [Fact]
    public void The_settings_button_opens_the_settings_screen_and_back_or_the_back_key_closes_it()
    {
        var h = GameHarness.Start();
        var services = Ui.servicesUIAnim!.GameObject;
        var settings = Ui.settingsScreen!.screen!;
        Assert.False(settings.ActiveSelf);
        var opener = h.Find(services, "Settings");
        // Opening the screen moves the focus to "Sound On", and closing it must hand the focus
        // back to the button that had it. So the opener is focused first, to give the focus a
        // place to return to.
        h.World.Ui.Focus.SetFocus(opener.GetComponent<Button>(), visible: true);
        h.Press(opener);
        Assert.True(settings.ActiveSelf);
        Assert.Equal("Sound On", h.World.Ui.Focus.Focused?.GameObject.Name);
        h.Press(h.Find(settings, "Back"));
        Assert.False(settings.ActiveSelf);
        // Press has already stepped once, and the focus is checked one frame later.
        h.Step();
        Assert.Equal("Settings", h.World.Ui.Focus.Focused?.GameObject.Name);
        h.Press(h.Find(services, "Settings"));
        h.Tap(Key.Back);
        Assert.False(settings.ActiveSelf);
        // The back key closed the settings, not the game: no quit question.
        Assert.False(Ui.quitCanvas!.Enabled);
    }

    [Fact]
    public void Game_over_turns_the_start_screen_into_the_game_over_screen_half_a_second_later()
    {
        // The run below ends almost at once, so it cannot beat the stored 42 s and the label keeps
        // that value.
        var h = GameHarness.Start(before: s => s.SetInt(ScoreManager.BESTSCORE, 42));
        h.Press(Ui.playBtn);
        h.Game.GameOver();
        // The screen is still hidden at 0.45 s and showing at 0.55 s, which brackets the half
        // second.
        h.StepSeconds(0.45);
        Assert.False(Ui.gameOverUI!.ActiveInHierarchy);
        h.StepSeconds(0.1);
        Assert.True(Ui.gameOverUI.ActiveInHierarchy);
        Assert.False(Ui.gameplayUI!.ActiveInHierarchy);
        Assert.False(Ui.gameName!.ActiveInHierarchy);
        Assert.False(Ui.playBtn!.ActiveInHierarchy);
        Assert.False(Ui.controlsHint!.ActiveInHierarchy);
        Assert.True(Ui.bestScore!.ActiveInHierarchy);
        Assert.Equal("Best 00:00:42", Ui.bestScoreTxt!.Content);
        Assert.True(Ui.restartBtn!.ActiveInHierarchy);
        Assert.True(Ui.shareBtn!.ActiveInHierarchy);
        Assert.True(Ui.shareImg!.GameObject.ActiveInHierarchy);
        Assert.True(Ui.dailyRewardBtn!.GameObject.ActiveInHierarchy);
        // No rewarded video is ready here, so no coins are offered for one.
        Assert.False(Ui.watchAdForCoinsBtn!.ActiveInHierarchy);
    }

    [Fact]
    public void Restart_reloads_the_scene_and_plays_at_once_without_the_start_screen()
    {
        var h = GameHarness.Start();
        h.Press(Ui.playBtn);
        h.Game.GameOver();
        h.StepSeconds(0.6);
        // The reload replaces the UIManager, so the old one is kept to prove that the scene was
        // really loaded again. Ui then gives the new one in the checks that follow.
        var before = Ui;
        h.Press(Ui.restartBtn);
        h.StepSeconds(0.5);
        Assert.NotSame(before, Ui);
        Assert.Equal(GameState.Playing, h.Game.GameState);
        Assert.True(Ui.gameplayUI!.ActiveInHierarchy);
        Assert.False(Ui.gameOverUI!.ActiveInHierarchy);
    }

    [Fact]
    public void The_daily_gift_reads_grab_then_counts_down_and_its_coins_arrive_after_half_a_second()
    {
        var h = GameHarness.Start();
        h.Press(Ui.playBtn);
        h.Game.GameOver();
        // Waits out the half second before the game-over screen appears, as the gift button is on
        // it.
        h.StepSeconds(0.6);
        Assert.Equal("Grab", Ui.dailyRewardTxt!.Content);
        Assert.True(Ui.dailyRewardBtn!.Interactable);
        int coins = CoinManager.Instance!.Coins;
        h.Press(Ui.dailyRewardBtn.GameObject);
        Assert.False(Ui.dailyRewardBtn.Interactable);
        // Press has stepped a frame, so the countdown is already below six hours and reads 5:59:59
        // with the fraction dropped.
        Assert.Equal("5:59:59", Ui.dailyRewardTxt.Content);
        // The gift is taken but not yet paid: the wallet stays as it was until the reward display
        // starts counting.
        Assert.Equal(coins, CoinManager.Instance.Coins);
        h.StepSeconds(0.5);
        Assert.True(Ui.rewardCoinsControl!.GameObject.ActiveInHierarchy);
        // Leaves time for up to 100 coins to be counted and for the display to go away again.
        h.StepSeconds(8);
        // The size of the gift is not fixed, so it is checked by its rules: 50 to 100 coins in
        // multiples of five. A gift of 75 passes, one of 73 fails.
        Assert.InRange(CoinManager.Instance.Coins - coins, 50, 100);
        Assert.Equal(0, (CoinManager.Instance.Coins - coins) % 5);
        Assert.False(Ui.rewardCoinsControl.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(3)]
    public void A_click_on_play_starts_the_run_however_long_the_start_screen_has_waited(double wait)
    {
        var h = GameHarness.Start();
        h.StepSeconds(wait);
        // The position is read after the wait, so the click lands where the button is at that
        // moment.
        var at = Ui.playBtn!.GetComponent<RectTransform>()!.ScreenCenter;
        // Goes through the pointer instead of Press, so the button must be found under that point.
        // Held for three frames and then released, it makes a whole click.
        h.World.Input.SetPointer(at, true);
        h.Step(3);
        h.World.Input.SetPointer(at, false);
        h.Step();
        Assert.Equal(GameState.Playing, h.Game.GameState);
    }
}
