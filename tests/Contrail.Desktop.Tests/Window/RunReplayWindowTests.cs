using System.Text.Json;

namespace Contrail.Desktop.Tests.Window;

/// <summary>Runs flown in a real window, one after another: each run's kept replay plays that run alone, the same.</summary>
public class RunReplayWindowTests
{
    [SkippableFact]
    public void Runs_restarted_from_the_pause_screen_in_a_window_each_replay_alone_and_the_same()
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string log;
        using (var display = TestDisplay.Open())
        using (var window = GameWindow.Start(display, ["--window", "540x960", "--data-dir", dir, "--ads", "off", "--autopilot"]))
        {
            int at = window.WaitFor("state Playing");
            for (int run = 1; run <= 3; run++)
            {
                // The pause key, then a click on Restart: the run ends as a game over and the next one starts at once.
                int paused = window.Mark;
                window.Key("p");
                var (x, y) = window.Control("Restart", paused);
                int mark = window.Mark;
                window.Press(x, y);
                at = window.WaitFor("state Playing", mark);
            }
            Assert.Equal(0, window.Close());
            log = window.Game.StandardError;
        }

        using var history = GameProcess.Start(["--history", "--data-dir", dir], null, removeDisplay: true);
        Assert.True(history.WaitForExit(TimeSpan.FromSeconds(60)), "--history did not finish");
        var runs = history.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        Assert.True(runs.Count >= 3, history.StandardOutput);
        foreach (var run in runs.Take(3))
        {
            string replay = Path.Combine(dir, "runs", run.GetProperty("replay").GetString()!);
            // A replay does not hold how the ad networks answered: it is played with the networks it was flown with.
            using var play = GameProcess.Start(["--headless", "--replay", replay, "--ads", "off", "--data-dir", Path.Combine(dir, "play-" + run.GetProperty("run").GetInt32())], null, removeDisplay: true);
            Assert.True(play.WaitForExit(TimeSpan.FromSeconds(90)), "the replay did not finish");
            var end = JsonDocument.Parse(play.StandardOutput.Trim().Split('\n')[^1]).RootElement;
            Assert.True(end.GetProperty("replay").GetString() == "same", $"run {run.GetProperty("run")}: {end}");
            Assert.True(end.GetProperty("runs").GetInt32() == 1, $"run {run.GetProperty("run")}'s replay holds {end.GetProperty("runs")} runs: {log}");
            Assert.Equal(run.GetProperty("seconds").GetInt32(), end.GetProperty("score").GetInt32());
        }
    }
}
