using Contrail.Engine.Rendering;

namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// A newcomer's loop in the real window: play, crash, the game-over screen with the picture of the crash,
/// restart, and the next run plays at once; once with the mouse alone and once with the keys alone.
/// </summary>
[Collection(WindowCollection.Name)]
public class LoopWindowTests
{
    private static readonly Dictionary<string, string> TraceStates = new() { ["CONTRAIL_TRACE_STATES"] = "1" };

    // At 540 x 960 the canvas is at half scale: the play and restart buttons share one place, centred 560
    // units above the bottom; a point inside the button's right end, clear of its label.
    private const int ButtonX = 270;
    private const int ButtonY = 960 - 280;
    private const int ButtonEdgeX = 392;
    private static readonly Color Orange = Color.FromHex(0xFF8A3D);

    [SkippableFact]
    public void With_the_mouse_alone_a_run_ends_on_the_game_over_screen_and_restart_plays_the_next()
    {
        Loop((display, window) =>
            {
                XDo.Press(display, window, ButtonX, ButtonY);
                XDo.Run(display, "mousemove", "--window", window, "20", "20");
            },
            (display, window) =>
            {
                XDo.Press(display, window, ButtonX, ButtonY);
                XDo.Run(display, "mousemove", "--window", window, "20", "20");
            });
    }

    [SkippableFact]
    public void With_the_keys_alone_play_escape_arrows_and_enter_work_the_whole_loop()
    {
        Loop((display, window) => XDo.Key(display, window, "Return"),
            (display, window) =>
            {
                // The back key asks before quitting and asks no more when pressed again.
                XDo.Key(display, window, "Escape");
                XDo.Key(display, window, "Escape");
                XDo.Key(display, window, "Down");
                XDo.Key(display, window, "Up");
                XDo.Key(display, window, "Return");
            });
    }

    private static void Loop(Action<string, string> play, Action<string, string> restart)
    {
        Skip.If(VirtualDisplay.Display is null, VirtualDisplay.Reason);
        var display = VirtualDisplay.Display!;
        var dir = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var crash = Path.Combine(dir, "screenshot.png");
        using var game = GameProcess.Start(new[] { "--window", "540x960", "--data-dir", dir, "--quit-after", "120" }, display,
            environment: TraceStates);
        int at = game.WaitForError("state Prepare", 0, TimeSpan.FromSeconds(60));
        Assert.True(at > 0, game.StandardError);
        var window = WindowOf(display, game.Pid);
        // The test display has no window manager to give the new window the focus, as a desktop does, and an
        // earlier test's window may have gone with a button or key still held.
        XDo.Run(display, "mouseup", "1");
        XDo.Run(display, "keyup", "Return", "Escape", "Up", "Down", "F12");
        XDo.Run(display, "mousemove", "--window", window, "270", "480");
        XDo.Run(display, "windowfocus", "--sync", window);
        Thread.Sleep(1200);

        // A press the window missed (a busy machine, the focus still on its way) is simply made again: the
        // start screen waits for it.
        int playing = -1;
        for (int i = 0; i < 4 && playing < 0; i++)
        {
            play(display, window);
            playing = game.WaitForError("state Playing", at, TimeSpan.FromSeconds(3));
        }
        Assert.True(playing > 0, "the play press did not start the run: " + game.StandardError);

        // Untouched, the aircraft flies straight on and the missiles catch it; a revive offer runs out by itself.
        int over = game.WaitForError("state GameOver", playing, TimeSpan.FromSeconds(90));
        Assert.True(over > 0, "the run did not end: " + game.StandardError);
        Thread.Sleep(1500);
        var shot = Picture(display, window, dir);
        restart(display, window);
        int again = game.WaitForError("state Playing", over, TimeSpan.FromSeconds(4));
        // As with play: a press the window missed is made again (the game-over screen waits for it).
        for (int i = 0; i < 3 && again < 0; i++)
        {
            play(display, window);
            again = game.WaitForError("state Playing", over, TimeSpan.FromSeconds(4));
        }
        Assert.True(again > 0, "restart did not start the next run: " + game.StandardError);
        // The next run plays at once, on the HUD, with no start screen in between.
        Assert.DoesNotContain("state Prepare", game.StandardError[over..again].Replace("state Prepare\n" + "state Playing", ""));

        // Orange, or lightened where the pointer rests on it.
        var (r, g, b) = Captures.Pixel(shot, ButtonEdgeX, ButtonY);
        Assert.True(Captures.Near(shot, ButtonEdgeX, ButtonY, Orange, 30) || (r > 230 && g is > 120 and < 190 && b < 130),
            $"restart button {(r, g, b)}");
        // The crash picture sits above it in a white mat: a window-shaped picture fitted to its frame spans
        // x 170..370 and y 255..605 at this size, the mat 5 pixels wide.
        Assert.True(Captures.Near(shot, 172, 430, Color.White, 40) && Captures.Near(shot, 368, 430, Color.White, 40),
            $"no framed picture: mat {Captures.Pixel(shot, 172, 430)} {Captures.Pixel(shot, 368, 430)}");
        Assert.True(Captures.DifferentShare(shot, 180, 265, 360, 595, Color.White) > 0.5, "the framed picture is empty");
        var picture = Captures.Load(crash);
        var first = Color.FromBytes(picture.Pixels[0], picture.Pixels[1], picture.Pixels[2]);
        Assert.True(Captures.DifferentShare(picture, 0, 0, picture.Width - 1, picture.Height - 1, first) > 0.02, "the crash picture is blank");
    }

    /// <summary>This game's own window: an earlier test's window, killed a moment ago, may still be listed.</summary>
    private static string WindowOf(string display, int pid)
    {
        for (int i = 0; i < 100; i++)
        {
            foreach (var id in XDo.Run(display, "search", "--onlyvisible", "--name", "Contrail").Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                if (XDo.Run(display, "getwindowpid", id) == pid.ToString()) return id;
            }
            Thread.Sleep(100);
        }
        Assert.Fail("the game's window did not appear");
        return "";
    }

    /// <summary>F12 keeps a picture of the window as it is now.</summary>
    private static Texture Picture(string display, string window, string dir)
    {
        XDo.Key(display, window, "F12");
        var path = Path.Combine(dir, "contrail-1.png");
        for (int i = 0; i < 40 && !File.Exists(path); i++) Thread.Sleep(100);
        Assert.True(File.Exists(path), "F12 kept no picture");
        Thread.Sleep(200);
        return Captures.Load(path);
    }
}
