/*
 * Plays through the full-window ad overlay as a player would meet it: rewarded videos on the
 * revive and game over screens, interstitials, and a game with ads off. Each test starts a
 * harness, steps it until an ad is ready, opens the ad through the UI or an ad manager, and then
 * drives it with keys, pointer clicks or plain waiting. The results are read from the Overlay, the
 * input capture and the managers' singletons. An ad needs stepped time to become ready, so the
 * tests step before they ask for one.
 */
using System.Numerics;
using Contrail.Engine.Input;
using Contrail.Game.Ads;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Player;
using Contrail.Game.Progression;
using Contrail.Game.Run;
using Contrail.Game.Services;
using static Contrail.Game.Tests.Ads.AdTestKit;

namespace Contrail.Game.Tests.Ads;

public class OverlayTests
{
    [Fact]
    public void A_video_watched_to_its_end_revives_the_run_which_flies_on_with_the_input_given_back()
    {
        var h = Start();
        h.StepSeconds(1.5);
        CrashIntoRevive(h);
        Assert.True(AdManager.Instance!.IsRewardedVideoAdReady());
        Contrail.Game.UI.UIManager.Instance!.ReviveBtn();
        h.StepSeconds(0.3);
        Assert.True(Overlay.IsShowingFullWindow);
        Assert.True(h.World.Input.IsCaptured);
        Assert.True(Overlay.IsCloseButtonShown);
        // While the overlay has captured the input, a key that is physically down must not read as
        // held by the game.
        h.World.Input.SetKey(Key.Left, true);
        h.Step();
        Assert.False(h.World.Input.IsHeld(Key.Left));
        // Released again so that the key is not still down when the game gets its input back.
        h.World.Input.SetKey(Key.Left, false);
        Assert.Equal(GameState.Revive, h.Game.GameState);
        // The limit is 60 * 14 = 840 steps; StepUntil returns early once the run goes on, and the
        // assertion fails if it never does.
        Assert.True(h.Host.StepUntil(() => h.Game.GameState == GameState.Playing, 60 * 14));
        Assert.True(h.Game.IsRevived);
        Assert.False(Overlay.IsShowingFullWindow);
        Assert.False(h.World.Input.IsCaptured);
        Assert.Equal(1, AdManager.Instance.RevivesGranted);
        h.Step(2);
        Assert.Equal(PlayerState.Living, h.Player.PlayerState);
    }

    [Fact]
    public void After_a_real_crash_and_a_watched_video_the_aircraft_flies_on_from_the_crash_point_facing_up_in_a_clear_sky()
    {
        var h = Start();
        h.Play();
        // Nobody steers: the homing missiles soon catch the aircraft, and a video is ready for the first crash.
        Assert.True(h.Host.StepUntil(() => h.Game.GameState == GameState.Revive, 60 * 60));
        var crashedAt = h.Player.Transform.Position2D;
        h.StepSeconds(0.5);
        // What is in play when the run goes on, before its spawners start again.
        int inPlay = -1;
        // Counting inside the event catches the moment the run resumes; a count taken after the
        // next step could include newly spawned objects.
        GameManager.GameStateChanged += s =>
        {
            if (s != GameState.Playing) return;
            var gm = GameManager.Instance!;
            // Only active objects count, since the lists can also hold inactive ones.
            inPlay = gm.listMissilesControl.Count(m => m.GameObject.ActiveSelf) + gm.listCoin.Concat(gm.listMine)
                .Concat(gm.listShield).Concat(gm.listBoost).Concat(gm.listMagnet).Concat(gm.listCoinDoubler).Count(p => p.ActiveSelf);
        };
        Contrail.Game.UI.UIManager.Instance!.ReviveBtn();
        Assert.True(h.Host.StepUntil(() => h.Game.GameState == GameState.Playing, 60 * 15));
        h.Step();
        Assert.Equal(0, inPlay);
        Assert.Equal(PlayerState.Living, h.Player.PlayerState);
        // The distance allows for the little the aircraft flies in the step after the revive.
        Assert.True(Vector2.Distance(crashedAt, h.Player.Transform.Position2D) < 0.5f);
        Assert.Equal(0f, h.Player.Transform.RotationZ, 1f);
    }

