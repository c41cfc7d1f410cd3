using System.Text.Json;

namespace Contrail.Bench;

/// <summary>
/// Frame pacing of the real game against a bare Raylib-cs loop drawing a scene like the game's (uploaded
/// models, shapes, sprites, trails, particles and an outlined HUD, the way a raylib user would draw them),
/// each in its own process on the same display, at each window size, on an idle machine and beside a CPU load
/// of one busy thread per core but two. Both open their window with the game's anti-aliasing. The game is
/// flown by the autopilot with its file store in a fresh folder, run after run. Both report the interval from
/// one frame shown to the next once their first seconds are over; the arms take turns in rounds so a change in
/// the machine's load falls on both.
/// </summary>
internal static class PacingPass
{
    private const double WarmUpSeconds = 5.0;
    private const double FrameMs = 1000.0 / 60.0;
    private const double MaxP99Ratio = 1.10;

    // The peer's scene is sized like a busy moment of play, not like the draw pass's crowd: the game's frame
    // holds about 80 objects, of which a score of models (aircraft, missiles, clouds, mines) and a few dozen
    // flat shapes, sprites, trails and particles.
    private const int PeerModels = 20, PeerShapes = 40;

    public static bool Run(double seconds, int rounds, (int Width, int Height)[] sizes, bool[] loads)
    {
        bool ok = true;
        foreach (bool loaded in loads)
        {
            using var load = loaded ? CpuLoad.Start(Math.Max(1, Environment.ProcessorCount - 2)) : null;
            foreach (var (w, h) in sizes)
            {
                if (!RunOne(seconds, rounds, w, h, load, PeerModels, PeerShapes)) ok = false;
                Console.WriteLine();
            }
        }
        return ok;
    }

    private static bool RunOne(double seconds, int rounds, int width, int height, CpuLoad? load, int models, int shapes)
    {
        double perRound = seconds / rounds;
        string size = $"{width}x{height}";
        var game = new Arm("game (autopilot, file store)");
        var bare = new Arm($"bare Raylib-cs, {models} models, {shapes} shapes");
        for (int r = 0; r < rounds; r++)
        {
            game.Add(RunGame(perRound, size, width, height));
            bare.Add(RunBare(perRound, size, models, shapes));
        }
        string busy = load is null ? "no added load" : $"beside {load.Threads} busy threads of our own";
        Console.WriteLine($"frame pacing at {size}, {busy}: {rounds} rounds of {perRound:0.#} s per arm after {WarmUpSeconds:0} s of warm-up each, target 60 fps");
        Console.WriteLine($"{"arm",-32} {"frames",7} {"median ms",10} {"p99 ms",8} {"over 20 ms",11} {"worst ms",9} {"over 20/min",12} {"gcs",4} {"bytes/frame",12} {"steady B/frame",15}");
        foreach (var arm in new[] { game, bare })
        {
            Console.WriteLine($"{arm.Name,-32} {arm.Frames,7} {arm.MedianMs,10:F3} {arm.P99Ms,8:F3} {arm.Over20,11} {arm.WorstMs,9:F3} " +
                $"{arm.Over20 / (arm.Frames * FrameMs / 60000.0),12:F2} {(arm.Gcs < 0 ? "-" : arm.Gcs.ToString()),4} {(double.IsNaN(arm.BytesPerFrame) ? "-" : GameBenchmark.Exact(arm.BytesPerFrame)),12} " +
                $"{(double.IsNaN(arm.SteadyBytesPerFrame) ? "-" : GameBenchmark.Exact(arm.SteadyBytesPerFrame)),15}");
        }
        double ratio = game.P99Ms / bare.P99Ms;
        bool p99Ok = ratio <= MaxP99Ratio;
        Console.WriteLine($"p99 game {game.P99Ms:F3} ms / bare {bare.P99Ms:F3} ms = {ratio:F3} (target at most {MaxP99Ratio}): {(p99Ok ? "met" : "NOT met")}; " +
            $"median game {game.MedianMs:F3} / bare {bare.MedianMs:F3} = {game.MedianMs / bare.MedianMs:F3}");
        return p99Ok;
    }

