/*
 * Records a set of runs once, then submits that same set to a newly started score service for each
 * worker count, so the table's rows can be compared with each other. Run parses the options, makes
 * the recordings and calls Measure for one worker count at a time. Measure hands back counts, wall
 * time and unsorted latencies, which Run must sort before Percentile reads them. The exit code is
 * 0 when both checks pass, 1 when a submission was not accepted or scaling fell short, and 2 for a
 * bad option.
 */
using System.Diagnostics;
using System.Net;
using Contrail.Scores.Tests;

namespace Contrail.Bench;

/// <summary>
/// The score service on a loopback port with SQLite, fed a few hundred distinct real runs at once: verifications
/// per second and the latency players see, for each number of verifier processes.
/// </summary>
public static class ScoresBenchmark
{
    /// <summary>Four workers should verify at least this many times as fast as one on a machine with the cores for it.</summary>
    private const double ScalingTarget = 2.5;

    public static int Run(string[] args)
    {
        int replays = 300, concurrency = 64;
        int[] workers = [1, 2, 4, 8];
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--replays" when i + 1 < args.Length: replays = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--concurrency" when i + 1 < args.Length: concurrency = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--workers" when i + 1 < args.Length: workers = Array.ConvertAll(args[++i].Split(','), s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)); break;
                // An option given last without its value fails its length guard and lands here
                // too.
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    Console.Error.WriteLine("  scores [--replays N] [--concurrency N] [--workers 1,2,4,8]");
                    return 2;
            }
        }

        var recording = Stopwatch.StartNew();
        var runs = new byte[replays][];
        long frames = 0;
        for (int i = 0; i < replays; i++)
        {
            // The seed differs for each run, while turnEvery cycles through 50 to 109: run 60 is
            // back at 50 but with seed 1060.
            runs[i] = ReplayMaker.Record(seed: 1000 + i, turnEvery: 50 + i % 60);
            frames += (runs[i].Length - 200) / ReplayBytes.FrameRecord;
        }
        Console.WriteLine($"Scores benchmark: {replays} distinct recorded runs ({frames / (double)replays:0} frames each on average, " +
            $"recorded in {recording.Elapsed.TotalSeconds:0.0} s), {concurrency} submissions in flight, SQLite, {Environment.ProcessorCount} cores{Load()}");
        Console.WriteLine($"{"workers",8} {"accepted",9} {"other",6} {"seconds",8} {"verif/s",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");

        var rates = new Dictionary<int, double>();
        bool allAccepted = true;
        foreach (int w in workers)
        {
            var (accepted, other, seconds, latencies) = Measure(runs, w, concurrency).GetAwaiter().GetResult();
            Array.Sort(latencies);
            // Only accepted runs count towards the rate, so refused submissions can't inflate it.
            double rate = accepted / seconds;
            rates[w] = rate;
            allAccepted &= other == 0;
            Console.WriteLine($"{w,8} {accepted,9} {other,6} {seconds,8:0.00} {rate,8:0.0} {Percentile(latencies, 0.50),8:0} {Percentile(latencies, 0.99),8:0} {latencies[^1],8:0}");
        }
        bool scaled = true;
        // Scaling is judged only when both 1 and 4 are among the worker counts; otherwise scaled
        // stays true and can't fail the benchmark.
        if (rates.TryGetValue(1, out double one) && rates.TryGetValue(4, out double four))
        {
            double ratio = four / one;
            // For example, 40 runs a second with one worker and 100 with four gives 2.5, which
            // just meets the target.
            scaled = ratio >= ScalingTarget || Environment.ProcessorCount < 8;
            Console.WriteLine($"4 workers verify {ratio:0.00}x as fast as 1 (target {ScalingTarget:0.0}x{(Environment.ProcessorCount < 8 ? ", not judged below 8 cores" : "")}): {(scaled ? "met" : "missed")}");
        }
        Console.WriteLine($"every run accepted: {(allAccepted ? "yes" : "no")}");
        return allAccepted && scaled ? 0 : 1;
    }

    private static async Task<(int Accepted, int Other, double Seconds, double[] LatenciesMs)> Measure(byte[][] runs, int workers, int concurrency)
    {
        await using var service = await ScoresService.StartAsync(workers: workers, queue: runs.Length + 1);
        // One run first, so every verifier process has started and made the game's content before timing.
        using (var warm = await service.SubmitAsync(ReplayMaker.Record(seed: 1), Replays.NewKey())) { }
        var latencies = new double[runs.Length];
        int accepted = 0, other = 0;
        using var gate = new SemaphoreSlim(concurrency);
        var wall = Stopwatch.StartNew();
        await Task.WhenAll(runs.Select(async (run, i) =>
        {
            // The wait for a free slot comes before the timestamp, so latency covers the
            // submission alone, while the wall time includes the queueing here.
            await gate.WaitAsync();
            try
            {
                var started = Stopwatch.GetTimestamp();
                using var answer = await service.SubmitAsync(run, Replays.NewKey(), "Bench");
                // Each run writes only its own slot, so the array needs no lock; the two shared
                // counters use Interlocked.
                latencies[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                if (answer.StatusCode == HttpStatusCode.Created) Interlocked.Increment(ref accepted);
                else Interlocked.Increment(ref other);
            }
            finally
            {
                // Released even when a submission throws, or the runs still waiting could hang and
                // WhenAll would never finish.
                gate.Release();
            }
        }));
        return (accepted, other, wall.Elapsed.TotalSeconds, latencies);
    }

    /// <summary>The machine's load when it can be read: scaling means little on cores that other work holds.</summary>
    private static string Load()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? ", load average " + File.ReadAllText("/proc/loadavg").Split(' ')[0] : "";
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>
    /// Nearest rank on an ascending, non-empty array: with 300 values, 0.99 gives rank 297, index
    /// 296.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