    [Fact]
    public void Escape_asks_before_closing_a_video_early_and_closing_it_ends_the_run()
    {
        var h = Start();
        h.StepSeconds(1.5);
        CrashIntoRevive(h);
        Assert.True(AdManager.Instance!.IsRewardedVideoAdReady());
        Contrail.Game.UI.UIManager.Instance!.ReviveBtn();
        h.StepSeconds(2);
        Assert.Equal("Reward in 11 s", Overlay.timerText!.Chars.ToString());
        Press(h, Key.Back);
        Assert.True(Overlay.IsConfirmOpen);
        // Backing out of the question closes only the question; the video stays on screen.
        Press(h, Key.GamepadB);
        Assert.False(Overlay.IsConfirmOpen);
        Assert.True(Overlay.IsShowingFullWindow);
        Press(h, Key.Back);
        // Right moves the selection to the choice that closes the video, and Confirm then presses
        // it.
        Press(h, Key.Right);
        Press(h, Key.Confirm);
        Assert.False(Overlay.IsShowingFullWindow);
        h.Step(2);
        // Closing early earns no reward, so the run ends instead of being revived.
        Assert.Equal(GameState.GameOver, h.Game.GameState);
        Assert.False(h.Game.IsRevived);
    }

    [Fact]
    public void The_close_button_and_the_confirm_buttons_work_with_the_pointer()
    {
        var h = Start(configure: ads => ads.listRewardedAdType = new List<RewardedAdType> { RewardedAdType.ADMOB });
        // The clicks below are aimed at screen positions, so the screen gets a fixed size before
        // the overlay opens.
        h.World.Drawing.ScreenWidth = 540;
        h.World.Drawing.ScreenHeight = 960;
        h.StepSeconds(1.5);
        CrashIntoRevive(h);
        Assert.True(AdManager.Instance!.IsRewardedVideoAdReady());
        Contrail.Game.UI.UIManager.Instance!.ReviveBtn();
        h.StepSeconds(1);
        Click(h, Overlay.closeButton!.GetComponent<Contrail.Engine.UI.RectTransform>()!.ScreenCenter);
        Assert.True(Overlay.IsConfirmOpen);
        Click(h, Overlay.keepWatchingButton!.GetComponent<Contrail.Engine.UI.RectTransform>()!.ScreenCenter);
        Assert.False(Overlay.IsConfirmOpen);
        Click(h, Overlay.closeButton!.GetComponent<Contrail.Engine.UI.RectTransform>()!.ScreenCenter);
        Click(h, Overlay.closeVideoButton!.GetComponent<Contrail.Engine.UI.RectTransform>()!.ScreenCenter);
        h.Step(2);
        Assert.Equal(GameState.GameOver, h.Game.GameState);
    }

    [Fact]
    public void An_interstitial_keeps_its_close_button_back_for_its_countdown_and_then_closes_on_a_key()
    {
        // At 30 seconds the ad outlasts the roughly 13 seconds stepped below, so it can only be
        // the key press that closes it.
        var h = Start(ads: new AdNetworkSettings { InterstitialSeconds = 30f });
        h.StepSeconds(1.5);
        KorvaAdController.Instance!.ShowInterstitial(0f);
        h.Step(2);
        Assert.False(Overlay.IsCloseButtonShown);
        // With the close button still held back, the key must have no effect.
        Press(h, Key.Back);
        Assert.True(Overlay.IsShowingFullWindow);
        h.StepSeconds(3);
        Assert.True(Overlay.IsCloseButtonShown);
        h.StepSeconds(10);
        Assert.True(Overlay.IsShowingFullWindow);
        Press(h, Key.GamepadA);
        Assert.False(Overlay.IsShowingFullWindow);
        Assert.False(h.World.Input.IsCaptured);
    }

