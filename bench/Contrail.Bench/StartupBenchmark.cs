using Contrail.Desktop.Platform;

namespace Contrail.Bench;

/// <summary>
/// Launches the Release game and a bare Raylib-cs window in turns, each as a fresh process through its native
/// launcher, and times from the launch to the moment each says its first frame is on screen. The game is
/// launched twice a turn: with a fresh data folder (a first start ever, which renders the music) and with one
/// kept from launch to launch (every later start, which reads it back); it quits after its first frame. By
/// default the game is the build beside the benchmark; <c>--game PATH</c> measures another, e.g. a published
/// ReadyToRun build.
/// </summary>
internal static class StartupBenchmark
{
    private const double MaxRatio = 2.0;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        int launches = 10;
        string game = ChildProcess.Beside("Contrail");
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--launches") launches = int.Parse(args[i + 1]);
            else if (args[i] == "--game") game = Path.GetFullPath(args[i + 1]);
        }
        if (!DisplayProbe.HasDisplay(out _))
        {
            Console.Error.WriteLine("the start-up benchmark needs a display: run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 2;
        }
        var fresh = new List<double>();
        var kept = new List<double>();
        var bare = new List<double>();
        string keptFolder = NewFolder();
        var steps = new List<string>();
        try
        {
            // One unmeasured launch of each first, so all find their files in the disk cache; the kept folder's
            // runs a few seconds, so that it keeps what a first start leaves (the music among it).
            LaunchGame(game, NewFolder(), quitAfter: 0, delete: true, null);
            LaunchGame(game, keptFolder, quitAfter: 3, delete: false, null);
            LaunchBare();
            for (int i = 0; i < launches; i++)
            {
                if (LaunchGame(game, NewFolder(), quitAfter: 0, delete: true, null) is { } f) fresh.Add(f);
                if (LaunchGame(game, keptFolder, quitAfter: 0, delete: false, steps) is { } k) kept.Add(k);
                if (LaunchBare() is { } b) bare.Add(b);
            }
        }
        finally
        {
            Delete(keptFolder);
        }
        if (fresh.Count == 0 || kept.Count == 0 || bare.Count == 0)
        {
            Console.Error.WriteLine("a launch never showed its first frame");
            return 1;
        }
        fresh.Sort();
        kept.Sort();
        bare.Sort();
        double bareMedian = bare[bare.Count / 2];
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
        Console.WriteLine($"Start-up benchmark: launch to first frame on screen, {launches} launches each, in turns (load average {load} at the end)");
        Console.WriteLine($"  game {game}");
        Console.WriteLine($"    later start (data folder kept):  median {kept[kept.Count / 2],7:F1} ms   best {kept[0],7:F1}   worst {kept[^1],7:F1}");
        Console.WriteLine($"    first start (fresh data folder): median {fresh[fresh.Count / 2],7:F1} ms   best {fresh[0],7:F1}   worst {fresh[^1],7:F1}");
        Console.WriteLine($"  bare Raylib-cs window {ChildProcess.Beside("Contrail.Bench")} bare-loop --first-frame");
        Console.WriteLine($"    median {bareMedian,7:F1} ms   best {bare[0],7:F1}   worst {bare[^1],7:F1}");
        // The game's own steps of its median later start, milliseconds since its process began.
        if (steps.Count > 0) Console.WriteLine($"  the game's steps (median later start): {steps.Order().ElementAt(steps.Count / 2)}");
        double keptRatio = kept[kept.Count / 2] / bareMedian, freshRatio = fresh[fresh.Count / 2] / bareMedian;
        bool ok = keptRatio <= MaxRatio && freshRatio <= MaxRatio;
        Console.WriteLine($"ratio game/bare by median: later start {keptRatio:F3}, first start {freshRatio:F3} (target at most {MaxRatio}): " +
            $"{(keptRatio <= MaxRatio ? "met" : "NOT met")} / {(freshRatio <= MaxRatio ? "met" : "NOT met")}");
        return ok ? 0 : 1;
    }

    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "contrail-startup-bench", Guid.NewGuid().ToString("N"));

    private static double? LaunchGame(string game, string folder, double quitAfter, bool delete, List<string>? steps)
    {
        try
        {
            using var child = ChildProcess.Start(game,
                new[] { "--window", "540x960", "--data-dir", folder, "--quit-after", quitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture) },
                "first frame", new Dictionary<string, string> { ["CONTRAIL_TRACE_STARTUP"] = "1" });
            var ms = child.WaitForLine(Timeout);
            child.WaitForExit(Timeout);
            if (ms is not null && steps is not null &&
                child.StandardError.Split('\n').FirstOrDefault(l => l.StartsWith("first frame", StringComparison.Ordinal)) is { } line)
                steps.Add($"{ms.Value:000000.0} ms: {line.Trim()}");
            return ms;
        }
        finally
        {
            if (delete) Delete(folder);
        }
    }

    private static void Delete(string folder)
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

    private static double? LaunchBare()
    {
        using var child = ChildProcess.Start(ChildProcess.Beside("Contrail.Bench"), new[] { "bare-loop", "--first-frame" }, BareLoop.FirstFrameLine);
        var ms = child.WaitForLine(Timeout);
        child.WaitForExit(Timeout);
        return ms;
    }
}
