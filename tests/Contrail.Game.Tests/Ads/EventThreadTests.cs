/*
 * Checks the boundary between the ad networks, which raise events on a thread of their own, and
 * the game, which acts on them in its frame loop. The tests start a game through AdTestKit, attach
 * small listeners to the simulated Korva network and step time until its events have fired. They
 * then look at which threads were used, which errors reached the world or the log, and whether the
 * loop kept running. One test leaves the networks out and races AdManager's outcome hand-over
 * directly between two threads.
 */
using Contrail.Game.Ads;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Run;
using Contrail.Game.Scene;
using static Contrail.Game.Tests.Ads.AdTestKit;

namespace Contrail.Game.Tests.Ads;

public class EventThreadTests
{
    [Fact]
    public void An_outcome_reported_from_another_thread_is_never_seen_before_its_reward_flag()
    {
        var h = Start();
        var ads = AdManager.Instance!;
        const int Showings = 1_000_000;
        int mismatches = 0;
        var reporter = new Thread(() =>
        {
            for (int i = 0; i < Showings; i++)
            {
                // One video at a time: the next closes only after the game has taken the last outcome.
                while (ads.IsCalledback) Thread.SpinWait(1);
                // Even showings are rewarded and odd ones are not, so a flag left over from the
                // showing before has the wrong value and shows up as a mismatch.
                ads.OnRewardedVideoClosed(i % 2 == 0);
            }
        });
        reporter.Start();
        // Both loops run the same number of times and rely on a one-for-one hand-over; a lost
        // outcome would leave this loop spinning.
        for (int i = 0; i < Showings; i++)
        {
            bool rewarded;
            while (!ads.TryTakeOutcome(out rewarded)) Thread.SpinWait(1);
            if (rewarded != (i % 2 == 0)) mismatches++;
        }
        reporter.Join();
        Assert.Equal(0, mismatches);
    }

    [Fact]
    public void The_networks_raise_their_events_on_their_own_thread_and_the_game_acts_on_the_main_thread()
    {
        var h = Start();
        int main = Environment.CurrentManagedThreadId;
        var eventThreads = new HashSet<int>();
        var stateThreads = new HashSet<int>();
        h.App.Ads.Korva.AddListener(new ThreadRecorder(eventThreads));
        // The handler runs on whichever thread changes the state, so a state set straight from a
        // network event would add a second id.
        GameManager.GameStateChanged += _ => stateThreads.Add(Environment.CurrentManagedThreadId);
        h.StepSeconds(1.5);
        CrashIntoRevive(h);
        Assert.True(AdManager.Instance!.IsRewardedVideoAdReady());
        Contrail.Game.UI.UIManager.Instance!.ReviveBtn();
        // Long enough for the video to run to its end and for the game to take the reward and
        // leave the revive screen.
        h.StepSeconds(14);
        Assert.Equal(GameState.Playing, h.Game.GameState);
        Assert.True(h.Game.IsRevived);
        Assert.Equal(new[] { h.App.Ads.Korva.Network.EventThreadId }, eventThreads);
        Assert.DoesNotContain(main, eventThreads);
        Assert.Equal(new[] { main }, stateThreads);
    }

    [Fact]
    public void A_handler_that_fails_on_the_event_thread_is_reported_to_the_frame_loop_and_the_game_goes_on()
    {
        var h = Start();
        var errors = new List<Exception>();
        h.World.Error += (_, e) => errors.Add(e);
        h.App.Ads.Korva.AddListener(new Failing());
        h.StepSeconds(1.5);
        // The listener's own exception arrives wrapped, so it is looked for as the inner one.
        Assert.Contains(errors, e => e.InnerException is InvalidTimeZoneException);
        Assert.True(KorvaAdController.Instance!.IsRewardedVideoReady());
        h.Play();
        h.StepSeconds(1);
        Assert.Equal(GameState.Playing, h.Game.GameState);
    }

