/*
 * Measures how much resident memory the game takes against a bare window and turns the result into
 * an exit code: 0 when the ratio is within the limit, 1 when it is not or a launch failed, 2 when
 * the platform or display is missing. Run makes one warm-up launch, then calls MeasureGame and
 * MeasureBare in each round. Both start a child process, wait for a line it prints and let Read
 * take the figures from /proc while the child is still alive. Row and Median then sum up the
 * collected readings, which stay in kB until Mb formats them.
 */
using System.Globalization;
using Contrail.Desktop.Platform;

namespace Contrail.Bench;

/// <summary>
/// Resident memory after a while, the game flying on its autopilot against a bare Raylib-cs window that only
/// clears, each its own process at 540x960, in turns round by round. Both are read from outside at the same
/// moment after their launch (/proc: resident, anonymous, file-backed, shared, and what the biggest mappings
/// hold), and the game also prints its managed heap's figures at that moment (CONTRAIL_TRACE_MEMORY). The
/// game's data folder is kept between its launches, as a player's is, after one unmeasured launch.
/// </summary>
internal static class MemoryBenchmark
{
    private const double MaxRatio = 2.0;

    // What a mapping is counted as: the driver's compiler, the runtime and its libraries, the C heap, others.
    private static readonly (string Name, Func<string, bool> Holds)[] Parts =
    [
        ("native heap [heap]", p => p == "[heap]"),
        ("anonymous maps (managed heap, driver buffers, stacks)", p => p == "[anon]"),
        ("libLLVM (llvmpipe's shader compiler)", p => p.Contains("libLLVM", StringComparison.Ordinal)),
        ("swrast/GL/X libraries", p => p.Contains("/dri/", StringComparison.Ordinal) || p.Contains("libGL", StringComparison.Ordinal) || p.Contains("libX", StringComparison.Ordinal)),
        ("runtime and assemblies (the single file, or CoreLib+coreclr+clrjit+dlls)", p => p.EndsWith(".dll", StringComparison.Ordinal) ||
            p.Contains("libcoreclr", StringComparison.Ordinal) || p.Contains("libclrjit", StringComparison.Ordinal) || p.EndsWith("/Contrail", StringComparison.Ordinal)),
        ("JIT'd code (doublemapper)", p => p.Contains("doublemapper", StringComparison.Ordinal)),
    ];

