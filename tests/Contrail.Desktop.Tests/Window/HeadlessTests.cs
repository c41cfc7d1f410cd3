using System.Text.Json;

namespace Contrail.Desktop.Tests.Window;

public class HeadlessTests
{
    internal static JsonElement LastJson(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.NotEmpty(lines);
        return JsonDocument.Parse(lines[^1]).RootElement;
    }

    private static string TempDir() => Path.Combine(Path.GetTempPath(), "contrail-headless-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_headless_run_plays_its_seconds_and_ends_with_one_json_line()
    {
        var dir = TempDir();
        // Ghost mode keeps the one run going for the whole twenty seconds.
        using var game = GameProcess.Start(new[] { "--headless", "--seconds", "20", "--autopilot", "--ghost", "--data-dir", dir }, null, removeDisplay: true);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.True(game.ExitCode == 0, game.StandardError);
        var json = LastJson(game.StandardOutput);
        Assert.Equal(1200, json.GetProperty("frames").GetInt32());
        Assert.Equal(20.0, json.GetProperty("gameSeconds").GetDouble(), 2);
        Assert.Equal("Playing", json.GetProperty("state").GetString());
        Assert.True(json.GetProperty("score").GetInt32() >= 19);
        Assert.True(json.GetProperty("missilesLaunched").GetInt32() > 0);
        Assert.Equal(0, json.GetProperty("deaths").GetInt32());
        Assert.Equal(1, json.GetProperty("runs").GetInt32());
        foreach (var key in new[] { "msPerFrame", "bestScore", "coins", "allocatedBytesPerFrame", "steadyAllocatedBytesPerFrame", "gcsDuringPlay" })
            Assert.True(json.TryGetProperty(key, out _), key);
    }

    [Fact]
    public void The_autopilot_plays_run_after_run_and_the_line_counts_the_crashes_and_the_runs()
    {
        // A seeded run repeats exactly; unseeded, a good autopilot may survive the whole half hour.
        using var game = GameProcess.Start(new[] { "--headless", "--seconds", "1800", "--autopilot", "--seed", "3", "--data-dir", TempDir() },
            null, removeDisplay: true);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)));
        Assert.True(game.ExitCode == 0, game.StandardError);
        var json = LastJson(game.StandardOutput);
        int deaths = json.GetProperty("deaths").GetInt32();
        int runs = json.GetProperty("runs").GetInt32();
        int revives = json.GetProperty("revives").GetInt32();
        Assert.True(deaths >= 2, $"{deaths} crashes in half an hour");
        // The first crash of a run is revived by a video, which the headless networks play to its end by
        // themselves; any other crash ends its run and the autopilot starts the next; the last may still be under way.
        Assert.InRange(revives, 1, runs);
        Assert.InRange(runs, deaths - revives, deaths - revives + 1);
        Assert.InRange(json.GetProperty("interstitialsShown").GetInt32(), 0, (deaths - revives) / 3);
        Assert.True(json.GetProperty("bestScore").GetInt32() >= json.GetProperty("score").GetInt32());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "big")]
    [InlineData("--capture-after", "2")]
    public void A_bad_option_prints_the_usage_and_exits_with_two(params string[] args)
    {
        using var game = GameProcess.Start(args, null, removeDisplay: true);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(2, game.ExitCode);
        Assert.Contains("--data-dir", game.StandardError);
    }
}
