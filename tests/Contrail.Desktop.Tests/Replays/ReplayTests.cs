using Contrail.Game.Replays;
using Contrail.Desktop.Tests.Window;

namespace Contrail.Desktop.Tests.Replays;

public class ReplayTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("contrail-replay-tests").FullName;

    private static (int Code, string Out, string Err) RunGame(params string[] args)
    {
        using var game = GameProcess.Start(args, null, removeDisplay: true);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not finish");
        return (game.ExitCode, game.StandardOutput, game.StandardError);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-7)]
    public void A_recorded_autopilot_run_replays_to_the_same_state_score_and_coins(int seed)
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "run.replay");
        var recorded = RunGame("--headless", "--autopilot", "--seconds", "25", "--seed", seed.ToString(), "--record", file, "--data-dir", dir);
        Assert.True(recorded.Code == 0, recorded.Err);
        var replayed = RunGame("--headless", "--replay", file);
        Assert.True(replayed.Code == 0, replayed.Err);

        var a = HeadlessTests.LastJson(recorded.Out);
        var b = HeadlessTests.LastJson(replayed.Out);
        Assert.Equal("same", b.GetProperty("replay").GetString());
        foreach (var key in new[] { "frames", "gameSeconds", "state", "score", "bestScore", "coins", "missilesLaunched", "heading", "deaths", "runs", "revives", "interstitialsShown" })
            Assert.True(a.GetProperty(key).ToString() == b.GetProperty(key).ToString(), $"{key}: {a.GetProperty(key)} then {b.GetProperty(key)}");
        Assert.True(a.GetProperty("coins").GetInt32() > 0, "a run that collects nothing proves little");
    }

    [Fact]
    public void A_cut_short_damaged_or_other_version_replay_is_refused_with_one_clear_line_and_status_two()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "run.replay");
        Assert.Equal(0, RunGame("--headless", "--autopilot", "--seconds", "3", "--record", file).Code);
        var bytes = File.ReadAllBytes(file);
        Assert.Equal(180, ReplayFile.Read(file).Frames.Length);

        var cut = Path.Combine(dir, "cut.replay");
        File.WriteAllBytes(cut, bytes[..(bytes.Length * 2 / 3)]);
        var other = Path.Combine(dir, "other.replay");
        var newer = (byte[])bytes.Clone();
        BitConverter.GetBytes(99).CopyTo(newer, 8);
        File.WriteAllBytes(other, newer);
        var noise = Path.Combine(dir, "noise.replay");
        var damaged = (byte[])bytes.Clone();
        damaged[bytes.Length / 2] = 0x55;
        File.WriteAllBytes(noise, damaged);

        foreach (var (path, words) in new[] { (cut, "cut short"), (other, "format 99"), (noise, "damaged"), (Path.Combine(dir, "none.replay"), "cannot read") })
        {
            var run = RunGame("--headless", "--replay", path);
            Assert.Equal(2, run.Code);
            Assert.Contains(words, run.Err);
            Assert.DoesNotContain("   at ", run.Err);
        }
    }
}
