/*
 * Runs the game scene on simulated ad networks and checks when interstitials come, which network
 * serves a video, and what a video's outcome does to the run and the wallet. Start applies a
 * test's ad settings before the first frame; stepping the harness then lets loads, delays and
 * closings happen in simulated time. Most tests wait 1.5 seconds first, since a load takes about a
 * second. State is read through AdManager.Instance, which survives scene loads, and through the
 * request counters of the simulated networks.
 */
using Contrail.Game.Ads;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Progression;
using Contrail.Game.Run;
using static Contrail.Game.Tests.Ads.AdTestKit;

namespace Contrail.Game.Tests.Ads;

public class AdManagerTests
{
    /// <summary>
    /// With a count of 3 the ad comes at the third and sixth game over; a count of 1 or less means
    /// every game over. A rule without networks shows nothing.
    /// </summary>
    [Theory]
    [InlineData(3, true, new[] { 3, 6 })]
    [InlineData(1, true, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(0, true, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(-2, true, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(3, false, new int[0])]
    public void Interstitials_come_at_every_nth_game_over_of_a_rule(int count, bool withNetwork, int[] expectedAt)
    {
        var networks = withNetwork ? new[] { InterstitialAdType.ADMOB } : Array.Empty<InterstitialAdType>();
        var h = Start(configure: ads =>
        {
            ads.bannerAdType = BannerAdType.NONE;
            ads.listShowInterstitialAdConfig = new List<ShowAdConfig> { Rule(count, networks) };
        });
        h.StepSeconds(1.5);
        var shownAt = new List<int>();
        for (int entry = 1; entry <= 6; entry++)
        {
            int before = h.App.Ads.InterstitialsShown;
            h.Game.GameOver();
            // The rule's delay is 0.2 seconds, so 0.3 is enough for the ad to have appeared.
            h.StepSeconds(0.3);
            if (h.App.Ads.InterstitialsShown > before) shownAt.Add(entry);
            // The interstitial closes by itself after its length; the next load takes a second more.
            h.StepSeconds(10);
            // Loading the active scene again starts the next run, so that the next GameOver is a
            // new entry into that state.
            h.Game.LoadScene(h.World.Scenes.ActiveSceneName, 0f);
            h.Step(3);
        }
        Assert.Equal(expectedAt, shownAt);
        int expectedCount = count;
        // Six game overs are two whole rounds of 3, so the countdown is back at its start, also
        // for the rule without networks. Counts of 0 and -2 are reset to just those values.
        Assert.Equal(new[] { expectedCount }, AdManager.Instance!.ShowAdCounts);
    }

    [Fact]
    public void A_rule_shows_its_interstitial_only_after_its_delay_and_the_first_ready_network_wins()
    {
        var h = Start(configure: ads =>
        {
            ads.bannerAdType = BannerAdType.NONE;
            ads.listShowInterstitialAdConfig = new List<ShowAdConfig> { Rule(1, InterstitialAdType.KORVA, InterstitialAdType.ADMOB) };
        });
        h.StepSeconds(1.5);
        h.Game.GameOver();
        // 0.15 seconds is short of the 0.2 delay, and the further 0.1 goes past it. Both networks
        // are ready by then, so the order of the list decides.
        h.StepSeconds(0.15);
        Assert.False(Overlay.IsShowingFullWindow);
        h.StepSeconds(0.1);
        Assert.Equal("Korva", Overlay.Current!.NetworkName);
        Assert.Equal(FullWindowAdKind.Interstitial, Overlay.Current.Kind);
    }

    [Fact]
    public void An_admob_interstitial_still_loading_when_its_rule_fires_shows_nothing_and_is_requested_again()
    {
        var h = Start(configure: ads =>
        {
            ads.bannerAdType = BannerAdType.NONE;
            ads.listShowInterstitialAdConfig = new List<ShowAdConfig> { Rule(1, InterstitialAdType.ADMOB) };
        });
        // There is no wait for loading here: the interstitial requested at the start is still on
        // its way when the rule fires 0.2 seconds after the game over. The miss creates one more.
        int created = h.App.Ads.Admob.InterstitialsCreated;
        Assert.Equal(1, created);
        h.Game.GameOver();
        h.StepSeconds(0.5);
        Assert.Equal(0, h.App.Ads.InterstitialsShown);
        Assert.Equal(created + 1, h.App.Ads.Admob.InterstitialsCreated);
    }

    [Theory]
    [InlineData(true, true, RewardedAdType.KORVA, false)]
    [InlineData(false, true, RewardedAdType.ADMOB, true)]
    [InlineData(true, false, RewardedAdType.KORVA, false)]
    public void The_first_ready_network_of_the_list_serves_the_video_and_later_ones_are_not_asked(
        bool korvaFills, bool admobFills, RewardedAdType expected, bool admobAsked)
    {
        var h = Start(beforeFirstFrame: app =>
        {
            if (!korvaFills) app.Ads.Korva.Network.Settings = NoFill;
            if (!admobFills) app.Ads.Admob.Network.Settings = NoFill;
        });
        h.StepSeconds(1.5);
        int requests = h.App.Ads.Admob.RewardBasedVideo.LoadRequests;
        Assert.True(AdManager.Instance!.IsRewardedVideoAdReady());
        Assert.Equal(expected, AdManager.Instance.ReadyAdType);
        // AdMob gets a new load request only when it is asked and has no video. That adds 0 in
        // these three rows: it is not asked in the first and third, and it has a video in the
        // second. A change in the counter would show that a later network was asked needlessly.
        Assert.Equal(requests + (admobAsked && !admobFills ? 1 : 0), h.App.Ads.Admob.RewardBasedVideo.LoadRequests);
    }

    [Fact]
    public void With_no_network_ready_the_query_fails_keeps_its_choice_and_asks_admob_for_a_new_video()
    {
        var h = Start(ads: NoFill);
        h.StepSeconds(1.5);
        // Read after the first load has had time to fail, so that the one extra request below
        // comes from the query itself.
        int requests = h.App.Ads.Admob.RewardBasedVideo.LoadRequests;
        Assert.False(AdManager.Instance!.IsRewardedVideoAdReady());
        Assert.Equal(RewardedAdType.KORVA, AdManager.Instance.ReadyAdType);
        Assert.Equal(requests + 1, h.App.Ads.Admob.RewardBasedVideo.LoadRequests);
    }

    [Theory]
    [InlineData(AdFill.Fill)]
    [InlineData(AdFill.NoFill)]
    [InlineData(AdFill.Off)]
    public void An_empty_rewarded_list_or_networks_that_never_fill_offer_no_video(AdFill fill)
    {
        // With networks that fill, the empty list alone must stop the video; in the other two
        // cases the list is left as it was.
        var h = Start(ads: AdNetworkSettings.For(fill),
            configure: ads => { if (fill == AdFill.Fill) ads.listRewardedAdType = new List<RewardedAdType>(); });
        for (int i = 0; i < 4; i++)
        {
            h.StepSeconds(3);
            Assert.False(AdManager.Instance!.IsRewardedVideoAdReady());
        }
    }

    /// <summary>
    /// The cases pair a state with an outcome: only a rewarded video on the revive screen puts the
    /// run back into play, an unrewarded one there ends it, and the other two states stay as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData(GameState.Revive, true, GameState.Playing)]
    [InlineData(GameState.Revive, false, GameState.GameOver)]
    [InlineData(GameState.GameOver, false, GameState.GameOver)]
    [InlineData(GameState.Playing, false, GameState.Playing)]
    public void The_outcome_of_a_video_is_acted_on_in_the_next_frame_by_the_state_of_the_run(
        GameState state, bool rewarded, GameState expected)
    {
        var h = Start();
        h.Play();
        if (state == GameState.Revive) h.Game.Revive();
        if (state == GameState.GameOver) h.Game.GameOver();
        h.Step();
        int coins = CoinManager.Instance!.Coins;
        AdManager.Instance!.OnRewardedVideoClosed(rewarded);
        // Closing the video only records the outcome; the state changes in the step that follows.
        // That step clears IsCalledback, so the outcome is used once, but leaves IsRewarded
        // readable.
        Assert.Equal(state, h.Game.GameState);
        h.Step();
        Assert.Equal(expected, h.Game.GameState);
        Assert.Equal(state == GameState.Revive && rewarded, h.Game.IsRevived);
        Assert.False(AdManager.Instance.IsCalledback);
        Assert.Equal(rewarded, AdManager.Instance.IsRewarded);
        // The cases that go on are those without a reward on a run that is over, where the wallet
        // must stay the same even after time enough for a payout.
        if (expected == GameState.Playing) return;
        h.StepSeconds(5);
        Assert.Equal(coins, CoinManager.Instance.Coins);
    }

    [Fact]
    public void A_reward_on_the_game_over_screen_counts_coins_into_the_wallet_after_the_reward_delay()
    {
        var h = Start();
        h.Play();
        h.Game.GameOver();
        h.Step();
        int coins = CoinManager.Instance!.Coins;
        AdManager.Instance!.OnRewardedVideoClosed(true);
        h.Step();
        // Shortly after the reward the wallet is still untouched. The five seconds below cover
        // both the delay and the counting up, so the difference is the full sum.
        h.StepSeconds(0.15);
        Assert.Equal(coins, CoinManager.Instance.Coins);
        h.StepSeconds(5);
        int gained = CoinManager.Instance.Coins - coins;
        Assert.InRange(gained, 40, 75);
        Assert.Equal(0, gained % 5);
        Assert.Equal(GameState.GameOver, h.Game.GameState);
    }

    [Fact]
    public void The_coin_reward_is_one_of_forty_to_seventy_five_in_fives_and_never_eighty()
    {
        var h = Start();
        var seen = new SortedSet<int>();
        // With eight possible sums, 2000 draws make it next to certain that each turns up; the set
        // drops repeats and keeps them in ascending order.
        for (int i = 0; i < 2000; i++) seen.Add(AdManager.Instance!.DrawRewardCoins());
        Assert.Equal(new[] { 40, 45, 50, 55, 60, 65, 70, 75 }, seen);
    }

    [Fact]
    public void A_second_orchestration_brought_by_a_scene_load_removes_itself_and_the_countdowns_go_on()
    {
        var h = Start(configure: ads => ads.listShowInterstitialAdConfig = new List<ShowAdConfig> { Rule(3, InterstitialAdType.ADMOB) });
        var first = AdManager.Instance!;
        var admob = AdmobController.Instance;
        GameOverAndRestart(h);
        // The countdown goes from 3 to 2 and then to 1 across two scene loads. If a newly loaded
        // manager took over, it would begin again at 3.
        Assert.Equal(new[] { 2 }, first.ShowAdCounts);
        GameOverAndRestart(h);
        Assert.Same(first, AdManager.Instance);
        Assert.Same(admob, AdmobController.Instance);
        Assert.Equal(new[] { 1 }, first.ShowAdCounts);
        Assert.Single(h.World.Roots, r => r.Name == "AdManager");
        Assert.Equal(1, h.App.Ads.Admob.Initializations);
    }

    [Fact]
    public void The_autopilot_waits_for_an_interstitial_to_close_before_it_presses_restart()
    {
        // The harness is started directly because the kit's Start has no autopilot option, so the
        // rule is set here on the manager itself.
        var h = GameHarness.Start(autopilot: true, ads: Fill, beforeFirstFrame: _ =>
            AdManager.Instance!.listShowInterstitialAdConfig = new List<ShowAdConfig> { Rule(1, InterstitialAdType.KORVA) });
        h.StepSeconds(1.5);
        h.Game.GameOver();
        h.StepSeconds(0.5);
        Assert.True(Overlay.IsShowingFullWindow);
        var over = h.Game;
        h.StepSeconds(4);
        // A restart brings a new GameManager, so the same instance 4.5 seconds after the game over
        // means that restart has not been pressed. The wait below ends as soon as the instance
        // changes, or fails after 480 frames.
        Assert.Same(over, GameManager.Instance);
        Assert.True(h.Host.StepUntil(() => GameManager.Instance != over, 60 * 8));
        Assert.False(Overlay.IsShowingFullWindow);
    }

    [Fact]
    public void With_no_banner_network_no_banner_call_is_made()
    {
        var h = Start(configure: ads => ads.bannerAdType = BannerAdType.NONE);
        // Twelve seconds would be long enough for a Korva banner to be asked for twice, at about
        // 5.5 and 10.5 seconds.
        h.StepSeconds(12);
        Assert.Equal(0, h.App.Ads.Admob.BannerViewsCreated);
        Assert.Equal(0, h.App.Ads.Korva.Banner.LoadRequests);
    }
}
