/*
 * Plays the real game headlessly, with silent audio and a fixed clock, and hands back replay bytes
 * for the tests to submit. Record flies a chosen number of runs and returns them in one replay,
 * while RecordSession flies several and returns a replay for each. Both set up the header and the
 * GameSession from the same values, then loop: read the game state, choose keys from it, apply
 * them, run a frame and record it. SavedData makes starting data for Record, and Rewrite encodes
 * an existing replay again under a changed header. The files are made in uniquely named temporary
 * places and deleted before the bytes are returned.
 */
using Contrail.Engine.Audio;
using Contrail.Engine.Input;
using Contrail.Engine.Services;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Replays;
using Contrail.Game.Run;
using Contrail.Game.Scene;
using Contrail.Scores.Verification;

namespace Contrail.Scores.Tests;

/// <summary>
/// Records real runs the way the game does: a session on fresh saved data, steered by a fixed pattern of input,
/// each frame written as it is played, until the run ends in a game over.
/// </summary>
public static class ReplayMaker
{
    /// <summary>
    /// The loops read GameManager.Instance and GameManager.Runs through the type, not through their
    /// session, so two sessions playing at once could read each other's state. Test classes can run
    /// in parallel, so both recording methods hold this lock for the whole flight.
    /// </summary>
    private static readonly object OneSessionAtATime = new();

