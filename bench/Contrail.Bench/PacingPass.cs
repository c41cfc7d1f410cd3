using System.Text.Json;

namespace Contrail.Bench;

/// <summary>
/// Frame pacing of the real game against a bare Raylib-cs loop, each in its own process on the same display:
/// the game flown by the autopilot with its file store in a fresh folder, run after run, and the bare loop
/// clearing its window at the same 60 fps target. Both report the interval from one frame shown to the next
/// once their first seconds are over; the arms take turns in rounds so a change in the machine's load falls
/// on both.
/// </summary>
internal static class PacingPass
{
    private const double WarmUpSeconds = 5.0;
    private const double FrameMs = 1000.0 / 60.0;
    private const double MaxP99Ratio = 1.05;

    public static bool Run(double seconds, int rounds)
    {
        double perRound = seconds / rounds;
        var game = new Arm("game (autopilot, file store)");
        var bare = new Arm("bare Raylib-cs loop");
        for (int r = 0; r < rounds; r++)
        {
            game.Add(RunGame(perRound));
            bare.Add(RunBare(perRound));
        }
        Console.WriteLine($"frame pacing: {rounds} rounds of {perRound:0.#} s per arm after {WarmUpSeconds:0} s of warm-up each, target 60 fps");
        Console.WriteLine($"{"arm",-30} {"frames",7} {"median ms",10} {"p99 ms",8} {"over 20 ms",11} {"worst ms",9} {"over 20/min",12} {"gcs",4} {"bytes/frame",12} {"steady B/frame",15}");
        foreach (var arm in new[] { game, bare })
        {
            Console.WriteLine($"{arm.Name,-30} {arm.Frames,7} {arm.MedianMs,10:F3} {arm.P99Ms,8:F3} {arm.Over20,11} {arm.WorstMs,9:F3} " +
                $"{arm.Over20 / (arm.Frames * FrameMs / 60000.0),12:F2} {(arm.Gcs < 0 ? "-" : arm.Gcs.ToString()),4} {(double.IsNaN(arm.BytesPerFrame) ? "-" : GameBenchmark.Exact(arm.BytesPerFrame)),12} " +
                $"{(double.IsNaN(arm.SteadyBytesPerFrame) ? "-" : GameBenchmark.Exact(arm.SteadyBytesPerFrame)),15}");
        }
        double ratio = game.P99Ms / bare.P99Ms;
        bool p99Ok = ratio <= MaxP99Ratio;
        bool worstOk = game.WorstMs <= 2 * FrameMs;
        Console.WriteLine($"p99 game/bare {ratio:F3} (target at most {MaxP99Ratio}): {(p99Ok ? "met" : "NOT met")}; " +
            $"worst game frame {game.WorstMs:F3} ms (target at most {2 * FrameMs:F3}, twice the frame time): {(worstOk ? "met" : "NOT met")}");
        return p99Ok && worstOk;
    }

    private static JsonElement RunGame(double seconds)
    {
        string folder = Path.Combine(Path.GetTempPath(), "contrail-pacing-bench", Guid.NewGuid().ToString("N"));
        try
        {
            using var child = ChildProcess.Start(ChildProcess.Beside("Contrail"), new[]
            {
                "--window", "540x960", "--autopilot", "--data-dir", folder,
                "--quit-after", (WarmUpSeconds + seconds).ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            return Finish(child, seconds);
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

    private static JsonElement RunBare(double seconds)
    {
        using var child = ChildProcess.Start(ChildProcess.Beside("Contrail.Bench"), new[]
        {
            "bare-loop", "--seconds", (WarmUpSeconds + seconds).ToString(System.Globalization.CultureInfo.InvariantCulture),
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