    [Fact]
    public void A_handler_that_calls_back_into_its_network_from_the_event_thread_does_not_hang_the_game()
    {
        var h = Start();
        var listener = new ShowsWhenReady(h.App.Ads.Korva);
        h.App.Ads.Korva.AddListener(listener);
        // Stepping runs on a second thread so that a deadlock becomes a failed Join after 20
        // seconds; as a background thread it can't keep the test process alive.
        var stepping = new Thread(() => h.StepSeconds(1.5)) { IsBackground = true };
        stepping.Start();
        Assert.True(stepping.Join(TimeSpan.FromSeconds(20)), "the event thread waited on itself");
        Assert.Contains(ShowResult.Failed, listener.Finishes);
    }

    [Fact]
    public void An_error_inside_a_frame_is_logged_with_its_stack_and_the_error_inside_it()
    {
        var app = new Contrail.Engine.Services.HeadlessAppServices(Path.GetTempPath(), TextWriter.Null);
        var session = GameSession.Start(new Contrail.Engine.Storage.MemorySettingsStore(), new Contrail.Engine.Audio.RecordingAudioBackend(), app, 1,
            new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.Zero, new GameOptions { StartAtOnce = true, Ads = Fill }, null);
        session.Game.Ads.Korva.AddListener(new Failing());
        var utc = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // 90 frames of 1/60 s make 1.5 seconds, and the clock passed in moves along by 166,666
        // ticks a frame.
        for (int i = 0; i < 90; i++) session.RunFrame(1f / 60, 1f / 60, utc = utc.AddTicks(TimeSpan.TicksPerSecond / 60), null);
        session.Game.Shutdown();

        // Message, exception type and stack must share one log entry, and the failure must be
        // logged once.
        string line = Assert.Single(app.LogLines, l => l.Contains("a faulty listener"));
        Assert.Contains(nameof(InvalidTimeZoneException), line);
        Assert.Contains(" at ", line);
    }

    /// <summary>Asks for a placement there is none of as soon as any is ready, from inside the ready event.</summary>
    private sealed class ShowsWhenReady : Contrail.Game.Ads.Simulated.IKorvaAdsListener
    {
        private readonly KorvaSdk _sdk;
        private bool _asked;

        public ShowsWhenReady(KorvaSdk sdk) => _sdk = sdk;

        public List<ShowResult> Finishes { get; } = new();

        public void OnKorvaAdsReady(string placementId)
        {
            if (_asked) return;
            // Set before Show, so a ready event raised while Show is running can't ask again.
            _asked = true;
            _sdk.Show("no-such-placement");
        }

        public void OnKorvaAdsDidError(string message) { }
        public void OnKorvaAdsDidStart(string placementId) { }
        public void OnKorvaAdsDidFinish(string placementId, ShowResult showResult) => Finishes.Add(showResult);
    }

    /// <summary>
    /// Throws from the ready event only; the tests recognise the failure by its exception type or
    /// its message.
    /// </summary>
    private sealed class Failing : Contrail.Game.Ads.Simulated.IKorvaAdsListener
    {
        public void OnKorvaAdsReady(string placementId) => throw new InvalidTimeZoneException("a faulty listener");
        public void OnKorvaAdsDidError(string message) { }
        public void OnKorvaAdsDidStart(string placementId) { }
        public void OnKorvaAdsDidFinish(string placementId, Contrail.Game.Ads.Simulated.ShowResult showResult) { }
    }

    private sealed class ThreadRecorder : Contrail.Game.Ads.Simulated.IKorvaAdsListener
    {
        private readonly HashSet<int> _threads;

        public ThreadRecorder(HashSet<int> threads) => _threads = threads;

        public void OnKorvaAdsReady(string placementId) => Record();
        public void OnKorvaAdsDidError(string message) => Record();
        public void OnKorvaAdsDidStart(string placementId) => Record();
        public void OnKorvaAdsDidFinish(string placementId, Contrail.Game.Ads.Simulated.ShowResult showResult) => Record();

        private void Record()
        {
            // HashSet is not thread-safe, and the recorder assumes nothing about which thread
            // calls it.
            lock (_threads) _threads.Add(Environment.CurrentManagedThreadId);
        }
    }
}