    [Fact]
    public void The_music_pauses_while_a_full_window_ad_shows_and_plays_on_after_it()
    {
        var h = Start();
        h.Play();
        h.StepSeconds(1.5);
        var sound = SoundManager.Instance!;
        Assert.Equal(SoundManager.PlayingState.Playing, sound.musicState);
        Assert.True(KorvaAdController.Instance!.IsInterstitialReady());
        KorvaAdController.Instance.ShowInterstitial(0f);
        h.Step(2);
        Assert.Equal(SoundManager.PlayingState.Paused, sound.musicState);
        Assert.True(sound.backgroundAudioSource!.IsPaused);
        // Nothing is pressed here: the interstitial has to end by itself within 600 steps.
        Assert.True(h.Host.StepUntil(() => !Overlay.IsShowingFullWindow, 60 * 10));
        Assert.Equal(SoundManager.PlayingState.Playing, sound.musicState);
        Assert.True(sound.backgroundAudioSource.IsPlaying);
    }

    [Fact]
    public void Coins_for_a_video_on_the_game_over_screen_are_counted_into_the_wallet()
    {
        var h = Start();
        h.Play();
        h.StepSeconds(1.5);
        h.Game.GameOver();
        h.Step();
        int coins = CoinManager.Instance!.Coins;
        Assert.True(AdManager.Instance!.IsRewardedVideoAdReady());
        AdManager.Instance.ShowRewardedVideoAd();
        // The wait ends at the first rise of the wallet; the four seconds after it let the rest of
        // the coins be counted in before the gain is measured.
        Assert.True(h.Host.StepUntil(() => CoinManager.Instance.Coins > coins, 60 * 16));
        h.StepSeconds(4);
        int gained = CoinManager.Instance.Coins - coins;
        Assert.InRange(gained, 40, 75);
        // On this screen the reward is paid in coins, so the finished run must not start again.
        Assert.Equal(GameState.GameOver, h.Game.GameState);
    }

    [Fact]
    public void With_ads_off_nothing_is_ever_offered_or_drawn()
    {
        var h = Start(ads: AdNetworkSettings.For(AdFill.Off));
        h.Play();
        // Several runs are played because an offer could depend on how many runs have ended.
        for (int run = 0; run < 3; run++)
        {
            h.StepSeconds(2);
            Assert.False(AdManager.Instance!.IsRewardedVideoAdReady());
            GameOverAndRestart(h);
        }
        // The banner is checked with the upgrade screen open, after three seconds in which one
        // could have appeared.
        UIManagerScreens(h).SetActive(true);
        h.StepSeconds(3);
        Assert.False(Overlay.IsBannerShown);
        Assert.False(Overlay.IsShowingFullWindow);
        Assert.Equal(0, h.App.Ads.InterstitialsShown);
    }

    /// <summary>
    /// Returns the upgrade screen, or creates an empty object and stores it in the UI manager if
    /// there is none, so the manager and the test share the same object.
    /// </summary>
    private static Contrail.Engine.Core.GameObject UIManagerScreens(GameHarness h)
    {
        var ui = Contrail.Game.UI.UIManager.Instance!;
        return ui.upgradeUI ??= h.World.CreateObject("Upgrade screen");
    }

    /// <summary>
    /// Holds the key for one step and leaves it up for another. Without the first step the loop
    /// would not see the key down; without the second, pressing the same key twice would look like
    /// one long press.
    /// </summary>
    private static void Press(GameHarness h, Key key)
    {
        h.World.Input.SetKey(key, true);
        h.Step();
        h.World.Input.SetKey(key, false);
        h.Step();
    }

    /// <summary>
    /// Presses and releases at the same point, with a step after each so that the UI sees both
    /// changes.
    /// </summary>
    private static void Click(GameHarness h, Vector2 at)
    {
        h.World.Input.SetPointer(at, true);
        h.Step();
        h.World.Input.SetPointer(at, false);
        h.Step();
    }
}
