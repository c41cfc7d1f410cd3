using Contrail.Desktop.Platform;

namespace Contrail.Bench;

/// <summary>
/// Launches the Release game and a bare Raylib-cs window in turns, each as a fresh process through its native
/// launcher, and times from the launch to the moment each says its first frame is on screen. The game is
/// launched with a fresh data folder and quits after its first frame. By default the game is the build beside
/// the benchmark; <c>--game PATH</c> measures another, e.g. a published ReadyToRun build.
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
        var times = new List<double>();
        var bare = new List<double>();
        // One unmeasured launch of each first, so both find their files in the disk cache.
        LaunchGame(game);
        LaunchBare();
        for (int i = 0; i < launches; i++)
        {
            if (LaunchGame(game) is { } g) times.Add(g);
            if (LaunchBare() is { } b) bare.Add(b);
        }
        if (times.Count == 0 || bare.Count == 0)
        {
            Console.Error.WriteLine("a launch never showed its first frame");
            return 1;
        }
        times.Sort();
        bare.Sort();
        double gameMedian = times[times.Count / 2], bareMedian = bare[bare.Count / 2];
        double ratio = gameMedian / bareMedian;
        Console.WriteLine($"Start-up benchmark: launch to first frame on screen, {launches} launches each, alternating");
        Console.WriteLine($"  game {game}");
        Console.WriteLine($"    median {gameMedian,7:F1} ms   best {times[0],7:F1}   worst {times[^1],7:F1}");
        Console.WriteLine($"  bare Raylib-cs window {ChildProcess.Beside("Contrail.Bench")} bare-loop --first-frame");
        Console.WriteLine($"    median {bareMedian,7:F1} ms   best {bare[0],7:F1}   worst {bare[^1],7:F1}");
        bool ok = ratio <= MaxRatio;
        Console.WriteLine($"ratio game/bare by median: {ratio:F3} (target at most {MaxRatio}): {(ok ? "met" : "NOT met")}");
        return ok ? 0 : 1;
    }

    private static double? LaunchGame(string game)
    {
        string folder = Path.Combine(Path.GetTempPath(), "contrail-startup-bench", Guid.NewGuid().ToString("N"));
        try
        {
            using var child = ChildProcess.Start(game,
                new[] { "--window", "540x960", "--data-dir", folder, "--quit-after", "0" }, "first frame",
                new Dictionary<string, string> { ["CONTRAIL_TRACE_STARTUP"] = "1" });
            var ms = child.WaitForLine(Timeout);
            child.WaitForExit(Timeout);
            return ms;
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

    private static double? LaunchBare()
    {
        using var child = ChildProcess.Start(ChildProcess.Beside("Contrail.Bench"), new[] { "bare-loop", "--first-frame" }, BareLoop.FirstFrameLine);
        var ms = child.WaitForLine(Timeout);
        child.WaitForExit(Timeout);
        return ms;
    }
}
