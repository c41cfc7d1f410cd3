using System.Diagnostics;
using System.Text;
using Contrail.Game.History;
using Xunit.Abstractions;

namespace Contrail.Game.Tests.History;

/// <summary>The history file under a writer killed at any moment, and the damage a reader must get past.</summary>
public sealed class HistoryCrashTests(ITestOutputHelper output)
{
    private const int Kills = 200;
    private const int Lanes = 4;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static string ProbePath => Path.Combine(AppContext.BaseDirectory, "HistoryCrashProbe", "Contrail.HistoryCrashProbe.dll");

    [Fact]
    public async Task A_writer_killed_at_any_moment_never_loses_a_run_it_had_written()
    {
        Assert.True(File.Exists(ProbePath), $"The history probe was not built beside the tests: {ProbePath}");
        // The kills are shared among a few folders killed side by side: each folder sees its own long line of
        // writers, and the test waits for one process start at a time per folder, not for all of them in turn.
        var lanes = Enumerable.Range(0, Lanes).Select(lane => KillWritersInTurn(lane, Kills / Lanes)).ToArray();
        var results = await Task.WhenAll(lanes);
        output.WriteLine($"{Kills} kills, {results.Sum(r => r.Kept)} runs kept, {results.Sum(r => r.TornTails)} kills left a line cut short");
    }

    private static async Task<(int Kept, int TornTails)> KillWritersInTurn(int lane, int kills)
    {
        var folder = Directory.CreateTempSubdirectory("contrail-history-crash").FullName;
        var random = new Random(22 + lane);
        int acknowledged = 0;
        int tornTails = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            var info = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(ProbePath);
            info.ArgumentList.Add("append-loop");
            info.ArgumentList.Add(folder);
            using var probe = Process.Start(info)!;
            probe.ErrorDataReceived += (_, _) => { };
            probe.BeginErrorReadLine();
            // Killed after a few of its runs are on disk, while it is busy adding the next.
            int wanted = random.Next(1, 4);
            for (int seen = 0; seen < wanted; seen++)
            {
                string? line;
                try
                {
                    line = await probe.StandardOutput.ReadLineAsync().WaitAsync(Patience);
                }
                catch (TimeoutException)
                {
                    probe.Kill(entireProcessTree: true);
                    Assert.Fail($"folder {lane}, kill {kill}: the probe did not write in time");
                    throw;
                }
                Assert.True(line is not null, $"folder {lane}, kill {kill}: the probe stopped before writing");
                acknowledged = int.Parse(line);
            }
            probe.Kill(entireProcessTree: true);
            await probe.WaitForExitAsync();

            var bytes = File.ReadAllBytes(RunHistoryFile.PathIn(folder));
            if (bytes.Length > 0 && bytes[^1] != '\n') tornTails++;
            var runs = RunHistoryFile.Read(folder, null);
            // Every run acknowledged is there, in order, none twice, each whole.
            Assert.True(runs.Count >= acknowledged, $"folder {lane}, kill {kill}: {runs.Count} runs after {acknowledged} were written");
            for (int i = 0; i < runs.Count; i++)
            {
                Assert.Equal(i + 1, runs[i].Seconds);
                Assert.Equal(runs[i].Seconds * 3, runs[i].Coins);
            }
            acknowledged = runs.Count;
        }
        return (acknowledged, tornTails);
    }

    [Fact]
    public void Damaged_cut_short_and_foreign_lines_are_skipped_and_every_whole_run_is_kept()
    {
        var folder = Directory.CreateTempSubdirectory("contrail-history-damage").FullName;
        RunEntry Run(int n) => new() { EndUtc = new DateTime(2026, 2, 1, 0, 0, n, DateTimeKind.Utc), Seconds = n, Coins = n, Aircraft = "Swift" };
        RunHistoryFile.Append(folder, Run(1));
        var path = RunHistoryFile.PathIn(folder);
        var good2 = RunHistoryFile.Line(Run(2));
        var flipped = (byte[])good2.Clone();
        flipped[10] ^= 0x04;
        var foreignReplay = Encoding.UTF8.GetString(RunHistoryFile.Line(new RunEntry { Seconds = 9, Aircraft = "Swift", Replay = "../../settings.txt" }));
        using (var f = new FileStream(path, FileMode.Append))
        {
            f.Write(flipped);
            f.Write("not a run at all\n"u8);
            f.Write(Encoding.UTF8.GetBytes(foreignReplay));
            f.Write(new byte[] { 0xFF, 0xFE, (byte)'\n' });
            f.Write(good2.AsSpan(0, good2.Length / 2));
        }
        // A run added after a line cut short by a crash starts on a line of its own.
        RunHistoryFile.Append(folder, Run(3));

        var log = new List<string>();
        var runs = RunHistoryFile.Read(folder, log.Add);
        Assert.Equal(new[] { 1, 3 }, runs.Select(r => r.Seconds));
        Assert.Single(log);
        Assert.Contains("5 damaged", log[0]);

        // A history in place of which there is a folder, or none at all, reads as empty.
        Assert.Empty(RunHistoryFile.Read(Directory.CreateTempSubdirectory("contrail-history-none").FullName, log.Add));
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
