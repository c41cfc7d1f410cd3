using Contrail.Engine.Audio;
using Contrail.Engine.Input;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.History;
using Contrail.Game.Progression;
using Contrail.Game.Replays;
using Contrail.Game.Run;
using Contrail.Game.Scene;

namespace Contrail.Game.Tests.Replays;

/// <summary>
/// A session of several runs as the window keeps it: every run's replay holds that run alone, from the scene load
/// before it, and plays it again exactly, although the runs before it changed coins, levels, counts and ads.
/// </summary>
public class RunReplayTests
{
    private static readonly DateTime Start = new(2026, 7, 3, 9, 0, 0, DateTimeKind.Utc);
    private const float Delta = 1f / 60;

    /// <summary>
    /// An autopilot session with ads that fill (so a crash offers a video to revive, and every third game over
    /// shows an interstitial), recorded as the window records it. Between runs, once the run is handed over and
    /// before the restart, a level is bought, as a player might between runs.
    /// </summary>
    public static (string Folder, List<RunEntry> History, List<string> Log) Fly(int seed, int runs, int mostFrames = 60 * 60 * 40,
        Func<int, float>? leaveAfter = null, int homeOnRun = 0)
    {
        var folder = Directory.CreateTempSubdirectory("contrail-run-replays").FullName;
        var log = new List<string>();
        var options = new GameOptions { Autopilot = true, StartAtOnce = true, Ads = AdNetworkSettings.For(AdFill.Fill) };
        var store = new MemorySettingsStore();
        store.SetInt(CoinManager.PPK_COINS, 400);
        var saved = store.Content();
        var session = GameSession.Start(store, new RecordingAudioBackend(), new HeadlessAppServices(folder, TextWriter.Null), seed, Start,
            TimeSpan.Zero, options, null, (_, e) => throw e);
        var header = RunRecording.Header("test", seed, Start, TimeSpan.Zero, null, options, saved);
        var recorder = SessionRecorder.Start(folder, header, RunHistory.Load(folder, log.Add), m => { lock (log) log.Add(m); });
        var utc = Start;
        int bought = 0;
        int flown = 0, leaving = -1, loads = session.World.Scenes.LoadCount;
        var input = session.World.Input;
        for (int i = 0; i < mostFrames && session.Game.Runs.Finished < runs; i++)
        {
            utc = utc.AddTicks(TimeSpan.TicksPerSecond / 60);
            // Some runs are left through the pause screen: the pause key, then Down to Restart and Confirm, a key a frame.
            bool flying = GameManager.Instance?.GameState == GameState.Playing;
            flown = flying ? flown + 1 : 0;
            // Tried again every five seconds: a first-run lesson card takes the first key pressed.
            int after = leaveAfter is null ? -1 : (int)(leaveAfter(GameManager.Runs) * 60);
            if (after >= 0 && leaving < 0 && flying && flown >= after && (flown - after) % 300 == 0) leaving = 0;
            // Three times Down reaches Home instead: the start screen, whose Play the autopilot presses.
            bool home = GameManager.Runs == homeOnRun;
            input.SetKey(Key.Pause, leaving == 0);
            input.SetKey(Key.Down, leaving == 20 || (home && (leaving == 26 || leaving == 32)));
            input.SetKey(Key.Confirm, leaving == 40);
            if (leaving >= 0 && ++leaving > 41) leaving = -1;
            session.RunFrame(Delta, Delta, utc, null);
            recorder.AfterFrame(new ReplayFrame(Delta, Delta, utc.Ticks, 540, 960, session.World.Input.Snapshot()), session.Game);
            bool loaded = session.World.Scenes.LoadCount != loads;
            loads = session.World.Scenes.LoadCount;
            // Only on a game-over screen: a run left through the pause screen is handed over by the load itself.
            if (session.Game.Runs.Finished > bought && loaded) bought = session.Game.Runs.Finished;
            if (session.Game.Runs.Finished > bought && GameManager.Instance?.GameState == GameState.GameOver)
            {
                bought = session.Game.Runs.Finished;
                // What the shop does: the price leaves the wallet and the level goes up, in the store the run reads.
                CoinManager.Instance!.RemoveCoins(10 * bought);
                store.SetInt(DataController.ST_Level_PPK, DataController.Get_ST_Level(store) + 1);
            }
        }
        Assert.True(recorder.Close(TimeSpan.FromSeconds(20)), "the recorder did not finish");
        return (folder, RunHistoryFile.Read(folder, log.Add), log);
    }

