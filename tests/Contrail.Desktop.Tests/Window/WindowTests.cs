using Contrail.Game.Scene;

namespace Contrail.Desktop.Tests.Window;

/// <summary>The real executable in a real window on a virtual display, driven by xdotool.</summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string RequireDisplay()
    {
        Skip.If(VirtualDisplay.Display is null, VirtualDisplay.Reason);
        return VirtualDisplay.Display!;
    }

    [SkippableFact]
    public void A_capture_shows_the_background_and_the_shape_where_it_belongs()
    {
        var display = RequireDisplay();
        var dir = TempDir();
        var png = Path.Combine(dir, "probe.png");
        using var game = GameProcess.Start(new[]
        {
            "--scene", TestScenes.Probe, "--window", "540x960", "--data-dir", dir,
            "--capture-after", "1.5", "--capture-to", png, "--quit-after", "2.5",
        }, display);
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
        var display = RequireDisplay();
        var dir = TempDir();
        var png = Path.Combine(dir, "after-click.png");
        using var game = GameProcess.Start(new[]
        {
            "--scene", TestScenes.Probe, "--window", "540x960", "--data-dir", dir,
            "--capture-after", "4.5", "--capture-to", png, "--quit-after", "5.5",
        }, display);
        var window = XDo.FindWindow(display);
        Thread.Sleep(1500);
        // The button is 500 x 300 canvas units, centred, 200 above the bottom: at half scale its middle is (270, 785).
        XDo.Press(display, window, 270, 785);
        Thread.Sleep(300);
        XDo.Run(display, "windowsize", window, "960", "540");
        Assert.True(game.WaitForExit(Timeout), "the game did not quit by itself");
        var t = Captures.Load(png);
        Assert.Equal((960, 540), (t.Width, t.Height));
        // Landscape: the canvas scales by the geometric mean of the two ratios; the button stays centred at the bottom.
        float scale = MathF.Sqrt(960f / 1080f * (540f / 1920f));
        int buttonMiddleFromTop = (int)(540 - (200 + 150) * scale);
        Assert.True(Captures.Near(t, 480, buttonMiddleFromTop, TestScenes.ButtonPressed),
            $"button {Captures.Pixel(t, 480, buttonMiddleFromTop)}");
        Assert.True(Captures.Near(t, 10, 10, TestScenes.ProbeBackground));
    }

    [SkippableFact]
    public void Dragging_the_joystick_turns_the_aircraft_and_the_camera_keeps_it_at_the_centre()
    {
        var display = RequireDisplay();
        var dir = TempDir();
        var png = Path.Combine(dir, "flight.png");
        using var game = GameProcess.Start(new[]
        {
            "--window", "540x960", "--data-dir", dir, "--seed", "7", "--ghost",
            "--capture-after", "8.5", "--capture-to", png, "--quit-after", "9",
        }, display, environment: PlayButton.TraceStates);
        var window = XDo.FindWindow(display);
        // The play button: centred, 560 units above the bottom at half scale.
        PlayButton.PressUntilPlaying(game, display, window, 270, 960 - 280);
        Thread.Sleep(300);
        // The stick: 440 units wide at half scale, its bottom-left corner 96 above the bottom edge, centred.
        int cx = 270, cy = 960 - (int)((96 + 220) * 0.5f);
        XDo.Run(display, "mousemove", "--window", window, cx.ToString(), cy.ToString());
        XDo.Run(display, "mousedown", "1");
        for (int i = 1; i <= 10; i++)
        {
            XDo.Run(display, "mousemove", "--window", window, (cx + i * 10).ToString(), cy.ToString());
            Thread.Sleep(30);
        }
        Thread.Sleep(1500);
        XDo.Run(display, "mouseup", "1");
        Assert.True(game.WaitForExit(Timeout), "the game did not quit by itself");
        Assert.True(game.ExitCode == 0, game.StandardError);
        var report = HeadlessTests.LastJson(game.StandardOutput);
        Assert.Equal("Playing", report.GetProperty("state").GetString());
        float heading = report.GetProperty("heading").GetSingle();
        Assert.InRange(heading, -135f, -45f); // turned right, towards +x
        var t = Captures.Load(png);
        var sky = Contrail.Engine.Rendering.Color.FromBytes(t.Pixels[0], t.Pixels[1], t.Pixels[2]);
        Assert.True(Captures.DifferentShare(t, 250, 460, 290, 500, sky) > 0.3, "the aircraft is at the centre");
    }

    [SkippableFact]
    public void A_crash_writes_the_picture_of_the_moment_into_the_data_folder()
    {
        var display = RequireDisplay();
        var dir = TempDir();
        var picture = Path.Combine(dir, "screenshot.png");
        using var game = GameProcess.Start(new[] { "--window", "540x960", "--data-dir", dir, "--quit-after", "50" }, display,
            environment: PlayButton.TraceStates);
        var window = XDo.FindWindow(display);
        PlayButton.PressUntilPlaying(game, display, window, 270, 960 - 280);
        // Untouched, the aircraft flies straight on and the missiles catch it within seconds.
        var until = DateTime.UtcNow.AddSeconds(45);
        while (!File.Exists(picture) && DateTime.UtcNow < until) Thread.Sleep(200);
        Assert.True(File.Exists(picture), "no crash picture was written");
        Thread.Sleep(500);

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

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
