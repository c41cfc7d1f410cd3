using Contrail.Engine.Rendering;

namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// A newcomer's loop in the real window: play, crash, the game-over screen with the picture of the crash,
/// restart, and the next run plays at once; once with the mouse alone and once with the keys alone.
/// </summary>
public class LoopWindowTests
{
    // A point inside the restart button's right end, clear of its label: the button is 560 units wide at half scale.
    private const int ButtonEdge = 120;
    private static readonly Color Orange = Color.FromHex(0xFF8A3D);

    [SkippableFact]
    public void With_the_mouse_alone_a_run_ends_on_the_game_over_screen_and_restart_plays_the_next()
    {
        Loop(window =>
            {
                var (x, y) = window.Control("Play");
                window.Press(x, y);
                window.MoveTo(20, 20);
            },
            window =>
            {
                var (x, y) = window.Control("Restart");
                window.Press(x, y);
                window.MoveTo(20, 20);
            });
    }

    [SkippableFact]
    public void With_the_keys_alone_play_escape_arrows_and_enter_work_the_whole_loop()
    {
        Loop(window => window.Key("Return"),
            window =>
            {
                // The back key asks before quitting and asks no more when pressed again.
                window.Key("Escape");
                window.Key("Escape");
                window.Key("Down");
                window.Key("Up");
                window.Key("Return");
            });
    }

    private static void Loop(Action<GameWindow> play, Action<GameWindow> restart)
    {
        using var display = TestDisplay.Open();
        var dir = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var crash = Path.Combine(dir, "screenshot.png");
        using var window = GameWindow.Start(display, new[] { "--window", "540x960", "--data-dir", dir });
        int at = window.WaitFor("state Prepare");
        // The test display has no window manager to give the new window the focus, as a desktop does.
        window.MoveTo(270, 480);
        XDo.Run(display.Name, "windowfocus", "--sync", window.Id);

        // A press the start screen was not ready for is simply made again: the start screen waits for it.
        int playing = -1;
        for (int i = 0; i < 4 && playing < 0; i++)
        {
            play(window);
            playing = window.Game.WaitForError("state Playing", at, TimeSpan.FromSeconds(3));
        }
        Assert.True(playing > 0, "the play press did not start the run: " + window.Game.StandardError);

        // Untouched, the aircraft flies straight on and the missiles catch it; a revive offer runs out by itself.
        int over = window.WaitFor("state GameOver", playing, TimeSpan.FromSeconds(90));
        // The game-over screen comes in with its picture: pictures until it is there, then judged below.
        var until = DateTime.UtcNow + GameWindow.Deadline;
        var shot = Captures.Load(window.Picture(dir));
        while (!(window.PictureFrame() is { } f && Framed(shot, f)) && DateTime.UtcNow < until) shot = Captures.Load(window.Picture(dir));
        var frame = window.PictureFrame();
        Assert.True(frame is not null, "no crash picture on the game-over screen: " + window.Game.StandardError);
        var (buttonX, buttonY) = window.Control("Restart");
        restart(window);
        int again = window.Game.WaitForError("state Playing", over, TimeSpan.FromSeconds(4));
        // As with play: a press the screen was not ready for is made again (the game-over screen waits for it).
        for (int i = 0; i < 3 && again < 0; i++)
        {
            play(window);
            again = window.Game.WaitForError("state Playing", over, TimeSpan.FromSeconds(4));
        }
        Assert.True(again > 0, "restart did not start the next run: " + window.Game.StandardError);
        // The next run plays at once, on the HUD, with no start screen in between.
        Assert.DoesNotContain("state Prepare", window.Game.StandardError[over..again].Replace("state Prepare\n" + "state Playing", ""));

        // Orange, or lightened where the pointer rests on it.
        var (r, g, b) = Captures.Pixel(shot, buttonX + ButtonEdge, buttonY);
        Assert.True(Captures.Near(shot, buttonX + ButtonEdge, buttonY, Orange, 30) || (r > 230 && g is > 120 and < 190 && b < 130),
            $"restart button {(r, g, b)}");
        var (fx, fy, fw, fh) = frame!.Value;
        Assert.True(Framed(shot, frame.Value), $"no framed picture: mat {Captures.Pixel(shot, fx + 2, fy + fh / 2)} {Captures.Pixel(shot, fx + fw - 3, fy + fh / 2)}");
        Assert.True(Captures.DifferentShare(shot, fx + 10, fy + 10, fx + fw - 10, fy + fh - 10, Color.White) > 0.5, "the framed picture is empty");
        var picture = Captures.Load(crash);
        var first = Color.FromBytes(picture.Pixels[0], picture.Pixels[1], picture.Pixels[2]);
        Assert.True(Captures.DifferentShare(picture, 0, 0, picture.Width - 1, picture.Height - 1, first) > 0.02, "the crash picture is blank");
    }

    /// <summary>The crash picture sits in a white mat 5 pixels wide at this size, where the game says it laid it out.</summary>
    private static bool Framed(Texture shot, (int X, int Y, int W, int H) f) =>
        Captures.Near(shot, f.X + 2, f.Y + f.H / 2, Color.White, 40) && Captures.Near(shot, f.X + f.W - 3, f.Y + f.H / 2, Color.White, 40);
}