    /// <summary>Plays a kept replay alone, with the ads answering as they did, and gives its verdict and end.</summary>
    public static (string Verdict, GameReport End, ReplayFile File) Replay(string folder, string name)
    {
        var file = ReplayFile.Read(Path.Combine(RunsFolder.PathIn(folder), name));
        using var saved = ReplayStore.Open(file.Header.SavedData);
        var playback = new ReplayPlayback(file, ReplayPlayback.StartSession(file, saved, new RecordingAudioBackend(),
            new HeadlessAppServices(saved.Folder, TextWriter.Null), AdNetworkSettings.For(AdFill.Fill)));
        while (!playback.Done) playback.Step(null);
        return (playback.Verdict(), playback.EndReport(), file);
    }

    [Fact]
    public void Every_run_of_a_session_replays_alone_from_its_own_start()
    {
        const int seed = 1;
        var (folder, history, log) = Fly(seed, runs: 4, mostFrames: 60 * 60 * 60);
        try
        {
            Assert.True(history.Count >= 4, $"only {history.Count} runs ended: {string.Join(" | ", log)}");
            Assert.DoesNotContain(log, line => line.Contains("also holds"));
            var levels = new List<int>();
            foreach (var run in history)
            {
                Assert.NotNull(run.Replay);
                var (verdict, end, file) = Replay(folder, run.Replay!);
                Assert.True(verdict == "same", $"run {run.RunNumber} of seed {seed} replays {verdict}: {end}");
                Assert.Equal(1, file.Outcome.Runs);
                Assert.Equal(1, end.Runs);
                Assert.Equal("GameOver", end.State);
                Assert.Equal(run.Seconds, end.Score);
                // A later run starts from the runs before it, not from the program's start.
                Assert.Equal(run.RunNumber > 1, file.Header.Carried is not null);
                using (var store = ReplayStore.Open(file.Header.SavedData))
                    levels.Add(store.Store.GetInt(DataController.ST_Level_PPK, 1));
            }
            // The levels bought between runs are in the next run's starting data; the replays share no frames.
            Assert.Equal(Enumerable.Range(1, history.Count).Select(i => Math.Min(i, DataController.Max_ST_Level)), levels);
            Assert.Contains(history, run => run.Revived);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Runs_left_through_the_pause_screen_replay_alone_even_with_an_interstitial_on_its_way()
    {
        // The second run goes home, so the third starts from the start screen. The third game over asks for an interstitial a moment later; the restart's load comes first, so the
        // fourth run starts with the interstitial on its way and shows it.
        var (folder, history, log) = Fly(seed: 5, runs: 4, leaveAfter: run => 10f + 7f * run, homeOnRun: 2);
        try
        {
            Assert.True(history.Count >= 4, $"only {history.Count} runs ended: {string.Join(" | ", log)}");
            Assert.DoesNotContain(log, line => line.Contains("also holds"));
            Assert.All(history, run => Assert.InRange(run.Seconds, 10 + 7 * run.RunNumber, 30 + 7 * run.RunNumber));
            foreach (var run in history)
            {
                var (verdict, end, file) = Replay(folder, run.Replay!);
                Assert.True(verdict == "same", $"run {run.RunNumber} replays {verdict}: {end} but was {file.Outcome}");
                Assert.Equal(1, end.Runs);
                Assert.Equal(run.Seconds, end.Score);
                Assert.Equal(run.RunNumber == 4 ? 1 : 0, end.InterstitialsShown);
            }
            // The run after going home starts from the start screen (whose Play the autopilot presses at once), not a restart.
            var third = ReplayFile.Read(Path.Combine(RunsFolder.PathIn(folder), history[2].Replay!));
            using var saved = ReplayStore.Open(third.Header.SavedData);
            var session = ReplayPlayback.StartSession(third, saved, new RecordingAudioBackend(), new HeadlessAppServices(saved.Folder, TextWriter.Null),
                AdNetworkSettings.For(AdFill.Fill));
            new ReplayPlayback(third, session).Step(null);
            Assert.False(GameManager.isRestart);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
