using Contrail.Desktop.Windowing;

namespace Contrail.Desktop.Tests.Window;

/// <summary>The window as a desktop program: where it opens, what it remembers, how it pauses and what it prints.</summary>
[Collection(WindowCollection.Name)]
public class DesktopWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private static string TempDir() => Directory.CreateTempSubdirectory("contrail-desktop-window").FullName;

    private static string RequireDisplay()
    {
        Skip.If(VirtualDisplay.Display is null, VirtualDisplay.Reason);
        return VirtualDisplay.Display!;
    }

    private static (int Width, int Height) RunAndCapture(string display, string dir, params string[] extra)
    {
        var png = Path.Combine(dir, $"shot-{Guid.NewGuid():N}.png");
        var args = new List<string> { "--data-dir", dir, "--capture-after", "1.2", "--capture-to", png, "--quit-after", "1.8" };
        args.AddRange(extra);
        using var game = GameProcess.Start(args, display);
        Assert.True(game.WaitForExit(Timeout), "the game did not quit by itself");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{game.StandardError}");
        var t = Captures.Load(png);
        return (t.Width, t.Height);
    }

    [SkippableFact]
    public void The_window_comes_back_at_its_size_after_a_restart_and_a_place_off_every_monitor_is_ignored()
    {
        var display = RequireDisplay();
        var dir = TempDir();
        Assert.Equal((600, 900), RunAndCapture(display, dir, "--window", "600x900"));
        var memory = WindowMemory.Read(dir);
        Assert.NotNull(memory);
        Assert.Equal((600, 900), (memory.Width, memory.Height));

        Assert.Equal((600, 900), RunAndCapture(display, dir));

        File.WriteAllText(Path.Combine(dir, WindowMemory.FileName), "x=9000\ny=-7000\nwidth=620\nheight=880\nfullscreen=false\n");
        Assert.Equal((620, 880), RunAndCapture(display, dir));
        var moved = WindowMemory.Read(dir)!;
        Assert.InRange(moved.X, 0, 1600 - 620);
        Assert.InRange(moved.Y, 0, 1200 - 880);
    }

    [SkippableFact]
    public void A_window_larger_than_the_work_area_is_shrunk_to_fit_with_one_line_saying_so()
    {
        var display = RequireDisplay();
        Skip.If(VirtualDisplay.Which("xprop") is null, "xprop is not installed (apt-get install x11-utils)");
        var dir = TempDir();
        // What a desktop with a panel along the bottom announces.
        XDo.Xprop(display, "-root", "-f", "_NET_WORKAREA", "32c", "-set", "_NET_WORKAREA", "0, 0, 1600, 1000");
        try
        {
            var png = Path.Combine(dir, "tall.png");
            using var game = GameProcess.Start(new[]
            {
                "--data-dir", dir, "--window", "800x2000", "--capture-after", "1.2", "--capture-to", png, "--quit-after", "1.8",
            }, display);
            Assert.True(game.WaitForExit(Timeout), "the game did not quit by itself");
            var t = Captures.Load(png);
            Assert.Equal((400, 1000), (t.Width, t.Height));
            Assert.Single(game.StandardError.Split('\n'), line => line.Contains("800x2000") && line.Contains("400x1000"));
        }
        finally
        {
            XDo.Xprop(display, "-root", "-remove", "_NET_WORKAREA");
        }
    }

    [SkippableFact]
    public void Without_a_sound_card_the_start_prints_the_games_one_line_and_no_audio_library_noise()
    {
        var display = RequireDisplay();
        var dir = TempDir();
        using var game = GameProcess.Start(new[] { "--data-dir", dir, "--quit-after", "1" }, display, quietAlsa: false);
        Assert.True(game.WaitForExit(Timeout), "the game did not quit by itself");
        var lines = game.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:"));
        Assert.True(lines.Length <= 1, string.Join('\n', lines));
        Assert.Contains("contrail.log", Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void The_pause_key_stops_game_time_until_it_is_pressed_again_and_the_countdown_ends()
    {
        var display = RequireDisplay();
        var dir = TempDir();
        var png = Path.Combine(dir, "paused.png");
        using var game = GameProcess.Start(new[]
        {
            "--data-dir", dir, "--autopilot", "--ghost", "--window", "540x960", "--capture-after", "4", "--capture-to", png, "--quit-after", "9",
        }, display);
        var window = XDo.FindWindow(display);
        Thread.Sleep(2000);
        XDo.Run(display, "keydown", "--window", window, "p");
        Thread.Sleep(80);
        XDo.Run(display, "keyup", "--window", window, "p");
        Thread.Sleep(3000);
        XDo.Key(display, window, "p");
        Assert.True(game.WaitForExit(Timeout), "the game did not quit by itself");
        Assert.True(game.ExitCode == 0, game.StandardError);
        var json = HeadlessTests.LastJson(game.StandardOutput);
        double played = json.GetProperty("gameSeconds").GetDouble();
        // About 2 s before the pause and 9 - 5 - 1.8 after it: well under the 9 s of the window's life.
        Assert.InRange(played, 2.5, 6.5);
        Assert.Equal("Playing", json.GetProperty("state").GetString());
        var t = Captures.Load(png);
        var (r, g, b) = Captures.Pixel(t, 10, 10);
        Assert.True(r + g + b < 3 * 150, $"the paused picture is veiled: corner {(r, g, b)}");
    }

    [SkippableFact]
    public void F3_shows_the_frame_figures_without_making_garbage()
    {
        var display = RequireDisplay();
        var dir = TempDir();
        var png = Path.Combine(dir, "stats.png");
        using var game = GameProcess.Start(new[]
        {
            "--data-dir", dir, "--autopilot", "--ghost", "--window", "540x960", "--capture-after", "3", "--capture-to", png, "--quit-after", "10",
        }, display, environment: PlayButton.TraceStates);
        var window = XDo.FindWindow(display);
        // As soon as the game draws its frames, so that a slow start still leaves the key well before the capture.
        Assert.True(game.WaitForError("state Playing", 0, Timeout) > 0, game.StandardError);
        XDo.Run(display, "keydown", "--window", window, "F3");
        Thread.Sleep(200);
        XDo.Run(display, "keyup", "--window", window, "F3");
        Assert.True(game.WaitForExit(Timeout), "the game did not quit by itself");
        Assert.True(game.ExitCode == 0, game.StandardError);
        var t = Captures.Load(png);
        var (r, g, b) = Captures.Pixel(t, 290, 128);
        Assert.True(r + g + b < 3 * 110, $"the figures' panel is in the corner: {(r, g, b)}");
        var json = HeadlessTests.LastJson(game.StandardOutput);
        // Garbage is counted from the fifth second, after the capture has made and written its picture.
        Assert.True(json.GetProperty("steadyAllocatedBytesPerFrame").GetDouble() < 16, json.ToString());
    }

    [SkippableFact]
    public void A_run_played_by_hand_in_the_window_with_a_pause_replays_headless_to_the_same_end()
    {
        var display = RequireDisplay();
        var dir = TempDir();
        var file = Path.Combine(dir, "by-hand.replay");
        // A ghost with a fixed seed: the missiles cannot end the run before the window quits, however slow the machine.
        using var game = GameProcess.Start(new[]
        {
            "--window", "540x960", "--data-dir", dir, "--record", file, "--seed", "11", "--ghost", "--quit-after", "12",
        }, display, environment: PlayButton.TraceStates);
        var window = XDo.FindWindow(display);
        // The play button, then the stick dragged to the right for a while (see WindowTests for where they are).
        PlayButton.PressUntilPlaying(game, display, window, 270, 960 - 280);
        Thread.Sleep(300);
        int cx = 270, cy = 960 - (int)((96 + 220) * 0.5f);
        XDo.Run(display, "mousemove", "--window", window, cx.ToString(), cy.ToString());
        XDo.Run(display, "mousedown", "1");
        for (int i = 1; i <= 8; i++)
        {
            XDo.Run(display, "mousemove", "--window", window, (cx + i * 12).ToString(), (cy - i * 4).ToString());
            Thread.Sleep(40);
        }
        Thread.Sleep(800);
        XDo.Run(display, "mouseup", "1");
        XDo.Run(display, "keydown", "--window", window, "p");
        Thread.Sleep(80);
        XDo.Run(display, "keyup", "--window", window, "p");
        Thread.Sleep(1000);
        XDo.Key(display, window, "p");
        Assert.True(game.WaitForExit(Timeout), "the game did not quit by itself");
        Assert.True(game.ExitCode == 0, game.StandardError);
        var played = HeadlessTests.LastJson(game.StandardOutput);

        using var replay = GameProcess.Start(new[] { "--headless", "--replay", file }, null, removeDisplay: true);
        Assert.True(replay.WaitForExit(Timeout), "the replay did not finish");
        var again = HeadlessTests.LastJson(replay.StandardOutput);
        Assert.True(replay.ExitCode == 0 && again.GetProperty("replay").GetString() == "same",
            $"recorded {played}\nreplayed {again}\n{replay.StandardError}\n{game.StandardError}");
        foreach (var key in new[] { "frames", "gameSeconds", "state", "score", "coins", "heading", "runs" })
            Assert.True(played.GetProperty(key).ToString() == again.GetProperty(key).ToString(), $"{key}: {played.GetProperty(key)} then {again.GetProperty(key)}");
        Assert.True(played.GetProperty("runs").GetInt32() == 1, $"the play button was missed: {played}");
        Assert.True(played.GetProperty("state").GetString() == "Playing", $"the run did not fly on to the end: {played}");
    }

    [SkippableFact]
    public void On_a_high_dpi_desktop_the_first_window_has_the_same_physical_size()
    {
        var display = RequireDisplay();
        Skip.If(VirtualDisplay.Which("xprop") is null, "xprop is not installed (apt-get install x11-utils)");
        Assert.Equal((540, 960), RunAndCapture(display, TempDir()));
        // What a desktop set to twice the usual 96 dots per inch tells its programs.
        XDo.Xprop(display, "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi:\t192\n");
        try
        {
            // 540x960 units at two pixels each is taller than this 1200-pixel screen: the window keeps its
            // portrait shape within 88% of the screen's 600 units of height, drawn at two pixels a unit.
            Assert.Equal((594, 1056), RunAndCapture(display, TempDir()));
        }
        finally
        {
            XDo.Xprop(display, "-root", "-remove", "RESOURCE_MANAGER");
        }
    }
}
