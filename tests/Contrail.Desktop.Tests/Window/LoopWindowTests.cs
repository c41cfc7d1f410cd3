using Contrail.Engine.Rendering;

namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// A newcomer's loop in the real window: play, crash, the game-over screen with the picture of the crash,
/// restart, and the next run plays at once; once with the mouse alone and once with the keys alone.
/// </summary>
[Collection(WindowCollection.Name)]
public class LoopWindowTests
{
    // At 540 x 960 the canvas is at half scale: the play and restart buttons share one place, centred 560
    // units above the bottom; a point inside the button's right end, clear of its label.
    private const int ButtonX = 270;
    private const int ButtonY = 960 - 280;
    private const int ButtonEdgeX = 392;
    private static readonly Color Orange = Color.FromHex(0xFF8A3D);
    // Late enough for an untouched aircraft to have crashed even when a shield or a boost came its way first.
    private const double CaptureAt = 55;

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
        var capture = Path.Combine(dir, "game-over.png");
        var crash = Path.Combine(dir, "screenshot.png");
        using var game = GameProcess.Start(new[]
        {
            "--window", "540x960", "--data-dir", dir,
            "--capture-after", CaptureAt.ToString(System.Globalization.CultureInfo.InvariantCulture), "--capture-to", capture,
            "--quit-after", (CaptureAt + 6).ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, display);
        var window = XDo.FindWindow(display);
        // Time for a busy machine to show the first frame before the press.
        Thread.Sleep(3000);
        play(display, window);
        // Untouched, the aircraft flies straight on and the missiles catch it within seconds; a revive offer
        // that may come first runs out by itself.
        var until = DateTime.UtcNow.AddSeconds(CaptureAt - 8);
        while (!File.Exists(crash) && DateTime.UtcNow < until) Thread.Sleep(200);
        Assert.True(File.Exists(crash), "the run did not end");
        until = DateTime.UtcNow.AddSeconds(CaptureAt + 3);
        while (!File.Exists(capture) && DateTime.UtcNow < until) Thread.Sleep(200);
        Assert.True(File.Exists(capture), "no capture of the game-over screen");
        Thread.Sleep(300);
        restart(display, window);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit by itself");
        Assert.True(game.ExitCode == 0, game.StandardError);

        var shot = Captures.Load(capture);
        Assert.True(Captures.Near(shot, ButtonEdgeX, ButtonY, Orange, 30), $"restart button {Captures.Pixel(shot, ButtonEdgeX, ButtonY)}");
        // The crash picture sits above it, framed: its middle is not the plain sky around the frame.
        var sky = Color.FromBytes(shot.Pixels[0], shot.Pixels[1], shot.Pixels[2]);
        Assert.True(Captures.DifferentShare(shot, 200, 300, 340, 560, sky) > 0.3, "no crash picture on the game-over screen");
        var picture = Captures.Load(crash);
        var first = Color.FromBytes(picture.Pixels[0], picture.Pixels[1], picture.Pixels[2]);
        Assert.True(Captures.DifferentShare(picture, 0, 0, picture.Width - 1, picture.Height - 1, first) > 0.02, "the crash picture is blank");

        var report = HeadlessTests.LastJson(game.StandardOutput);
        Assert.True(report.GetProperty("deaths").GetInt32() >= 1);
        // Restart started a second run at once, without the start screen.
        Assert.Equal(2, report.GetProperty("runs").GetInt32());
    }
}