    private static JsonElement RunGame(double seconds, string size, int width, int height)
    {
        string folder = Path.Combine(Path.GetTempPath(), "contrail-pacing-bench", Guid.NewGuid().ToString("N"));
        try
        {
            using var child = ChildProcess.Start(ChildProcess.Beside("Contrail"), new[]
            {
                "--window", size, "--autopilot", "--data-dir", folder,
                "--quit-after", (WarmUpSeconds + seconds).ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            var report = Finish(child, seconds);
            // A screen smaller than the window asked for shrinks it, which would compare unlike sizes.
            var memory = Contrail.Desktop.Windowing.WindowMemory.Read(folder);
            if (memory is null || memory.Width != width || memory.Height != height)
                throw new InvalidOperationException($"the game's window was not {size} ({memory?.Width}x{memory?.Height}): run under a larger screen, e.g. xvfb-run -a -s \"-screen 0 1200x2000x24\"");
            return report;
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

    private static JsonElement RunBare(double seconds, string size, int models, int shapes)
    {
        using var child = ChildProcess.Start(ChildProcess.Beside("Contrail.Bench"), new[]
        {
            "bare-loop", "--scene", "--size", size, "--models", models.ToString(), "--shapes", shapes.ToString(),
            "--seconds", (WarmUpSeconds + seconds).ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        return Finish(child, seconds);
    }

    private static JsonElement Finish(ChildProcess child, double seconds)
    {
        if (!child.WaitForExit(TimeSpan.FromSeconds(WarmUpSeconds + seconds + 60)))
            throw new InvalidOperationException("a pacing run did not end in time");
        if (child.ExitCode != 0) throw new InvalidOperationException($"a pacing run failed ({child.ExitCode}): {child.StandardError}");
        return JsonDocument.Parse(child.LastLine()).RootElement.Clone();
    }

    /// <summary>One arm's rounds together: frame counts and over-20 counts add up, the worst is the worst of all,
    /// median and p99 are weighted by each round's frames.</summary>
    private sealed class Arm(string name)
    {
        private double _medianSum;
        private double _p99Sum;
        private long _bytes;
        private int _measured;
        private double _steadyBytes;
        private int _steadyFrames;

        public string Name { get; } = name;
        public int Frames { get; private set; }
        public int Over20 { get; private set; }
        public double WorstMs { get; private set; }
        public int Gcs { get; private set; } = -1;
        public double MedianMs => _medianSum / Math.Max(1, Frames);
        public double P99Ms => _p99Sum / Math.Max(1, Frames);
        public double BytesPerFrame => _measured > 0 ? (double)_bytes / _measured : double.NaN;

        /// <summary>Garbage in the frames in which no pool grew, all threads.</summary>
        public double SteadyBytesPerFrame => _steadyFrames > 0 ? _steadyBytes / _steadyFrames : double.NaN;

        public void Add(JsonElement report)
        {
            int n = report.GetProperty("frameIntervals").GetInt32();
            Frames += n;
            _medianSum += report.GetProperty("frameIntervalMedianMs").GetDouble() * n;
            _p99Sum += report.GetProperty("frameIntervalP99Ms").GetDouble() * n;
            Over20 += report.GetProperty("framesOver20Ms").GetInt32();
            WorstMs = Math.Max(WorstMs, report.GetProperty("worstFrameMs").GetDouble());
            if (report.TryGetProperty("gcsDuringPlay", out var gcs)) Gcs = Math.Max(0, Gcs) + gcs.GetInt32();
            if (report.TryGetProperty("allocatedBytes", out var bytes))
            {
                _bytes += bytes.GetInt64();
                int measured = report.GetProperty("measuredFrames").GetInt32();
                _measured += measured;
                int steady = measured - report.GetProperty("poolGrowthFrames").GetInt32();
                _steadyBytes += report.GetProperty("steadyAllocatedBytesPerFrame").GetDouble() * steady;
                _steadyFrames += steady;
            }
        }
    }
}
