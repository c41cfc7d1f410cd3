using Contrail.Desktop.Windowing;
using Contrail.Engine.Rendering;

namespace Contrail.Desktop.Tests.Window;

/// <summary>The window as a desktop program: where it opens, what it remembers, how it pauses and what it prints.</summary>
public class DesktopWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private static string TempDir() => Directory.CreateTempSubdirectory("contrail-desktop-window").FullName;

    /// <summary>The size of the first frames' picture; the window is then closed as a player would.</summary>
    private static (int Width, int Height) RunAndCapture(TestDisplay display, string dir, params string[] extra)
    {
        var png = Path.Combine(dir, $"shot-{Guid.NewGuid():N}.png");
        var args = new List<string> { "--data-dir", dir, "--capture-after", "0", "--capture-to", png };
        args.AddRange(extra);
        using var window = GameWindow.Start(display, args);
        Assert.True(window.WaitForFile(png), $"no picture (exited: {window.Game.HasExited}): {window.Game.StandardError}");
        int status = window.Close();
        Assert.True(status == 0, $"exit code {status}\n{window.Game.StandardError}");
        var t = Captures.Load(png);
        return (t.Width, t.Height);
    }

    [SkippableFact]
    public void The_window_comes_back_at_its_size_after_a_restart_and_a_place_off_every_monitor_is_ignored()
    {
        using var display = TestDisplay.Open();
        var dir = TempDir();
        Assert.Equal((600, 900), RunAndCapture(display, dir, "--window", "600x900"));
        var memory = WindowMemory.Read(dir);
        Assert.NotNull(memory);
        Assert.Equal((600, 900), (memory.Width, memory.Height));

        Assert.Equal((600, 900), RunAndCapture(display, dir));

        File.WriteAllText(Path.Combine(dir, WindowMemory.FileName), "x=9000\ny=-7000\nwidth=620\nheight=880\nfullscreen=false\n");
        Assert.Equal((620, 880), RunAndCapture(display, dir));
        var moved = WindowMemory.Read(dir)!;
        Assert.InRange(moved.X, 0, TestDisplay.Width - 620);
        Assert.InRange(moved.Y, 0, TestDisplay.Height - 880);
    }

    [SkippableFact]
    public void A_window_larger_than_the_work_area_is_shrunk_to_fit_with_one_line_saying_so()
    {
        using var display = TestDisplay.Open();
        Skip.If(TestDisplay.Which("xprop") is null, "xprop is not installed (apt-get install x11-utils)");
        var dir = TempDir();
        // What a desktop with a panel along the bottom announces.
        // What a desktop with a panel along the bottom announces.
        XDo.Xprop(display.Name, "-root", "-f", "_NET_WORKAREA", "32c", "-set", "_NET_WORKAREA", "0, 0, 1600, 1000");
        var png = Path.Combine(dir, "tall.png");
        using var window = GameWindow.Start(display, new[] { "--data-dir", dir, "--window", "800x2000", "--capture-after", "0", "--capture-to", png });
        Assert.True(window.WaitForFile(png), "no picture: " + window.Game.StandardError);
        Assert.Equal(0, window.Close());
        var t = Captures.Load(png);
        Assert.Equal((400, 1000), (t.Width, t.Height));
        Assert.Single(window.Game.StandardError.Split('\n'), line => line.Contains("800x2000") && line.Contains("400x1000"));
    }

    [SkippableFact]
    public void Without_a_sound_card_the_start_prints_the_games_one_line_and_no_audio_library_noise()
    {
        using var display = TestDisplay.Open();
        var dir = TempDir();
        using var game = GameProcess.Start(new[] { "--data-dir", dir, "--quit-after", "0.2" }, display.Name, quietAlsa: false);
        Assert.True(game.WaitForExit(Timeout), "the game did not quit by itself");
        var lines = game.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:"));
        Assert.True(lines.Length <= 1, string.Join('\n', lines));
        Assert.Contains("contrail.log", Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void The_pause_key_stops_game_time_until_it_is_pressed_again_and_the_countdown_ends()
    {
        using var display = TestDisplay.Open();
        var dir = TempDir();
        using var window = GameWindow.Start(display, new[] { "--data-dir", dir, "--autopilot", "--ghost", "--window", "540x960" });
        window.WaitFor("state Prepare");
        var sinceFirstFrame = System.Diagnostics.Stopwatch.StartNew();
        int playing = window.WaitFor("state Playing");
        window.Key("p");
        int paused = window.WaitFor("pause Paused", playing);
        var pausedFor = System.Diagnostics.Stopwatch.StartNew();
        var t = Captures.Load(window.Picture(dir));
        // Real time passes behind the pause, as when a player steps away; only the pause key or Resume lets the game go on.
        WindowTests.HoldFor(TimeSpan.FromSeconds(1));
        int click = window.Mark;
        Assert.DoesNotContain("pause CountingDown", window.Game.StandardError[paused..click]);
        window.Key("p");
        window.WaitFor("pause CountingDown", click);
        window.WaitFor("pause Running", click);
        pausedFor.Stop();
        // Then the run flies on for a moment, which counts.
        WindowTests.HoldFor(TimeSpan.FromSeconds(0.5));
        Assert.Equal(0, window.Close());
        var json = HeadlessTests.LastJson(window.Game.StandardOutput);
        double played = json.GetProperty("gameSeconds").GetDouble();
        // Game time runs from the first frame except while paused and counting down (the countdown alone is 1.8 s).
        Assert.InRange(pausedFor.Elapsed.TotalSeconds, 2.8, double.MaxValue);
        Assert.InRange(played, 0.3, sinceFirstFrame.Elapsed.TotalSeconds - pausedFor.Elapsed.TotalSeconds + 0.2);
        Assert.Equal("Playing", json.GetProperty("state").GetString());
        var (r, g, b) = Captures.Pixel(t, 10, 10);
        Assert.True(r + g + b < 3 * 150, $"the paused picture is veiled: corner {(r, g, b)}");
    }

    [SkippableFact]
    public void F3_shows_the_frame_figures_without_making_garbage()
    {
        using var display = TestDisplay.Open();
        var dir = TempDir();
        // Garbage is counted over the second half of the window's life, which must begin after the picture has been
        // made and written: the picture's own garbage is not the figures'. Without the controls' trace, which lays
        // the screen out again each frame to see what moved.
        using var window = GameWindow.Start(display, new[] { "--data-dir", dir, "--autopilot", "--ghost", "--window", "540x960", "--quit-after", "12" },
            new Dictionary<string, string> { ["CONTRAIL_TRACE_CONTROLS"] = "0" });
        window.WaitFor("state Playing");
        window.Key("F3");
        var t = Captures.Load(window.Picture(dir));
        Assert.True(!window.Game.StandardError.Contains("measuring garbage"), "the picture was still being made when the garbage began to count");
        Assert.True(window.Game.WaitForExit(Timeout), "the game did not quit by itself");
        Assert.True(window.Game.ExitCode == 0, window.Game.StandardError);
        var (r, g, b) = Captures.Pixel(t, 290, 128);
        Assert.True(r + g + b < 3 * 110, $"the figures' panel is at the left: {(r, g, b)}");
        // Below the HUD's top row, which it leaves uncovered: the clock's row ends 150 canvas units (75 pixels) down.
        (r, g, b) = Captures.Pixel(t, 150, 75);
        Assert.True(r + g + b >= 3 * 110, $"the figures' panel covers the HUD's top row: {(r, g, b)}");
        var json = HeadlessTests.LastJson(window.Game.StandardOutput);
        Assert.True(json.GetProperty("steadyAllocatedBytesPerFrame").GetDouble() < 16, json.ToString());
    }

    [SkippableFact]
    public void A_run_played_by_hand_in_the_window_with_a_pause_replays_headless_to_the_same_end()
    {
        using var display = TestDisplay.Open();
        var dir = TempDir();
        var file = Path.Combine(dir, "by-hand.replay");
        // A ghost with a fixed seed: the missiles cannot end the run, however slow the machine.
        using var window = GameWindow.Start(display, new[] { "--window", "540x960", "--data-dir", dir, "--record", file, "--seed", "11", "--ghost" });
        // The play button, then the stick dragged to the right for a while (see WindowTests for where they are).
        PlayButton.PressUntilPlaying(window);
        int cx = 270, cy = 960 - (int)((96 + 220) * 0.5f);
        window.Hold(cx, cy);
        for (int i = 1; i <= 8; i++) window.MoveTo(cx + i * 12, cy - i * 4);
        WindowTests.HoldFor(TimeSpan.FromSeconds(0.8));
        window.Release();
        int from = window.Mark;
        window.Key("p");
        window.WaitFor("pause Paused", from);
        window.Key("p");
        window.WaitFor("pause Running", from);
        Assert.Equal(0, window.Close());
        var played = HeadlessTests.LastJson(window.Game.StandardOutput);

        using var replay = GameProcess.Start(new[] { "--headless", "--replay", file }, null, removeDisplay: true);
        Assert.True(replay.WaitForExit(Timeout), "the replay did not finish");
        var again = HeadlessTests.LastJson(replay.StandardOutput);
        Assert.True(replay.ExitCode == 0 && again.GetProperty("replay").GetString() == "same",
            $"recorded {played}\nreplayed {again}\n{replay.StandardError}\n{window.Game.StandardError}");
        foreach (var key in new[] { "frames", "gameSeconds", "state", "score", "coins", "heading", "runs" })
            Assert.True(played.GetProperty(key).ToString() == again.GetProperty(key).ToString(), $"{key}: {played.GetProperty(key)} then {again.GetProperty(key)}");
        Assert.True(played.GetProperty("runs").GetInt32() == 1, $"the play button was missed: {played}");
        Assert.True(played.GetProperty("state").GetString() == "Playing", $"the run did not fly on to the end: {played}");
    }

    [SkippableFact]
    public void On_a_high_dpi_desktop_the_first_window_has_the_same_physical_size()
    {
        using var display = TestDisplay.Open();
        Skip.If(TestDisplay.Which("xprop") is null, "xprop is not installed (apt-get install x11-utils)");
        Assert.Equal((540, 960), RunAndCapture(display, TempDir()));
        // What a desktop set to twice the usual 96 dots per inch tells its programs.
        XDo.Xprop(display.Name, "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi:\t192\n");
        // A picture taken in the very first frames, before the window has taken its scaled size, is of what was drawn.
        RunAndCapture(display, TempDir());
        // 540x960 units at two pixels each is taller than this 1200-pixel screen: the window keeps its
        // portrait shape within 88% of the screen's 600 units of height, drawn at two pixels a unit. A busy
        // machine takes a few frames to get there, so the picture is taken once the window has its size.
        var dir = TempDir();
        using var window = GameWindow.Start(display, new[] { "--data-dir", dir });
        Assert.True(FullScreenWindowTests.WaitForSize(window, (594, 1056)), $"the window did not take its size: {FullScreenWindowTests.Size(window)}");
        var picture = Captures.Load(window.Picture(dir));
        Assert.Equal(0, window.Close());
        Assert.Equal((594, 1056), (picture.Width, picture.Height));
    }

    [SkippableFact]
    public void On_a_high_dpi_desktop_a_picture_of_the_first_frame_is_the_whole_window()
    {
        using var display = TestDisplay.Open();
        Skip.If(TestDisplay.Which("xprop") is null, "xprop is not installed (apt-get install x11-utils)");
        XDo.Xprop(display.Name, "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi:\t192\n");
        var dir = TempDir();
        var png = Path.Combine(dir, "first.png");
        // The window takes its scaled size while its first frames are drawn: reading the screen then at the
        // window's size times the DPI scale killed the game, and a frame followed by the resize read back black.
        using var window = GameWindow.Start(display, new[] { "--data-dir", dir, "--capture-after", "0", "--capture-to", png });
        bool taken = window.WaitForFile(png);
        Assert.False(window.Game.HasExited, $"the game died (exit code {(window.Game.HasExited ? window.Game.ExitCode : 0)}) at its first picture\n{window.Game.StandardError}");
        var size = window.Size();
        int status = window.Close();
        Assert.True(taken && status == 0, $"picture taken: {taken}, exit code {status}\n{window.Game.StandardError}");
        var t = Captures.Load(png);
        Assert.Equal(size, (t.Width, t.Height));
        // The start screen's sky fills the window.
        double drawn = Captures.DifferentShare(t, 0, 0, t.Width, t.Height, Color.Black, 24);
        Assert.True(drawn > 0.99, $"only {drawn:P1} of the picture is drawn");
    }
}
