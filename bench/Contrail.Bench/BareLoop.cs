using System.Diagnostics;
using System.Globalization;
using Contrail.Desktop.Hosting;
using Raylib_cs;

namespace Contrail.Bench;

/// <summary>
/// A bare Raylib-cs program, the yardstick the game is measured against: a window made with the game's flags
/// and anti-aliasing at a 60 fps target that clears itself every frame, or with --scene draws a scene like the
/// game's the way a raylib user would. Run as its own process by the render and start-up benchmarks.
/// </summary>
internal static class BareLoop
{
    public const string FirstFrameLine = "first frame";
    private const double WarmUpSeconds = 5.0;

    /// <summary>Runs for the given seconds and prints the frame intervals after the warm-up as one JSON line.</summary>
    public static int Run(string[] args)
    {
        double seconds = 65;
        bool firstFrameOnly = false, scene = false, announce = false;
        int models = 40, shapes = 200;
        var (width, height) = (540, 960);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--first-frame") firstFrameOnly = true;
            // Says when its first frame is shown and runs on, for a benchmark that measures from that moment.
            else if (args[i] == "--first-frame-line") announce = true;
            else if (args[i] == "--scene") scene = true;
            else if (args[i] == "--size" && i + 1 < args.Length) (width, height) = BenchWindow.ParseSize(args[++i]);
            else if (args[i] == "--models" && i + 1 < args.Length) models = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--shapes" && i + 1 < args.Length) shapes = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        var watch = Stopwatch.StartNew();
        if (firstFrameOnly)
        {
            OpenAndShowFirstFrame();
            Raylib.CloseWindow();
            return 0;
        }
        BenchWindow.Open(width, height, "bare raylib", Contrail.Desktop.Windowing.GraphicsChoice.Automatic);
        Raylib.SetTargetFPS(60);
        if (!scene) return Loop(seconds, watch, _ => Draw(), announce);
        using var bare = new RenderBenchmark.BareScene(models, shapes);
        return Loop(seconds, watch, frame =>
        {
            bare.Draw(frame);
            Raylib.EndDrawing();
        }, announce);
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

    private static int Loop(double seconds, Stopwatch watch, Action<int> draw, bool announce)
    {
        var intervals = new FrameIntervals();
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            draw(frame++);
            if (frame == 1 && announce) Console.Error.WriteLine(FirstFrameLine);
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
