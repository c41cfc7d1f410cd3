using System.Diagnostics;
using System.Numerics;
using Contrail.Desktop.Platform;
using Contrail.Desktop.Rendering;
using Contrail.Engine.Audio;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.History;
using Contrail.Game.Replays;
using Contrail.Game.Run;
using Raylib_cs;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// Plays a kept run in the game's window, on a session of its own started from the replay's saved data:
/// it fast-forwards through what came before the run, then shows the run under a "Replay" mark with pause,
/// four speeds and a way out. Nothing it does reaches the player's saved game or history.
/// </summary>
public sealed class WatchPlayer : IDisposable
{
    private static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];
    private static readonly Raylib_cs.Color Mark = new(220, 40, 50, 255);
    private static readonly Raylib_cs.Color Shade = new(14, 24, 40, 210);
    private static readonly Raylib_cs.Color Lit = new(255, 138, 61, 255);
    private static readonly float[] ButtonWidths = [58f, 52f, 44f, 44f, 44f, 72f];
    private static readonly string[] SpeedLabels = ["0.5x", "1x", "2x", "4x"];

    /// <summary>Fast-forwarding takes this much of each window frame, so the window keeps answering.</summary>
    private const double ForwardBudgetMs = 12.0;

    private readonly RunEntry _entry;
    private readonly ReplayFile _file;
    private readonly ReplayStore _saved;
    private readonly SilentAudioBackend _audio = new();
    private readonly ReplayPlayback _playback;
    private readonly WindowScene _scene;
    private readonly (int Width, int Height)? _restoreSize;
    private readonly Rectangle[] _buttons = new Rectangle[Speeds.Length + 2];
    private string? _verdictLine;
    private int _speed = 1;
    private bool _paused;
    private bool _reached;
    private bool _left;
    private float _owed;
    private string? _verdict;

    private WatchPlayer(RunEntry entry, ReplayFile file, ReplayStore saved, AdNetworkSettings ads, DesktopAppServices window)
    {
        _entry = entry;
        _file = file;
        _saved = saved;
        var app = new DesktopAppServices(saved.Folder, log: TextWriter.Null);
        _playback = new ReplayPlayback(file, ReplayPlayback.StartSession(file, saved, _audio, app, ads));
        // The window's own services draw the picture and take its screenshots; the replay's game writes only in its folder.
        _scene = new WindowScene(_playback.Session.World, window, notice: null) { Overlay = DrawOverlay };
        // The run plays at the size it was flown at, which placed its missiles: a window of another size takes it
        // for the watch and gets its own back afterwards; a full-screen one keeps its size.
        var (w, h) = _playback.NextScreen;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != sw || h != sh) && !Raylib.IsWindowFullscreen() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)
            && !Raylib.IsWindowMaximized())
        {
            _restoreSize = (sw, sh);
            Raylib.SetWindowSize(w, h);
        }
    }

    public RunEntry Entry => _entry;

    /// <summary>Opens the run's replay; null, with the reason, when it is missing or damaged.</summary>
    public static WatchPlayer? Open(string dataFolder, RunEntry entry, AdNetworkSettings ads, DesktopAppServices window, out string? problem)
    {
        problem = null;
        if (entry.Replay is null || !RunsFolder.IsReplayName(entry.Replay))
        {
            problem = "This run was not kept as a replay";
            return null;
        }
        ReplayFile file;
        try
        {
            file = ReplayFile.Read(Path.Combine(RunsFolder.PathIn(dataFolder), entry.Replay));
        }
        catch (ReplayFileException e)
        {
            problem = e.Message;
            return null;
        }
        return new WatchPlayer(entry, file, ReplayStore.Open(file.Header.SavedData), ads, window);
    }

    /// <summary>
    /// Opens a run fetched from a score service (a replay of that one run, at most the service's 4 MiB); null, with
    /// the reason, when the file is not a replay the game can read.
    /// </summary>
    public static WatchPlayer? OpenDownloaded(string path, AdNetworkSettings ads, DesktopAppServices window, out string? problem)
    {
        problem = null;
        var bytes = Engine.Storage.SettingsFileReader.ReadRegularFile(path, Game.Leaderboard.ScoreOutbox.LargestReplay);
        if (bytes is null)
        {
            problem = "the fetched replay could not be read";
            return null;
        }
        ReplayFile file;
        try
        {
            file = ReplayFile.FromBytes(bytes);
        }
        catch (ReplayFileException e)
        {
            problem = e.Message;
            return null;
        }
        var entry = new RunEntry { RunNumber = 1, StartFrame = 0, Seconds = file.Outcome.Score, Aircraft = "" };
        return new WatchPlayer(entry, file, ReplayStore.Open(file.Header.SavedData), ads, window);
    }

    /// <summary>One window frame of watching; false once the player has left or the replay cannot go on.</summary>
    public bool Frame()
    {
        ReadControls();
        if (_left) return false;
        if (!_reached)
        {
            FastForward();
            return !_left;
        }
        if (!_paused && !_playback.Done)
        {
            _owed += Speeds[_speed];
            int steps = (int)_owed;
            _owed -= steps;
            for (int i = 0; i < steps && !_playback.Done; i++) _playback.Step(i == steps - 1 || _playback.FramesPlayed + 1 == _file.Frames.Length ? _scene.Draw : null);
            if (steps == 0) _scene.Draw();
            if (_playback.Done) _verdict = _playback.Verdict();
        }
        else
        {
            _scene.Draw();
        }
        return true;
    }

    private void FastForward()
    {
        long start = Stopwatch.GetTimestamp();
        while (!_playback.Done && Stopwatch.GetElapsedTime(start).TotalMilliseconds < ForwardBudgetMs)
        {
            if (GameManager.Runs == _entry.RunNumber && GameManager.Instance?.GameState == GameState.Playing)
            {
                _reached = true;
                break;
            }
            _playback.Step(null);
        }
        if (_playback.Done && !_reached)
        {
            // The run never began in its replay: this version of the game plays it differently.
            _verdict = "differs";
            _reached = true;
        }
        DrawForwarding();
    }

    private void ReadControls()
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace)
            || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)))
        {
            _left = true;
            return;
        }
        if (!_reached) return;
        if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.P) || Raylib.IsKeyPressed(KeyboardKey.Enter)
            || (pad && (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight))))
            _paused = !_paused;
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Up)
            || (pad && (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightTrigger1) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight))))
            _speed = Math.Min(Speeds.Length - 1, _speed + 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.Down)
            || (pad && (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftTrigger1) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft))))
            _speed = Math.Max(0, _speed - 1);
        for (int i = 0; i < Speeds.Length; i++)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.One + i)) _speed = i;
        }
        if (!Raylib.IsMouseButtonPressed(MouseButton.Left)) return;
        var at = Raylib.GetMousePosition();
        if (Raylib.CheckCollisionPointRec(at, _buttons[0])) _paused = !_paused;
        for (int i = 0; i < Speeds.Length; i++)
        {
            if (Raylib.CheckCollisionPointRec(at, _buttons[i + 1])) _speed = i;
        }
        if (Raylib.CheckCollisionPointRec(at, _buttons[^1])) _left = true;
    }

    private float Scale() => Math.Clamp(Math.Min(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) / 540f, 1f, 2.2f);

    private void DrawForwarding()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        float s = Scale();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(42, 111, 176, 255));
        float progress = _entry.StartFrame > 0 ? Math.Clamp((float)_playback.FramesPlayed / _entry.StartFrame, 0f, 1f) : 1f;
        OverlayText.DrawCentred(_scene.Fonts, "Replay", sw / 2f, sh / 2f - 70 * s, 40 * s, true, Raylib_cs.Color.White);
        OverlayText.DrawCentred(_scene.Fonts, "Getting to the start of the run", sw / 2f, sh / 2f - 14 * s, 20 * s, false, Raylib_cs.Color.White);
        float w = Math.Min(sw - 60, 360 * s);
        var bar = new Rectangle(sw / 2f - w / 2f, sh / 2f + 24 * s, w, 14 * s);
        Raylib.DrawRectangleRounded(bar, 1f, 8, Shade);
        Raylib.DrawRectangleRounded(bar with { Width = Math.Max(bar.Height, w * progress) }, 1f, 8, Lit);
        OverlayText.DrawCentred(_scene.Fonts, "Esc to leave", sw / 2f, sh / 2f + 56 * s, 16 * s, false, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    private void DrawOverlay()
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        float s = Scale();
        // A red frame round the whole window: whatever the game shows, this is not a run being flown.
        float edge = 4 * s;
        Raylib.DrawRectangleLinesEx(new Rectangle(0, 0, sw, sh), edge, Mark);

        float bh = 40 * s, gap = 6 * s;
        var widths = ButtonWidths;
        float total = gap * (widths.Length - 1);
        foreach (float w in widths) total += w * s;
        float x = (sw - total) / 2f, y = sh - bh - 16 * s;
        var badge = new Rectangle(x, y - bh - 10 * s, 116 * s, 32 * s);
        Raylib.DrawRectangleRounded(badge, 0.5f, 8, Mark);
        Raylib.DrawCircleV(new Vector2(badge.X + 16 * s, badge.Y + badge.Height / 2f), 6 * s, Raylib_cs.Color.White);
        OverlayText.Draw(_scene.Fonts, "REPLAY", new Vector2(badge.X + 28 * s, badge.Y + 5 * s), 20 * s, true, Raylib_cs.Color.White);

        Raylib.DrawRectangleRounded(new Rectangle(x - 8 * s, y - 6 * s, total + 16 * s, bh + 12 * s), 0.4f, 8, Shade);
        for (int i = 0; i < widths.Length; i++)
        {
            float bw = widths[i] * s;
            _buttons[i] = new Rectangle(x, y, bw, bh);
            bool lit = i >= 1 && i <= Speeds.Length && i - 1 == _speed;
            Raylib.DrawRectangleRounded(_buttons[i], 0.5f, 8, lit ? Lit : new Raylib_cs.Color(43, 92, 143, 255));
            string label = i == 0 ? (_paused ? "Play" : "Pause") : i == widths.Length - 1 ? "Leave" : SpeedLabels[i - 1];
            OverlayText.DrawCentred(_scene.Fonts, label, x + bw / 2f, y + 10 * s, 17 * s, true, Raylib_cs.Color.White);
            x += bw + gap;
        }

        if (_verdict is not null)
        {
            string line = _verdictLine ??= _verdict == "same"
                ? $"Run over · {RunStatistics.Clock(_entry.Seconds)}, as flown"
                : "This version of the game plays this run differently";
            float w = Math.Min(sw - 40, 420 * s);
            var box = new Rectangle(sw / 2f - w / 2f, sh / 2f - 40 * s, w, 80 * s);
            Raylib.DrawRectangleRounded(box, 0.3f, 8, Shade);
            OverlayText.DrawCentred(_scene.Fonts, line, sw / 2f, box.Y + 14 * s, 20 * s, true, Raylib_cs.Color.White);
            OverlayText.DrawCentred(_scene.Fonts, "Esc, B or Leave to go back", sw / 2f, box.Y + 46 * s, 16 * s, false, Raylib_cs.Color.White);
        }
    }

    public void Dispose()
    {
        _playback.Session.Game.Shutdown();
        _scene.Dispose();
        _audio.Dispose();
        _saved.Dispose();
        if (_restoreSize is { } size) Raylib.SetWindowSize(size.Width, size.Height);
    }
}