    /// <summary>A saved-data file holding these integers, as the game writes one.</summary>
    public static byte[] SavedData(params (string Key, int Value)[] values)
    {
        string folder = Path.Combine(Path.GetTempPath(), "contrail-saved-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner using closes the store before its file is read, and the finally removes
            // the folder only after that.
            using (var store = new Contrail.Engine.Storage.FileSettingsStore(folder, log: _ => { }))
            {
                foreach (var (key, value) in values) store.SetInt(key, value);
                store.Save();
            }
            return File.ReadAllBytes(Path.Combine(folder, Contrail.Engine.Storage.FileSettingsStore.DefaultFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A session of several runs kept as the game keeps them: each run's replay from the run recorder, which holds
    /// that run alone from the scene load before it. Returns every kept run with the time the game gave it.
    /// </summary>
    public static List<(int Run, int Seconds, byte[] Replay)> RecordSession(int seed, int runs, int turnEvery = 90)
    {
        lock (OneSessionAtATime)
        {
            string folder = Path.Combine(Path.GetTempPath(), "contrail-scores-session-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                using var saved = ReplayStore.Open([]);
                using var audio = new SilentAudioBackend();
                // The clock starts from the seed, not from the machine's time, so a recording can
                // be repeated: seed 7 starts at seven minutes past noon UTC.
                var start = new DateTime(2026, 6, 2, 12, 0, 0, DateTimeKind.Utc).AddMinutes(seed);
                var options = new GameOptions { Ads = AdNetworkSettings.For(AdFill.Fill) };
                // The header must name the same seed, start, offset and options as
                // GameSession.Start below, and the saved data the store was opened on, because a
                // replay is flown again from its header.
                var header = RunRecording.Header(GameVersion.Text, seed, start, TimeSpan.Zero, null, options, []);
                var session = GameSession.Start(saved.Store, audio, new HeadlessAppServices(saved.Folder, TextWriter.Null), seed, start, TimeSpan.Zero,
                    options, null, (_, _) => { });
                var log = new List<string>();
                // Messages from the recorder are added under a lock on the list, so calls from
                // another thread cannot corrupt it.
                var recorder = SessionRecorder.Start(folder, header, Contrail.Game.History.RunHistory.Load(folder, log.Add), m => { lock (log) log.Add(m); });
                var now = start;
                int overFrames = 0;
                // The limit of 108,000 frames, 30 minutes at 60 a second, ends the loop even if
                // the runs never finish.
                for (int frame = 0; frame < 60 * 60 * 30 && session.Game.Runs.Finished < runs; frame++)
                {
                    var state = GameManager.Instance?.GameState;
                    // Counts game-over frames in a row, so that Confirm is held back until more
                    // than 60 have passed.
                    overFrames = state == GameState.GameOver ? overFrames + 1 : 0;
                    int keys = 0;
                    // Integer division makes bands of turnEvery frames: with 90, frames 0 to 89
                    // bank left, 90 to 179 right, 180 to 269 press nothing, and then it repeats.
                    // Confirm is held for 3 frames in every 40, so it is released between presses.
                    if (state == GameState.Playing) keys = (frame / turnEvery) % 3 == 0 ? 1 << (int)Key.Left : (frame / turnEvery) % 3 == 1 ? 1 << (int)Key.Right : 0;
                    else if ((state == GameState.Prepare || (state == GameState.GameOver && overFrames > 60)) && frame % 40 < 3) keys = 1 << (int)Key.Confirm;
                    var input = new InputSnapshot(default, false, keys, default);
                    session.World.Drawing.ScreenWidth = 540;
                    session.World.Drawing.ScreenHeight = 960;
                    session.World.Input.Apply(input);
                    now = now.AddTicks(TimeSpan.TicksPerSecond / 60);
                    session.RunFrame(1f / 60f, 1f / 60f, now, null);
                    // Records the snapshot the world's input gives after the frame, not the one
                    // applied to it.
                    recorder.AfterFrame(new ReplayFrame(1f / 60f, 1f / 60f, now.Ticks, 540, 960, session.World.Input.Snapshot()), session.Game);
                }
                // Settle and a successful Close must come before the folder is read, since the
                // recorder may still be writing until then.
                recorder.Settle(session.Game);
                if (!recorder.Close(TimeSpan.FromSeconds(20))) throw new InvalidOperationException("the run recorder did not finish");
                var kept = new List<(int, int, byte[])>();
                foreach (var entry in Contrail.Game.History.RunHistoryFile.Read(folder, log.Add))
                {
                    // A missing replay fails here with the collected log, so the cause shows up in
                    // the test's output.
                    if (entry.Replay is null) throw new InvalidOperationException($"run {entry.RunNumber} kept no replay: {string.Join(" | ", log)}");
                    kept.Add((entry.RunNumber, entry.Seconds, File.ReadAllBytes(Path.Combine(Contrail.Game.History.RunsFolder.PathIn(folder), entry.Replay))));
                }
                return kept;
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>A replay written again by the game's own recorder with a changed header: a forgery whose checksum is right.</summary>
    public static byte[] Rewrite(byte[] replay, Func<ReplayHeader, ReplayHeader> change)
    {
        // Frames and outcome are copied as they were and only the header changes, so the claimed
        // outcome still belongs to the old starting state.
        var file = ReplayFile.FromBytes(replay);
        string path = Path.Combine(Path.GetTempPath(), "contrail-scores-forged-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            using (var recorder = ReplayRecorder.Start(path, change(file.Header)))
            {
                foreach (var frame in file.Frames) recorder.Record(frame);
                recorder.Finish(file.Outcome);
            }
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <param name="runs">Runs to play, pressing Confirm on each game-over screen to fly again.</param>
    /// <param name="hitch">When above 0, every 300th frame lasts this long, as a window's hitch does, and is flown as the window flies it.</param>
    public static byte[] Record(int seed, int runs = 1, float frameSeconds = 1f / 60f, int turnEvery = 90, byte[]? savedData = null, float hitch = 0f)
    {
        savedData ??= [];
        lock (OneSessionAtATime)
        {
            string path = Path.Combine(Path.GetTempPath(), "contrail-scores-tests-" + Guid.NewGuid().ToString("N") + ".replay");
            try
            {
                using var saved = ReplayStore.Open(savedData);
                using var audio = new SilentAudioBackend();
                var start = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc).AddMinutes(seed);
                var options = new GameOptions { Ads = AdNetworkSettings.For(AdFill.Fill) };
                var header = RunRecording.Header(GameVersion.Text, seed, start, TimeSpan.Zero, null, options, savedData);
                var session = GameSession.Start(saved.Store, audio, new HeadlessAppServices(saved.Folder, TextWriter.Null), seed, start, TimeSpan.Zero,
                    options, null, (_, _) => { });
                using var recorder = ReplayRecorder.Start(path, header);
                var now = start;
                int frame = 0, finished = 0, overFrames = 0;
                GameState? previous = null;
                while (frame < 60 * 60 * 20)
                {
                    var state = GameManager.Instance?.GameState;
                    if (state == GameState.GameOver)
                    {
                        // A run counts as finished on the step into game over from Playing or
                        // Revive, so staying on that screen does not count it twice.
                        overFrames++;
                        if (previous is GameState.Playing or GameState.Revive) finished++;
                    }
                    else overFrames = 0;
                    previous = state;
                    // The state is the one the previous frame left. After the last run, 30 more
                    // game-over frames are flown and the loop stops on the 31st, or as soon as the
                    // screen is left.
                    if (finished >= runs && (overFrames > 30 || state != GameState.GameOver)) break;
                    // Banks left and right in long sweeps while flying; on a game-over screen, presses Confirm to fly again.
                    int keys = 0;
                    if (state == GameState.Playing) keys = (frame / turnEvery) % 3 == 0 ? 1 << (int)Key.Left : (frame / turnEvery) % 3 == 1 ? 1 << (int)Key.Right : 0;
                    else if (finished < runs && GameManager.Runs < runs && (state == GameState.Prepare || (state == GameState.GameOver && overFrames > 60)) && frame % 40 < 3) keys = 1 << (int)Key.Confirm;
                    var input = new InputSnapshot(default, false, keys, default);
                    var world = session.World;
                    world.Drawing.ScreenWidth = 540;
                    world.Drawing.ScreenHeight = 960;
                    world.Input.Apply(input);
                    // With a hitch set, frames 200, 500, 800 and so on take its length and the
                    // others keep frameSeconds.
                    float seconds = hitch > 0f && frame % 300 == 200 ? hitch : frameSeconds;
                    now = now.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
                    // One host frame can be flown as several shorter ones, and the callback
                    // records each. The outcome below therefore uses recorder.Frames, not the
                    // local count.
                    session.RunHostFrame(seconds, now, 540, 960, null, f => recorder.Record(f));
                    frame++;
                }
                // Finish has to complete the file before the read on the next line, because the
                // recorder is disposed only when the try block is left.
                recorder.Finish(ReplayOutcome.Of(recorder.Frames, session.Game.Report(), crashed: false));
                return File.ReadAllBytes(path);
            }
            finally
            {
                File.Delete(path);
            }
        }
    }
}
