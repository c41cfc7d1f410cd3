namespace Contrail.Desktop.Tests.Window;

/// <summary>Watching a kept run in a real window: from "Your runs" into the replay and back, the saved game untouched.</summary>
public class WatchWindowTests
{
    // Portrait 540 x 960 draws the 1080 x 1920 canvas at half scale; points are pixels from the window's top-left.
    private const int NewestWatchX = 455, NewestWatchY = 470;

    [SkippableFact]
    public void A_run_kept_by_a_headless_session_is_watched_and_left_and_nothing_in_the_folder_changes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Without ads every crash ends its run; the autopilot's first run ends within a few minutes of game time.
        using (var fly = GameProcess.Start(["--headless", "--autopilot", "--ads", "off", "--seconds", "400", "--seed", "1", "--data-dir", dir], null, removeDisplay: true))
        {
            Assert.True(fly.WaitForExit(TimeSpan.FromSeconds(90)), "the headless session did not finish");
            Assert.Equal(0, fly.ExitCode);
        }
        var kept = Snapshot(dir);
        Assert.Contains(kept.Keys, name => name.StartsWith("runs/", StringComparison.Ordinal));

        using var display = TestDisplay.Open();
        using var window = GameWindow.Start(display, ["--window", "540x960", "--data-dir", dir, "--ads", "off"]);
        window.WaitFor("state Prepare");
        var (yourRunsX, yourRunsY) = window.Control("Your runs");
        window.Press(yourRunsX, yourRunsY);
        window.Press(NewestWatchX, NewestWatchY);
        int watching = window.WaitFor("Watching run 1 of ");
        window.Key("Right");
        window.Key("space");
        window.Key("Escape");
        int left = window.WaitFor("Left the replay", watching);
        // A fresh session, on the start screen as at launch.
        window.WaitFor("state Prepare", left);
        Assert.Equal(0, window.Close());

        var after = Snapshot(dir);
        foreach (var (name, bytes) in kept)
        {
            if (name == "settings.txt.bak") continue;
            Assert.True(after.TryGetValue(name, out var now), $"{name} is gone");
            Assert.True(bytes.AsSpan().SequenceEqual(now), $"{name} changed");
        }
        Assert.DoesNotContain(after.Keys, name => name.StartsWith("runs/", StringComparison.Ordinal) && !kept.ContainsKey(name));
    }

    /// <summary>The files a watch must not touch: the history, the saved game and the kept replays.</summary>
    private static Dictionary<string, byte[]> Snapshot(string dir)
    {
        var files = new Dictionary<string, byte[]>();
        foreach (var name in new[] { "history.txt", "settings.txt" })
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) files[name] = File.ReadAllBytes(path);
        }
        var runs = Path.Combine(dir, "runs");
        if (Directory.Exists(runs))
        {
            foreach (var file in Directory.GetFiles(runs)) files["runs/" + Path.GetFileName(file)] = File.ReadAllBytes(file);
        }
        return files;
    }
}