    public static int Run(string[] args)
    {
        int rounds = 3;
        double seconds = 30;
        string game = ChildProcess.Beside("Contrail");
        // Arguments are read as pairs of name and value. An unknown name is skipped with its
        // value, a last name without a value is ignored, and a malformed number throws.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--game") game = Path.GetFullPath(args[i + 1]);
        }
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("the memory benchmark reads /proc: Linux only");
            return 2;
        }
        if (!DisplayProbe.HasDisplay(out _))
        {
            Console.Error.WriteLine("the memory benchmark needs a display: run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 2;
        }
        // A new folder for each run, shared by all its game launches and removed in the finally
        // block, also when a round fails.
        string folder = Path.Combine(Path.GetTempPath(), "contrail-memory-bench", Guid.NewGuid().ToString("N"));
        try
        {
            // One unmeasured launch first: the data folder then holds what a player's does after a first start.
            using (var warm = LaunchGame(game, folder, 3)) warm.WaitForExit(TimeSpan.FromSeconds(60));
            var gameRounds = new List<Reading>();
            var bareRounds = new List<Reading>();
            for (int r = 0; r < rounds; r++)
            {
                // The one-minute load average before the round's launches, printed so that a round
                // disturbed by other work can be recognised.
                string load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
                var g = MeasureGame(game, folder, seconds);
                var b = MeasureBare(seconds);
                // Either reading missing ends the whole benchmark, so the two lists stay equally
                // long and no summary is made from part of the rounds.
                if (g is null || b is null)
                {
                    Console.Error.WriteLine("a launch did not last until it was measured");
                    return 1;
                }
                gameRounds.Add(g);
                bareRounds.Add(b);
                // VmRSS can be indexed directly because Read gives no reading without it. The
                // other figures go through GetValueOrDefault and show as 0 when absent.
                Console.WriteLine($"round {r + 1} (load average {load}): game rss {Mb(g.Status["VmRSS"])} MB, bare {Mb(b.Status["VmRSS"])} MB, " +
                    $"ratio {(double)g.Status["VmRSS"] / b.Status["VmRSS"]:F3}");
                Console.WriteLine($"  game's own figures: {g.Managed}");
            }
            Console.WriteLine($"Memory benchmark: resident memory {seconds:0.#} s after launch, 540x960, {rounds} rounds, game (autopilot) and bare window in turns");
            Console.WriteLine($"  game {game}");
            Console.WriteLine($"  {"figure (MB, min / median / max)",-78} {"game",-22} {"bare",-22} ratio");
            Row("resident (VmRSS)", gameRounds, bareRounds, r => r.Status["VmRSS"]);
            Row("  anonymous (RssAnon)", gameRounds, bareRounds, r => r.Status.GetValueOrDefault("RssAnon"));
            Row("  file-backed (RssFile)", gameRounds, bareRounds, r => r.Status.GetValueOrDefault("RssFile"));
            Row("  shared memory (RssShmem)", gameRounds, bareRounds, r => r.Status.GetValueOrDefault("RssShmem"));
            Console.WriteLine("  resident by mapping:");
            foreach (var (name, _) in Parts) Row("    " + name, gameRounds, bareRounds, r => r.ByPart.GetValueOrDefault(name));
            // Read files mappings that match none of the parts under the empty name.
            Row("    everything else", gameRounds, bareRounds, r => r.ByPart.GetValueOrDefault(""));
            // The ratio of the two medians, not the median of the rounds' ratios. With game
            // readings of 100, 120 and 200 MB and bare ones of 50, 60 and 80, it is 120 / 60 =
            // 2.0, which still meets the limit.
            double ratio = Median(gameRounds, r => r.Status["VmRSS"]) / Median(bareRounds, r => r.Status["VmRSS"]);
            bool ok = ratio <= MaxRatio;
            Console.WriteLine($"ratio game/bare resident by median: {ratio:F3} (at most {MaxRatio}): {(ok ? "met" : "NOT met")}");
            return ok ? 0 : 1;
        }
        finally
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover folder under the temp path does no harm.
            }
        }
    }

    /// <summary>
    /// Figures of one process in kB: Status by the names in /proc, ByPart by the names in Parts.
    /// Managed is empty from Read, and only MeasureGame fills it in.
    /// </summary>
    private sealed record Reading(Dictionary<string, long> Status, Dictionary<string, long> ByPart, string Managed);

    /// <summary>
    /// Without traceAt, as in the warm-up, the game is neither asked for its memory figures nor
    /// given a line to wait for. Numbers are written in the invariant culture so that a fraction
    /// has a point under any locale.
    /// </summary>
    private static ChildProcess LaunchGame(string game, string folder, double quitAfter, string? traceAt = null)
    {
        var environment = new Dictionary<string, string>();
        if (traceAt is not null) environment["CONTRAIL_TRACE_MEMORY"] = traceAt;
        return ChildProcess.Start(game,
            ["--window", "540x960", "--data-dir", folder, "--autopilot", "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture)],
            traceAt is null ? null : "memory at", environment);
    }

    private static Reading? MeasureGame(string game, string folder, double seconds)
    {
        // The game is told to quit five seconds after the measuring moment, so that it is still
        // running when /proc is read: for 30 seconds it gets 35.
        using var child = LaunchGame(game, folder, seconds + 5, seconds.ToString(CultureInfo.InvariantCulture));
        // The game says when its span has passed, counted from its first frame; the outside reading follows at once.
        if (child.WaitForLine(TimeSpan.FromSeconds(seconds + 60)) is null) return null;
        // Must come before WaitForExit, as the figures are gone once the process has ended.
        var reading = Read(child.Pid);
        // The game's own line about its heap; if none is found, the reading is kept with an empty
        // text.
        string line = child.StandardError.Split('\n').FirstOrDefault(l => l.StartsWith("memory at", StringComparison.Ordinal)) ?? "";
        child.WaitForExit(TimeSpan.FromSeconds(30));
        return reading is null ? null : reading with { Managed = line.Trim() };
    }

    private static Reading? MeasureBare(double seconds)
    {
        // The bare window is this benchmark's own program started with the bare-loop command. It
        // too runs five seconds past the measuring moment.
        using var child = ChildProcess.Start(ChildProcess.Beside("Contrail.Bench"),
            ["bare-loop", "--seconds", (seconds + 5).ToString(CultureInfo.InvariantCulture), "--first-frame-line"], BareLoop.FirstFrameLine);
        if (child.WaitForLine(TimeSpan.FromSeconds(60)) is null) return null;
        // The same span as the game's, from the first frame.
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var reading = Read(child.Pid);
        child.WaitForExit(TimeSpan.FromSeconds(30));
        return reading;
    }

    // /proc/PID/status's kB figures and smaps' resident kB summed by what each mapping is.
    private static Reading? Read(int pid)
    {
        try
        {
            var status = new Dictionary<string, long>();
            // Keeps only the lines that end in " kB". The slice drops the name, the colon and
            // those three characters, so "VmRSS:  1234 kB" is stored as 1234 under VmRSS.
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                int colon = line.IndexOf(':');
                if (colon > 0 && line.EndsWith(" kB", StringComparison.Ordinal) &&
                    long.TryParse(line.AsSpan(colon + 1, line.Length - colon - 4).Trim(), CultureInfo.InvariantCulture, out long kb))
                    status[line[..colon]] = kb;
            }
            var parts = new Dictionary<string, long>();
            string mapping = "";
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                // A mapping starts with its address range, such as 7f00-7f10, and its figures
                // follow on lines of their own. Names like Anonymous also begin with a hex digit,
                // so the dash is what tells the two apart.
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    // At most six fields, so a path with spaces stays whole in the last. A mapping
                    // without a path has only five and is named [anon], which Parts looks for.
                    var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    mapping = fields.Length >= 6 ? fields[5].Trim() : "[anon]";
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal) &&
                    long.TryParse(line.AsSpan(4, line.Length - 7).Trim(), CultureInfo.InvariantCulture, out long kb))
                {
                    // The first matching entry wins, so the order of Parts decides where a path
                    // that fits several is counted. With no match the default tuple has a null
                    // name, which becomes the empty one.
                    string part = Parts.FirstOrDefault(p => p.Holds(mapping)).Name ?? "";
                    parts[part] = parts.GetValueOrDefault(part) + kb;
                }
            }
            // A process that has ended but not yet been reaped still has a status file, only
            // without VmRSS, so it counts as not measured.
            return status.ContainsKey("VmRSS") ? new Reading(status, parts, "") : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The process can vanish between or during the two reads. That too counts as a failed
            // launch, which Run reports.
            return null;
        }
    }

    /// <summary>
    /// Prints minimum, median and maximum for both sides. Each side is sorted by itself, so figures
    /// in the same place need not come from the same round. Both lists need at least one reading.
    /// </summary>
    private static void Row(string name, List<Reading> game, List<Reading> bare, Func<Reading, long> figure)
    {
        var g = game.Select(figure).Order().ToArray();
        var b = bare.Select(figure).Order().ToArray();
        double gm = g[g.Length / 2], bm = b[b.Length / 2];
        // A figure can be zero for the bare window, such as a kind of mapping it doesn't have, and
        // then there is no ratio to show.
        string ratio = bm > 0 ? (gm / bm).ToString("F2", CultureInfo.InvariantCulture) : "-";
        Console.WriteLine($"  {name,-78} {Mb(g[0]),6} / {Mb((long)gm),6} / {Mb(g[^1]),6}  {Mb(b[0]),6} / {Mb((long)bm),6} / {Mb(b[^1]),6}  {ratio}");
    }

    private static double Median(List<Reading> readings, Func<Reading, long> figure)
    {
        var sorted = readings.Select(figure).Order().ToArray();
        // For an even count this takes the upper of the two middle values, the third of four, just
        // as Row does, so the verdict agrees with the table.
        return sorted[sorted.Length / 2];
    }

    private static string Mb(long kb) => (kb / 1024.0).ToString("F1", CultureInfo.InvariantCulture);
}
