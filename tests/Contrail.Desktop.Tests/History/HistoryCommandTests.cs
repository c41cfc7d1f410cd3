/*
 * Runs the game three times as a separate process on one data folder: the history before any run,
 * a headless flight, and the history after it. The entries printed last are compared with the JSON
 * report of the flight and with the replay files in the folder.
 */
using System.Text.Json;
using Contrail.Desktop.Tests.SavedData;
using Contrail.Desktop.Tests.Window;

namespace Contrail.Desktop.Tests.History;

public class HistoryCommandTests
{
    /// <summary>
    /// Each call is a new process, so only the data folder carries state from one to the next. A
    /// game still running after 90 seconds fails the test.
    /// </summary>
    private static (int Code, string Out, string Err) RunGame(params string[] args)
    {
        using var game = GameProcess.Start(args, null, removeDisplay: true);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not finish");
        return (game.ExitCode, game.StandardOutput, game.StandardError);
    }

    [Fact]
    public void A_folder_from_before_the_history_keeps_its_saved_game_fills_a_history_and_history_prints_it_as_json_lines()
    {
        var dir = Directory.CreateTempSubdirectory("contrail-history-command").FullName;
        File.WriteAllText(Path.Combine(dir, "settings.txt"), Shell.SettingsWith(coins: 1234, best: 56));

        // A folder without a history is no error: the exit code is 0 and nothing is printed.
        var empty = RunGame("--history", "--data-dir", dir);
        Assert.Equal(0, empty.Code);
        Assert.Equal("", empty.Out);

        // Without ads every crash ends its run; the autopilot's first ends within a few minutes of game time.
        var flown = RunGame("--headless", "--autopilot", "--ads", "off", "--seconds", "400", "--seed", "1", "--data-dir", dir);
        Assert.True(flown.Code == 0, flown.Err);
        var report = HeadlessTests.LastJson(flown.Out);
        Assert.True(report.GetProperty("coins").GetInt32() >= 1234, "the wallet was kept");
        Assert.True(report.GetProperty("bestScore").GetInt32() >= 56, "the best time was kept");

        // A line cut short by a crash is skipped and said on stderr; stdout stays one entry a line.
        File.AppendAllText(Path.Combine(dir, "history.txt"), "{\"date\":\"2026-");
        var listed = RunGame("--history", "--data-dir", dir);
        Assert.Equal(0, listed.Code);
        var lines = listed.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        // With no revives, which the next check confirms, each death ends one run, so deaths and
        // entries must agree. The damaged line must not add to the count.
        Assert.Equal(report.GetProperty("deaths").GetInt32(), lines.Length);
        Assert.Equal(0, report.GetProperty("revives").GetInt32());
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var run = doc.RootElement;
            Assert.Equal("Swift", run.GetProperty("aircraft").GetString());
            Assert.Contains(run.GetProperty("endedBy").GetString(), new[] { "missile", "mine" });
            Assert.False(run.GetProperty("revived").GetBoolean());
            Assert.True(run.GetProperty("seconds").GetInt32() > 0);
            Assert.Equal(JsonValueKind.Object, run.GetProperty("powerUps").ValueKind);
            // The entry stores a name relative to the runs folder, and that replay must still be
            // there.
            Assert.True(File.Exists(Path.Combine(dir, "runs", run.GetProperty("replay").GetString()!)));
        }
        Assert.Contains("1 damaged or unfinished line was skipped", listed.Err);
    }
}
