using Contrail.Engine.Rendering;

namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// The revive flow in the real window: the first crash offers a video on the revive screen, the watch button
/// opens the video over the game, and the video's end (or its early close) decides how the run goes on.
/// </summary>
public class AdWindowTests
{
    // At 540×960 the canvas is at half scale: the start screen's play button, the revive screen's watch button,
    // the video's close button and the confirm box's "Close video".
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

    /// <summary>The run crashed into the revive screen and its watch button pressed until the video shows.</summary>
    private static (GameWindow Window, int RevivedAt) CrashIntoRevive(TestDisplay display, string dir)
    {
        var window = GameWindow.Start(display, new[] { "--window", "540x960", "--data-dir", dir, "--ads", "fill" });
        int playing = PlayButton.PressUntilPlaying(window);
        // Nobody steers: the homing missiles soon catch the aircraft, and a video is ready for the first crash.
        int revive = window.WaitFor("state Revive", playing, TimeSpan.FromSeconds(40));
        // The revive screen's buttons come in with it: a press before they take input is made again.
        var until = DateTime.UtcNow + GameWindow.Deadline;
        while (true)
        {
            window.Press(WatchX, WatchY);
            var t = Captures.Load(window.Picture(dir));
            if (Captures.Near(t, 10, 480, Backdrop)) break;
            Assert.True(DateTime.UtcNow < until, $"no video over the game: {Captures.Pixel(t, 10, 480)}\n{window.Game.StandardError}");
        }
        return (window, revive);
    }

    [SkippableFact]
    public void A_video_watched_to_its_end_revives_the_run()
    {
        using var display = TestDisplay.Open();
        var dir = TempDir();
        var (window, revive) = CrashIntoRevive(display, dir);
        using (window)
        {
            // The progress bar fills from the left while the video plays.
            var until = DateTime.UtcNow + GameWindow.Deadline;
            var t = Captures.Load(window.Picture(dir));
            while (!Captures.Near(t, 52, 886, Gold, 30) && DateTime.UtcNow < until) t = Captures.Load(window.Picture(dir));
            Assert.True(Captures.Near(t, 52, 886, Gold, 30), $"no progress bar: {Captures.Pixel(t, 52, 886)}");
            Assert.True(Captures.Near(t, 10, 480, Backdrop), $"no video over the game: {Captures.Pixel(t, 10, 480)}");

            // Only a reward takes a run from the revive screen back to play.
            int playing = window.WaitFor("state Playing", revive);
            Assert.DoesNotContain("state GameOver", window.Game.StandardError[revive..playing]);
        }
    }

    [SkippableFact]
    public void Closing_the_video_early_asks_first_and_ends_on_the_game_over_screen()
    {
        using var display = TestDisplay.Open();
        var dir = TempDir();
        var (window, revive) = CrashIntoRevive(display, dir);
        using (window)
        {
            window.Press(CloseX, CloseY);
            // The confirm box darkens the video around it; its "Close video" button is light.
            var light = Color.FromHex(0xE8EEF6);
            var until = DateTime.UtcNow + GameWindow.Deadline;
            var t = Captures.Load(window.Picture(dir));
            while (!Captures.Near(t, 377, 540, light, 30) && DateTime.UtcNow < until) t = Captures.Load(window.Picture(dir));
            Assert.True(Captures.Near(t, 377, 540, light, 30), $"no confirm box: {Captures.Pixel(t, 377, 540)}");
            window.Press(CloseVideoX, CloseVideoY);
            int over = window.WaitFor("state GameOver", revive);
            Assert.DoesNotContain("state Playing", window.Game.StandardError[revive..over]);
            Assert.Equal(0, window.Close());
            var report = HeadlessTests.LastJson(window.Game.StandardOutput);
            Assert.Equal(0, report.GetProperty("revives").GetInt32());
            Assert.Equal("GameOver", report.GetProperty("state").GetString());
        }
    }
}
