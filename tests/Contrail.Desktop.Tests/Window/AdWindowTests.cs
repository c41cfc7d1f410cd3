using Contrail.Engine.Rendering;

namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// The revive flow in the real window: the first crash offers a video on the revive screen, the watch button
/// opens the video over the game, and the video's end (or its early close) decides how the run goes on.
/// </summary>
[Collection(WindowCollection.Name)]
public class AdWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly Dictionary<string, string> TraceStates = new() { ["CONTRAIL_TRACE_STATES"] = "1" };

    // At 540×960 the canvas is at half scale: the start screen's play button, the revive screen's watch button,
    // the video's close button and the confirm box's "Close video".
    private const int PlayX = 270, PlayY = 680;
    private const int WatchX = 270, WatchY = 535;
    private const int CloseX = 492, CloseY = 44;
    private const int CloseVideoX = 377, CloseVideoY = 540;

    private static readonly Color Backdrop = Color.FromHex(0x16243F);
    private static readonly Color Gold = Color.FromHex(0xFFC83D);

    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static (GameProcess Game, string Window, int RevivedAt) CrashIntoRevive(string display, string dir, int quitAfter)
    {
        var game = GameProcess.Start(new[] { "--window", "540x960", "--data-dir", dir, "--ads", "fill", "--quit-after", $"{quitAfter}" },
            display, environment: TraceStates);
        var window = XDo.FindWindow(display);
        int playing = PlayButton.PressUntilPlaying(game, display, window, PlayX, PlayY);
        // Nobody steers: the homing missiles soon catch the aircraft, and a video is ready for the first crash.
        int revive = game.WaitForError("state Revive", playing, TimeSpan.FromSeconds(40));
        Assert.True(revive > 0, "no revive offered: " + game.StandardError);
        Thread.Sleep(600);
        Click(display, window, WatchX, WatchY);
        return (game, window, revive);
    }

    /// <summary>A press held long enough to be seen even when a loaded machine stretches the frames.</summary>
    private static void Click(string display, string window, int x, int y)
    {
        XDo.Run(display, "mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(80);
        XDo.Run(display, "mousedown", "1");
        Thread.Sleep(250);
        XDo.Run(display, "mouseup", "1");
    }

    private static string Picture(string display, string window, string dir, int number)
    {
        XDo.Run(display, "windowfocus", "--sync", window);
        XDo.Run(display, "keydown", "F12");
        Thread.Sleep(120);
        XDo.Run(display, "keyup", "F12");
        var path = Path.Combine(dir, $"contrail-{number}.png");
        for (int i = 0; i < 40 && !File.Exists(path); i++) Thread.Sleep(100);
        Assert.True(File.Exists(path), "F12 kept no picture");
        return path;
    }

    [SkippableFact]
    public void A_video_watched_to_its_end_revives_the_run()
    {
        Skip.If(VirtualDisplay.Display is null, VirtualDisplay.Reason);
        var display = VirtualDisplay.Display!;
        var dir = TempDir();
        var (game, window, revive) = CrashIntoRevive(display, dir, quitAfter: 60);
        using (game)
        {
            Thread.Sleep(1800);
            var t = Captures.Load(Picture(display, window, dir, 1));
            Assert.True(Captures.Near(t, 10, 480, Backdrop), $"no video over the game: {Captures.Pixel(t, 10, 480)}");
            Assert.True(Captures.Near(t, 52, 886, Gold, 30), $"no progress bar: {Captures.Pixel(t, 52, 886)}");

            // Only a reward takes a run from the revive screen back to play.
            int playing = game.WaitForError("state Playing", revive, TimeSpan.FromSeconds(20));
            Assert.True(playing > 0, "the run did not fly on: " + game.StandardError);
            Assert.DoesNotContain("state GameOver", game.StandardError[revive..playing]);
        }
    }

    [SkippableFact]
    public void Closing_the_video_early_asks_first_and_ends_on_the_game_over_screen()
    {
        Skip.If(VirtualDisplay.Display is null, VirtualDisplay.Reason);
        var display = VirtualDisplay.Display!;
        var dir = TempDir();
        var (game, window, revive) = CrashIntoRevive(display, dir, quitAfter: 30);
        using (game)
        {
            Thread.Sleep(1500);
            Click(display, window, CloseX, CloseY);
            Thread.Sleep(500);
            var t = Captures.Load(Picture(display, window, dir, 1));
            // The confirm box darkens the video around it; its "Close video" button is light.
            Assert.True(Captures.Near(t, 377, 540, Color.FromHex(0xE8EEF6), 30), $"no confirm box: {Captures.Pixel(t, 377, 540)}");
            Click(display, window, CloseVideoX, CloseVideoY);
            int over = game.WaitForError("state GameOver", revive, TimeSpan.FromSeconds(10));
            Assert.True(over > 0, "the run did not end: " + game.StandardError);
            Assert.DoesNotContain("state Playing", game.StandardError[revive..over]);
            Assert.True(game.WaitForExit(Timeout), "the game did not quit by itself");
            var report = HeadlessTests.LastJson(game.StandardOutput);
            Assert.Equal(0, report.GetProperty("revives").GetInt32());
            Assert.Equal("GameOver", report.GetProperty("state").GetString());
        }
    }
}
