using System.Diagnostics;
using System.Globalization;
using Contrail.Desktop.Hosting;
using Raylib_cs;

namespace Contrail.Bench;

/// <summary>
/// A bare Raylib-cs program, the yardstick the game is measured against: a window made with the game's flags
/// and size that clears itself every frame at a 60 fps target. Run as its own process by the render and
/// start-up benchmarks.
/// </summary>
internal static class BareLoop
{
    public const string FirstFrameLine = "first frame";
    private const double WarmUpSeconds = 5.0;

    /// <summary>Runs for the given seconds and prints the frame intervals after the warm-up as one JSON line.</summary>
    public static int Run(string[] args)
    {
        double seconds = 65;
        bool firstFrameOnly = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--first-frame") firstFrameOnly = true;
        }
        var watch = Stopwatch.StartNew();
        OpenAndShowFirstFrame();
        if (firstFrameOnly)
        {
            Raylib.CloseWindow();
            return 0;
        }
        return Loop(seconds, watch);
    }

    /// <summary>Kept apart so that start-up loads nothing but Raylib-cs.</summary>
    private static void OpenAndShowFirstFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "bare raylib");
        Raylib.SetTargetFPS(60);
        Draw();
        Console.Error.WriteLine(FirstFrameLine);
    }

    private static void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(120, 190, 235, 255));
        Raylib.EndDrawing();
    }

    private static int Loop(double seconds, Stopwatch watch)
    {
        var intervals = new FrameIntervals();
        while (!Raylib.WindowShouldClose())
        {
            Draw();
            double now = watch.Elapsed.TotalSeconds;
            if (now >= WarmUpSeconds) intervals.Mark();
            if (now >= seconds) break;
        }
        Raylib.CloseWindow();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"{{\"frameIntervals\":{intervals.Count},\"frameIntervalMedianMs\":{intervals.Percentile(0.5).ToString("0.###", inv)}," +
            $"\"frameIntervalP99Ms\":{intervals.Percentile(0.99).ToString("0.###", inv)},\"framesOver20Ms\":{intervals.Over20Ms}," +
            $"\"worstFrameMs\":{intervals.WorstMs.ToString("0.###", inv)}}}");
        return 0;
    }
}
