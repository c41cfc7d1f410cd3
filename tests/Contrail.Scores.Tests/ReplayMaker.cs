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
    private static readonly object OneSessionAtATime = new();

    /// <summary>A saved-data file holding these integers, as the game writes one.</summary>
    public static byte[] SavedData(params (string Key, int Value)[] values)
    {
        string folder = Path.Combine(Path.GetTempPath(), "contrail-saved-" + Guid.NewGuid().ToString("N"));
        try
        {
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

    /// <param name="runs">Runs to play, pressing Confirm on each game-over screen to fly again.</param>
    public static byte[] Record(int seed, int runs = 1, float frameSeconds = 1f / 60f, int turnEvery = 90, byte[]? savedData = null)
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
                        overFrames++;
                        if (previous is GameState.Playing or GameState.Revive) finished++;
                    }
                    else overFrames = 0;
                    previous = state;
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
                    now = now.AddTicks((long)(frameSeconds * TimeSpan.TicksPerSecond));
                    session.RunFrame(frameSeconds, frameSeconds, now, null);
                    recorder.Record(new ReplayFrame(frameSeconds, frameSeconds, now.Ticks, 540, 960, input));
                    frame++;
                }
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
