using Contrail.Engine.Rendering;

namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// A newcomer's loop in the real window: play, crash, the game-over screen with the picture of the crash,
/// restart, and the next run plays at once; once with the mouse alone and once with the keys alone.
/// </summary>
public class LoopWindowTests
{
    // At 540 x 960 the canvas is at half scale: the play and restart buttons share one place, centred 560
    // units above the bottom; a point inside the button's right end, clear of its label.
    private const int ButtonX = 270;
    private const int ButtonY = 960 - 280;
    private const int ButtonEdgeX = 392;
    private static readonly Color Orange = Color.FromHex(0xFF8A3D);

    [SkippableFact]
    public void With_the_mouse_alone_a_run_ends_on_the_game_over_screen_and_restart_plays_the_next()
    {
        Loop(window =>
            {
                window.Press(ButtonX, ButtonY);
                window.MoveTo(20, 20);
            },
            window =>
            {
                window.Press(ButtonX, ButtonY);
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
        while (!Framed(shot) && DateTime.UtcNow < until) shot = Captures.Load(window.Picture(dir));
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
        var (r, g, b) = Captures.Pixel(shot, ButtonEdgeX, ButtonY);
        Assert.True(Captures.Near(shot, ButtonEdgeX, ButtonY, Orange, 30) || (r > 230 && g is > 120 and < 190 && b < 130),
            $"restart button {(r, g, b)}");
        Assert.True(Framed(shot), $"no framed picture: mat {Captures.Pixel(shot, 172, 430)} {Captures.Pixel(shot, 368, 430)}");
        Assert.True(Captures.DifferentShare(shot, 180, 265, 360, 595, Color.White) > 0.5, "the framed picture is empty");
        var picture = Captures.Load(crash);
        var first = Color.FromBytes(picture.Pixels[0], picture.Pixels[1], picture.Pixels[2]);
        Assert.True(Captures.DifferentShare(picture, 0, 0, picture.Width - 1, picture.Height - 1, first) > 0.02, "the crash picture is blank");
    }

    /// <summary>The crash picture sits above the restart button in a white mat: a window-shaped picture fitted to
    /// its frame spans x 170..370 and y 255..605 at this size, the mat 5 pixels wide.</summary>
    private static bool Framed(Texture shot) =>
        Captures.Near(shot, 172, 430, Color.White, 40) && Captures.Near(shot, 368, 430, Color.White, 40);
}
