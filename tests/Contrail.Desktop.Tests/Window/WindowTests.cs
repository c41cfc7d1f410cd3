using Contrail.Game.Scene;

namespace Contrail.Desktop.Tests.Window;

/// <summary>The real executable in a real window on a virtual display, driven by xdotool.</summary>
public class WindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [SkippableFact]
    public void A_capture_shows_the_background_and_the_shape_where_it_belongs()
    {
        using var display = TestDisplay.Open();
        var dir = TempDir();
        var png = Path.Combine(dir, "probe.png");
        using var game = GameProcess.Start(new[]
        {
            "--scene", TestScenes.Probe, "--window", "540x960", "--data-dir", dir,
            "--capture-after", "0.5", "--capture-to", png, "--quit-after", "0.6",
        }, display.Name);
        Assert.True(game.WaitForExit(Timeout), "the game did not quit by itself");
        Assert.True(game.ExitCode == 0, game.StandardError);
        var t = Captures.Load(png);
        Assert.Equal((540, 960), (t.Width, t.Height));
        Assert.True(Captures.Near(t, 10, 10, TestScenes.ProbeBackground), $"corner {Captures.Pixel(t, 10, 10)}");
        // The square sits at world (-3, 5) in a view 20 units tall: about (126, 240) from the top-left.
        Assert.True(Captures.Near(t, 126, 240, TestScenes.ProbeShape), $"shape {Captures.Pixel(t, 126, 240)}");
        Assert.True(Captures.Near(t, 126, 300, TestScenes.ProbeBackground), "the square is only two units tall");
    }

    [SkippableFact]
    public void A_press_and_release_on_a_button_changes_the_next_capture_and_a_landscape_window_still_lays_out()
    {
        using var display = TestDisplay.Open();
        var dir = TempDir();
        using var window = GameWindow.Start(display, new[] { "--scene", TestScenes.Probe, "--window", "540x960", "--data-dir", dir });
        // The button is 500 x 300 canvas units, centred, 200 above the bottom: at half scale its middle is (270, 785).
        window.Press(270, 785);
        XDo.Run(display.Name, "windowsize", "--sync", window.Id, "960", "540");
        // The resize reaches the game with its next events: pictures until one is at the new size.
        var until = DateTime.UtcNow + GameWindow.Deadline;
        var t = Captures.Load(window.Picture(dir));
        while ((t.Width, t.Height) != (960, 540) && DateTime.UtcNow < until) t = Captures.Load(window.Picture(dir));
        Assert.Equal((960, 540), (t.Width, t.Height));
        // Landscape: the canvas scales by the geometric mean of the two ratios; the button stays centred at the bottom.
        float scale = MathF.Sqrt(960f / 1080f * (540f / 1920f));
        int buttonMiddleFromTop = (int)(540 - (200 + 150) * scale);
        Assert.True(Captures.Near(t, 480, buttonMiddleFromTop, TestScenes.ButtonPressed),
            $"button {Captures.Pixel(t, 480, buttonMiddleFromTop)}");
        Assert.True(Captures.Near(t, 10, 10, TestScenes.ProbeBackground));
        Assert.Equal(0, window.Close());
    }

    [SkippableFact]
    public void Dragging_the_joystick_turns_the_aircraft_and_the_camera_keeps_it_at_the_centre()
    {
        using var display = TestDisplay.Open();
        var dir = TempDir();
        using var window = GameWindow.Start(display, new[] { "--window", "540x960", "--data-dir", dir, "--seed", "7", "--ghost" });
        // The play button: centred, 560 units above the bottom at half scale.
        PlayButton.PressUntilPlaying(window);
        // The stick: 440 units wide at half scale, its bottom-left corner 96 above the bottom edge, centred.
        int cx = 270, cy = 960 - (int)((96 + 220) * 0.5f);
        window.Hold(cx, cy);
        for (int i = 1; i <= 10; i++) window.MoveTo(cx + i * 10, cy);
        // Held to the right while the aircraft turns a quarter round (about half a second at its turning speed).
        HoldFor(TimeSpan.FromSeconds(1));
        window.Release();
        var t = Captures.Load(window.Picture(dir));
        Assert.Equal(0, window.Close());
        var report = HeadlessTests.LastJson(window.Game.StandardOutput);
        Assert.Equal("Playing", report.GetProperty("state").GetString());
        float heading = report.GetProperty("heading").GetSingle();
        Assert.InRange(heading, -135f, -45f); // turned right, towards +x
        var sky = Contrail.Engine.Rendering.Color.FromBytes(t.Pixels[0], t.Pixels[1], t.Pixels[2]);
        Assert.True(Captures.DifferentShare(t, 250, 460, 290, 500, sky) > 0.3, "the aircraft is at the centre");
    }

    /// <summary>A player's hand on the stick for a stretch of real time: the input itself, not a wait for the game.</summary>
    internal static void HoldFor(TimeSpan time) => Thread.Sleep(time);

    [SkippableFact]
    public void A_crash_writes_the_picture_of_the_moment_into_the_data_folder()
    {
        using var display = TestDisplay.Open();
        var dir = TempDir();
        var picture = Path.Combine(dir, "screenshot.png");
        using var window = GameWindow.Start(display, new[] { "--window", "540x960", "--data-dir", dir });
        PlayButton.PressUntilPlaying(window);
        // Untouched, the aircraft flies straight on and the missiles catch it within seconds.
        Assert.True(window.WaitForFile(picture, TimeSpan.FromSeconds(45)), "no crash picture was written");

        var t = Captures.Load(picture);
        Assert.Equal((540, 960), (t.Width, t.Height));
        var sky = Contrail.Engine.Rendering.Color.FromBytes(t.Pixels[0], t.Pixels[1], t.Pixels[2]);
        Assert.False(sky.Rb < 16 && sky.Gb < 16 && sky.Bb < 16, "the picture is black");
        // The camera keeps the aircraft at the centre: its model is in the picture at the contact.
        Assert.True(Captures.DifferentShare(t, 250, 460, 290, 500, sky) > 0.3, "the aircraft is not in the picture");
    }

    [Fact]
    public void Without_a_display_the_game_says_how_to_get_one()
    {
        var dir = TempDir();
        using var game = GameProcess.Start(new[] { "--data-dir", dir }, display: null, removeDisplay: true);
        Assert.True(game.WaitForExit(Timeout));
        Assert.Equal(1, game.ExitCode);
        Assert.Contains("--headless", game.StandardError);
        Assert.Contains("xvfb-run", game.StandardError);
    }
}
