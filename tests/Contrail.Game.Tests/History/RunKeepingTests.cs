/*
 * Flies whole autopilot runs, keeps them as history and replays, and plays the best one back to
 * see that it ends as recorded. Fly drives a session and its recorder side by side, frame by
 * frame, and returns once the recorder has closed. The test then compares the history file, the
 * runs folder and the game's best score with each other, opens the best run's replay in a separate
 * store, and checks that the player's folder is unchanged.
 */
using Contrail.Engine.Audio;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.History;
using Contrail.Game.Replays;
using Contrail.Game.Run;
using Contrail.Game.Scene;

namespace Contrail.Game.Tests.History;

public class RunKeepingTests
{
    private static readonly DateTime Start = new(2026, 5, 2, 18, 0, 0, DateTimeKind.Utc);
    private const float Delta = 1f / 60;

    /// <summary>An autopilot session, without ads so that every crash ends its run, recorded as the window records it.</summary>
    private static (List<string> Log, int Finished, int BestScore) Fly(string folder, int seed, int runs, int mostFrames)
    {
        var log = new List<string>();
        var options = new GameOptions { Autopilot = true, StartAtOnce = true, Ads = AdNetworkSettings.For(AdFill.Off) };
        var app = new HeadlessAppServices(folder, TextWriter.Null);
        var store = new MemorySettingsStore();
        // The error callback rethrows, so that an exception inside a frame fails the test.
        var session = GameSession.Start(store, new RecordingAudioBackend(), app, seed, Start, TimeSpan.Zero, options, null, (_, e) => throw e);
        // The header repeats the seed, start time, offset and options given to the session; a
        // playback needs the same ones to run the same way.
        var header = RunRecording.Header("test", seed, Start, TimeSpan.Zero, null, options, Array.Empty<byte>());
        // The recorder's messages are added under a lock, so the list stays whole if they come
        // from another thread.
        var recorder = SessionRecorder.Start(folder, header, RunHistory.Load(folder, log.Add), m => { lock (log) log.Add(m); });
        var utc = Start;
        for (int i = 0; i < mostFrames && session.Game.Runs.Finished < runs; i++)
        {
            // Integer division gives 166,666 ticks, slightly under a sixtieth of a second. The
            // recorded frame must carry this same value, not one worked out from Delta.
            utc = utc.AddTicks(TimeSpan.TicksPerSecond / 60);
            session.RunFrame(Delta, Delta, utc, null);
            // Called after the session has run the frame, with the same deltas and time, so the
            // recorder sees the game as that frame left it.
            recorder.AfterFrame(new ReplayFrame(Delta, Delta, utc.Ticks, 540, 960, session.World.Input.Snapshot()), session.Game);
        }
        // The files are read only after this: closing waits up to 20 seconds for the recorder to
        // finish.
        Assert.True(recorder.Close(TimeSpan.FromSeconds(20)), "the recorder did not finish");
        return (log, session.Game.Runs.Finished, store.GetInt(Contrail.Game.Progression.ScoreManager.BESTSCORE));
    }

    [Fact]
    public void Autopilot_runs_fill_the_history_and_the_best_run_watched_again_ends_exactly_as_recorded()
    {
        var folder = Directory.CreateTempSubdirectory("contrail-run-keeping").FullName;
        // At most 144,000 frames, 40 minutes of play at 60 a second; the loop stops sooner once
        // two runs have ended.
        var (log, finished, bestScore) = Fly(folder, seed: 1, runs: 2, mostFrames: 60 * 60 * 40);
        Assert.True(finished >= 2, $"only {finished} runs ended");

        var history = RunHistoryFile.Read(folder, log.Add);
        Assert.Equal(finished, history.Count);
        Assert.All(history, run =>
        {
            Assert.Equal("Swift", run.Aircraft);
            // A run whose replay would last over a quarter of an hour is kept without one; the history keeps every run.
            if (run.Replay is not null) Assert.True(File.Exists(Path.Combine(RunsFolder.PathIn(folder), run.Replay)), run.Replay);
        });
        if (history.Any(run => run.Replay is null)) Assert.Contains(log, line => line.Contains("without replays"));
        // Seconds times 60 gives frames, the unit of the session limit.
        Assert.All(history.Where(run => run.Replay is not null), run => Assert.True(run.Seconds * 60 < SessionRecorder.MostSessionFrames, $"{run.Seconds} s kept a replay"));
        Assert.Contains(history, run => run.Coins > 0 && run.PowerUps > 0);
        // The history's times are the game's own: its longest run is the best time the game keeps.
        Assert.Equal(bestScore, history.Max(run => run.Seconds));
        Assert.Equal(new[] { 1, 2 }, history.Select(r => r.RunNumber).Take(2));
        // Only the kept replays remain: no session file, no leftovers.
        Assert.Equal(history.Where(r => r.Replay is not null).Select(r => r.Replay!).Order(),
            Directory.GetFiles(RunsFolder.PathIn(folder)).Select(Path.GetFileName).Order());

        // The replay's name is used below, so the best is chosen among runs that kept one.
        var best = RunsFolder.BestPerAircraft(history, withReplay: true)["Swift"];
        // Takes the bytes of the files directly in the folder, not those in subfolders, to compare
        // after the playback.
        var settingsBefore = Directory.GetFiles(folder).ToDictionary(f => f, File.ReadAllBytes);
        var file = ReplayFile.Read(Path.Combine(RunsFolder.PathIn(folder), best.Replay!));
        // The playback gets its saved data and its folder from this store, which keeps its writes
        // away from the player's.
        using (var saved = ReplayStore.Open(file.Header.SavedData))
        {
            var playback = new ReplayPlayback(file, ReplayPlayback.StartSession(file, saved, new RecordingAudioBackend(),
                new HeadlessAppServices(saved.Folder, TextWriter.Null), AdNetworkSettings.For(AdFill.Off)));
            // Fast-forward to the run, as the watch player does, then play it through.
            while (!playback.Done && !(GameManager.Runs == best.RunNumber && GameManager.Instance?.GameState == GameState.Playing)) playback.Step(null);
            // The loop above also ends when the recording runs out, so this tells a run that was
            // reached from one that was not.
            Assert.False(playback.Done, "the run never started in its replay");
            while (!playback.Done) playback.Step(null);
            Assert.Equal("same", playback.Verdict());
            var end = playback.Session.Game.Report();
            Assert.Equal("GameOver", end.State);
            // The history's seconds and the replayed score are the same measure, so they must
            // match exactly.
            Assert.Equal(best.Seconds, end.Score);
        }
        // Watching wrote nothing into the player's folder.
        Assert.Equal(settingsBefore.Keys.Order(), Directory.GetFiles(folder).Order());
        foreach (var (path, bytes) in settingsBefore) Assert.Equal(bytes, File.ReadAllBytes(path));
    }
}
