/*
 * Checks the two network adapters, AdmobController and KorvaAdController, from the game's side:
 * videos and their outcomes, banners on the screens that carry them, and reloading after an ad
 * closes. Each test starts its own harness through the kit, restricts AdManager to the network in
 * question where needed, and steps time to let loads and delays pass. What the player would see is
 * read from the overlay, and what was asked of a network from its request counters. The revive
 * screen is the usual way to a video, since the run's state then tells whether the reward came.
 */
using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.Ads;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Run;
using Contrail.Game.UI;
using static Contrail.Game.Tests.Ads.AdTestKit;

namespace Contrail.Game.Tests.Ads;

public class AdapterTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_admob_video_reports_its_reward_only_when_watched_to_the_end_and_a_new_one_is_requested(bool watch)
    {
        var h = Start(configure: ads => ads.listRewardedAdType = new List<RewardedAdType> { RewardedAdType.ADMOB });
        var video = h.App.Ads.Admob.RewardBasedVideo;
        var outcomes = new List<bool>();
        // Three rounds show that the video requested at one closing can serve the next showing.
        for (int showing = 0; showing < 3; showing++)
        {
            h.StepSeconds(1.5);
            CrashIntoRevive(h);
            Assert.True(AdManager.Instance!.IsRewardedVideoAdReady());
            Assert.Equal(RewardedAdType.ADMOB, AdManager.Instance.ReadyAdType);
            Contrail.Game.UI.UIManager.Instance!.ReviveBtn(); // the revive button hides the countdown and asks for the video
            h.StepSeconds(0.3);
            Assert.Equal(FullWindowAdKind.RewardedVideo, Overlay.Current!.Kind);
            // Counted while the video is open, so the one request more below belongs to its
            // closing.
            int requests = video.LoadRequests;
            if (watch)
            {
                // Long enough for the video to run out and close by itself, with no button
                // pressed.
                h.StepSeconds(13.5);
            }
            else
            {
                h.StepSeconds(4);
                // Closing early takes two presses: the first only opens a confirmation, and the
                // second ends the video without a reward.
                Overlay.CloseBtn();
                Assert.True(Overlay.IsConfirmOpen);
                Overlay.CloseVideoBtn();
                h.Step(2);
            }
            Assert.False(Overlay.IsShowingFullWindow);
            Assert.Equal(requests + 1, video.LoadRequests);
            // The run is playing again only if the reward was given, so this stands for the
            // outcome. Both branches below then start a new run, which the next round needs to
            // reach the revive screen again.
            outcomes.Add(h.Game.GameState == GameState.Playing);
            if (h.Game.GameState == GameState.GameOver) GameOverAndRestart(h);
            else
            {
                Assert.True(h.Game.IsRevived);
                GameOverAndRestart(h);
            }
        }
        Assert.Equal(new[] { watch, watch, watch }, outcomes);
    }

    [Theory]
    [InlineData(RewardedAdType.ADMOB, true)]
    [InlineData(RewardedAdType.KORVA, false)]
    public void The_admob_video_waits_its_delay_in_real_time_and_the_korva_video_in_game_time(RewardedAdType network, bool realTime)
    {
        var h = Start(configure: ads => ads.listRewardedAdType = new List<RewardedAdType> { network });
        h.StepSeconds(1.5);
        CrashIntoRevive(h);
        Assert.True(AdManager.Instance!.IsRewardedVideoAdReady());
        Contrail.Game.UI.UIManager.Instance!.ReviveBtn();
        // Real time runs on while game time stands still.
        for (int i = 0; i < 30; i++) h.World.RunFrame(0f, 1f / 60f);
        Assert.Equal(realTime, Overlay.IsShowingFullWindow);
    }

    [Fact]
    public void The_admob_banner_shows_within_a_frame_of_opening_a_banner_screen_and_hides_again()
    {
        var h = Start();
        var screens = OpenableScreens(h);
        h.Step();
        Assert.False(AdmobController.Instance!.IsBannerShowing);
        screens.upgrade.SetActive(true);
        h.StepSeconds(0.2);
        // The banner view is made only some time after a banner screen first opens, so 0.2 seconds
        // in there is neither a view nor a banner.
        Assert.Null(AdmobController.Instance.BannerView);
        Assert.False(Overlay.IsBannerShown);
        h.StepSeconds(1.5);
        Assert.True(Overlay.IsBannerShown);
        Assert.Equal("AdMob", Overlay.BannerNetwork);
        h.Step();
        // The screen lays itself out above the banner strip.
        Assert.True(Canvas.RootOf(screens.upgrade)!.BottomInset > 100f);
        screens.upgrade.SetActive(false);
        h.Step();
        Assert.False(Overlay.IsBannerShown);
        // Once the banner is hidden the strip must be given back, or the screen would keep an
        // empty band at its foot.
        Assert.Equal(0f, Canvas.RootOf(screens.upgrade)!.BottomInset);
        // The second screen gets its banner within one frame because the view exists already; the
        // count of 1 at the end shows that it was used again.
        screens.ships.SetActive(true);
        h.Step();
        Assert.True(Overlay.IsBannerShown);
        screens.ships.SetActive(false);
        h.Step();
        Assert.False(Overlay.IsBannerShown);
        Assert.Equal(1, h.App.Ads.Admob.BannerViewsCreated);
    }

    [Fact]
    public void Without_a_korva_banner_a_load_is_asked_for_every_five_seconds_and_none_is_placed()
    {
        var h = Start(ads: NoFill, configure: ads => ads.bannerAdType = BannerAdType.KORVA);
        var banner = h.App.Ads.Korva.Banner;
        var requestedAt = new List<double>();
        double start = h.World.Time.Time;
        // Requests are due at about 5.5, 10.5 and 15.5 seconds. Stopping at 16.1 takes in the
        // third and ends well before a fourth at 20.5.
        while (h.World.Time.Time - start < 16.1)
        {
            int before = banner.LoadRequests;
            h.Step();
            if (banner.LoadRequests > before) requestedAt.Add(h.World.Time.Time - start);
        }
        Assert.Equal(3, requestedAt.Count);
        // The tolerance of 0.05 is three frames at 60 a second, as a request is noticed only at
        // the end of a frame.
        for (int i = 0; i < 3; i++) Assert.InRange(requestedAt[i], 0.5 + 5 * (i + 1) - 0.05, 0.5 + 5 * (i + 1) + 0.05);
        Assert.False(KorvaAdController.Instance!.IsBannerShowing);
    }

    [Fact]
    public void A_placed_korva_banner_shows_on_the_character_screen_only()
    {
        var h = Start(configure: ads => ads.bannerAdType = BannerAdType.KORVA);
        var screens = OpenableScreens(h);
        // The first load is asked for at about 5.5 seconds and takes about one more, so the banner
        // is placed by 7.
        h.StepSeconds(7);
        // For this controller showing means placed: it is true while the overlay, with no
        // character screen open, displays nothing. Hiding the banner later also leaves it loaded.
        Assert.True(KorvaAdController.Instance!.IsBannerShowing);
        Assert.False(Overlay.IsBannerShown);
        screens.ships.SetActive(true);
        h.Step();
        Assert.Equal("Korva", Overlay.BannerNetwork);
        screens.ships.SetActive(false);
        h.Step();
        Assert.False(Overlay.IsBannerShown);
        Assert.True(h.App.Ads.Korva.Banner.IsLoaded);
    }

    [Fact]
    public void A_korva_video_that_was_not_ready_still_ends_the_revive()
    {
        var h = Start(ads: NoFill, configure: ads => ads.listRewardedAdType = new List<RewardedAdType> { RewardedAdType.KORVA });
        h.StepSeconds(1.5);
        CrashIntoRevive(h);
        // Calls the controller directly, past the readiness query that would have refused. A video
        // that cannot be shown must still report an end without a reward, or the run would stay on
        // the revive screen.
        KorvaAdController.Instance!.ShowRewardedVideo(0.2f);
        h.StepSeconds(0.3);
        Assert.Equal(GameState.GameOver, h.Game.GameState);
    }

    [Fact]
    public void The_end_of_a_korva_interstitial_reports_nothing_and_its_placement_loads_again()
    {
        var h = Start(configure: ads => ads.bannerAdType = BannerAdType.NONE);
        h.StepSeconds(1.5);
        Assert.True(KorvaAdController.Instance!.IsInterstitialReady());
        KorvaAdController.Instance.ShowInterstitial(0f);
        h.Step(2);
        Assert.Equal(FullWindowAdKind.Interstitial, Overlay.Current!.Kind);
        // Waits at most 600 frames for the interstitial to close by itself.
        Assert.True(h.Host.StepUntil(() => !Overlay.IsShowingFullWindow, 60 * 10));
        // An interstitial must leave IsCalledback unset, or AdManager would take its end for the
        // outcome of a video.
        Assert.False(AdManager.Instance!.IsCalledback);
        Assert.False(KorvaAdController.Instance.IsInterstitialReady());
        // The placement is empty right after closing and is ready again once a load of about a
        // second has passed.
        h.StepSeconds(1.2);
        Assert.True(KorvaAdController.Instance.IsInterstitialReady());
    }

    /// <summary>
    /// Uses the screens UIManager already has and puts empty objects in place of missing ones. Both
    /// are hidden before they are returned, so a test decides which one opens and when.
    /// </summary>
    private static (GameObject upgrade, GameObject ships) OpenableScreens(GameHarness h)
    {
        var ui = UIManager.Instance!;
        ui.upgradeUI ??= h.World.CreateObject("Upgrade screen");
        ui.shipSelectionUI ??= h.World.CreateObject("Character screen");
        ui.upgradeUI.SetActive(false);
        ui.shipSelectionUI.SetActive(false);
        return (ui.upgradeUI, ui.shipSelectionUI);
    }
}
