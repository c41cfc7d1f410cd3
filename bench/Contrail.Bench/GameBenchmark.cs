using System.Diagnostics;
using Contrail.Desktop.Hosting;
using Contrail.Engine.Audio;
using Contrail.Engine.Core;
using Contrail.Engine.Hosting;
using Contrail.Engine.Physics;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Engine.Timing;
using Contrail.Game.Run;
using Contrail.Game.Hazards;
using Contrail.Game.Player;
using Contrail.Game.Scene;

namespace Contrail.Bench;

/// <summary>
/// The real game scene, headless, flown by the autopilot for minutes of game time. After a warm-up in which
/// the pools grow, every frame is timed and the garbage of the measured span is counted; the table also shows
/// the pools, the colliders and how often missiles or mines reached the aircraft (it does not die yet). The
/// frame time includes the autopilot's own planning.
/// </summary>
public static class GameBenchmark
{
    /// <summary>The budget: game logic and physics of a frame within 1% of the 60 Hz frame.</summary>
    private const double MedianTargetMs = 1000.0 / 60.0 / 100.0;

    public static int Run(string[] args)
    {
        double minutes = 10, warmUpSeconds = 60;
        int seed = 1;
        bool fileStore = false, listAllocating = false, ghost = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--minutes" when i + 1 < args.Length: minutes = double.Parse(args[++i]); break;
                case "--warmup" when i + 1 < args.Length: warmUpSeconds = double.Parse(args[++i]); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i]); break;
                case "--file-store": fileStore = true; break;
                case "--list-allocating": listAllocating = true; break;
                case "--ghost": ghost = true; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    Console.Error.WriteLine("  game [--minutes M] [--warmup S] [--seed N] [--file-store] [--ghost] [--list-allocating]");
                    return 2;
            }
        }

        using var session = new Session(seed, fileStore, ghost);
        int total = session.FramesFor(minutes * 60.0);
        int warmUp = Math.Min(total / 2, session.FramesFor(warmUpSeconds));
        session.Host.Step(warmUp);
        var frames = new FrameTimes(total - warmUp);
        session.Measure(frames);

        if (listAllocating)
        {
            for (int i = 0; i < frames.Count; i++)
            {
                if (frames.FrameBytes[i] == 0) continue;
                Console.WriteLine($"  frame {warmUp + i + 1,7}: {frames.FrameBytes[i],7:N0} bytes{(frames.PoolsGrew[i] ? ", a pool grew" : "")}");
            }
        }
        var gm = GameManager.Instance!;
        double playedMinutes = session.World.Time.Time / 60.0;
        Console.WriteLine($"Game benchmark: the game scene flown by the autopilot, {minutes:0.##} min of game time " +
            $"({warmUp} warm-up frames, {frames.Count} measured), {(fileStore ? "file" : "memory")} settings store{(ghost ? ", ghost mode (one run)" : ", run after run")}");
        Console.WriteLine($"  frames measured           {frames.Count,10:N0}");
        Console.WriteLine($"  median ms/frame           {frames.Percentile(0.5),10:F4}   (target < {MedianTargetMs:F4}, 1% of the frame)");
        Console.WriteLine($"  p99 ms/frame              {frames.Percentile(0.99),10:F4}");
        Console.WriteLine($"  max ms/frame              {frames.MaxMs,10:F4}");
        Console.WriteLine($"  mean ms/frame             {frames.MeanMs,10:F4}");
        Console.WriteLine($"  allocated bytes/frame     {Exact(frames.BytesPerFrame),10}   (all threads; target 0; {frames.Bytes:N0} bytes in all, " +
            $"{frames.Collections} GCs, {frames.Gen2Collections} of gen 2)");
        Console.WriteLine($"    without pool growth     {Exact(frames.SteadyBytesPerFrame),10}   ({frames.PoolsGrew.Count(g => g)} frames grew a pool; " +
            $"{frames.AllocatingFrames:N0} frames allocated, the largest {frames.LargestFrameBytes:N0} bytes)");
        Console.WriteLine($"  missiles launched         {MissileController.count,10:N0}");
        Console.WriteLine($"  missiles active now       {session.ActiveMissiles(),10:N0}   (cap {gm.maxActiveMissile})");
        Console.WriteLine($"  score / coins             {session.Report().Score,10:N0} / {session.Report().Coins:N0}");
        Console.WriteLine($"  pools                     missiles {gm.listMissilesControl.Count}, explosions {gm.listMissileExplosion.Count}, " +
            $"coins {gm.listCoin.Count}, mines {gm.listMine.Count}, shields {gm.listShield.Count}, boosts {gm.listBoost.Count}, " +
            $"magnets {gm.listMagnet.Count}, doublers {gm.listCoinDoubler.Count}, clouds {gm.listClouds.Count}");
        Console.WriteLine($"  physics colliders / bodies {session.World.Physics.ColliderCount,9:N0} / {session.World.Physics.BodyCount:N0}");
        Console.WriteLine($"  hits on the aircraft      {session.Probe.MissileHits,10:N0} missiles, {session.Probe.MineHits:N0} mines " +
            $"= {session.Probe.Hits / playedMinutes:F2} per minute over {playedMinutes:F1} min");
        Console.WriteLine($"  errors reported           {session.Errors,10:N0}");
        // The same seed and frames again with nobody at the stick (a ghost flies straight on): the simulation alone.
        var alone = SimulationAlone(seed, fileStore, warmUp, frames.Count);
        Console.WriteLine($"  without the autopilot     median {alone.Percentile(0.5):F4} ms, p99 {alone.Percentile(0.99):F4}, mean {alone.MeanMs:F4} " +
            $"(ghost, nobody steering); with it / without: median {frames.Percentile(0.5) / alone.Percentile(0.5):F3}x, mean {frames.MeanMs / alone.MeanMs:F3}x");
        // Garbage is judged once the pools have grown, as the budget has it; the frames that grew one are shown above.
        bool ok = frames.Percentile(0.5) < MedianTargetMs && frames.SteadyBytesPerFrame == 0 && session.Errors == 0;
        Console.WriteLine($"targets (median < {MedianTargetMs:F4} ms, 0 bytes per frame without pool growth, no errors): {(ok ? "met" : "NOT met")}");
        return ok ? 0 : 1;
    }

    private static FrameTimes SimulationAlone(int seed, bool fileStore, int warmUp, int count)
    {
        using var session = new Session(seed, fileStore, ghost: true, autopilot: false);
        session.Host.Step(warmUp);
        var frames = new FrameTimes(count);
        session.Measure(frames);
        return frames;
    }

    /// <summary>A figure printed in full: never rounded so far that a small non-zero value reads as 0.</summary>
    internal static string Exact(double value) => value.ToString("G6", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A world with the game installed and running, stepped at 1/60 s; shared with the stress benchmark.</summary>
    internal sealed class Session : IDisposable
    {
        private readonly string _folder;
        private readonly FileSettingsStore? _fileStore;
        private readonly SilentAudioBackend _audio = new();
        private readonly GameApp _app;

        public Session(int seed, bool fileStore = false, bool ghost = false, bool autopilot = true)
        {
            _folder = Path.Combine(Path.GetTempPath(), "contrail-bench", Guid.NewGuid().ToString("N"));
            // The game also seeds draws from the clock, so the seed moves the clock's start as well.
            var clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddMilliseconds(seed));
            ISettingsStore store = fileStore ? _fileStore = new FileSettingsStore(_folder) : new MemorySettingsStore();
            World = new World(new WorldServices
            {
                Clock = clock,
                Store = store,
                Audio = _audio,
                App = new HeadlessAppServices(_folder, TextWriter.Null),
                Seed = seed,
            });
            World.Error += (where, e) =>
            {
                if (Errors++ < 5) Console.Error.WriteLine($"{where}: {e}");
            };
            _app = GameApp.Install(World, new GameOptions { Autopilot = autopilot, StartAtOnce = true, Ghost = ghost });
            _app.Start();
            Probe = new HitProbe();
            PlayerController.Instance!.GameObject.AttachComponent(Probe);
            Host = new HeadlessHost(World, clock);
            // The window's renderer reads the draw lists every frame, which also packs them; so do we.
            Host.Draw = ReadDrawLists;
        }

        public World World { get; }
        public HeadlessHost Host { get; }
        public HitProbe Probe { get; }
        public int Errors { get; private set; }

        private void ReadDrawLists() => _ = World.Drawing.Renderers.Length;

        public int FramesFor(double seconds) => (int)Math.Ceiling(seconds / Host.FixedDelta - 1e-6);

        public GameReport Report() => _app.Report();

        /// <summary>Steps, times and weighs as many frames as <paramref name="frames"/> holds.</summary>
        /// <param name="afterFrame">Called after each timed frame, outside its time; what it allocates counts in the
        /// next frame's bytes.</param>
        public void Measure(FrameTimes frames, Action? afterFrame = null)
        {
            // A compacting collection first, so that the warm-up's garbage is not collected inside the measured span.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            // The first frame after the forced collection may refill what it cleared; play itself runs no collections.
            Host.Step();
            int collections = GC.CollectionCount(0);
            int gen2 = GC.CollectionCount(2);
            var ticks = frames.Ticks;
            var bytes = frames.FrameBytes;
            var grew = frames.PoolsGrew;
            int pools = PooledObjects();
            // Every thread's allocations count (a save written on another thread is the frame's garbage too), read
            // precisely at the span's ends only: a precise read suspends every thread. Each frame reads this
            // thread's own exact count, which costs nothing, to tell which frames allocated.
            long first = AllocationMeter.ReadTotal();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < ticks.Length; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Host.Step();
                ticks[i] = Stopwatch.GetTimestamp() - start;
                long after = GC.GetAllocatedBytesForCurrentThread();
                bytes[i] = after - before;
                before = after;
                afterFrame?.Invoke();
                int now = PooledObjects();
                grew[i] = now != pools;
                pools = now;
            }
            frames.Bytes = AllocationMeter.ReadTotal() - first;
            frames.Collections = GC.CollectionCount(0) - collections;
            frames.Gen2Collections = GC.CollectionCount(2) - gen2;
        }

        /// <summary>Members of all the pools together: a change means a pool grew in that frame.</summary>
        public int PooledObjects() => _app.PooledObjects();

        public int ActiveMissiles()
        {
            int n = 0;
            foreach (var m in GameManager.Instance!.listMissilesControl)
            {
                if (m.GameObject.ActiveInHierarchy) n++;
            }
            return n;
        }

        public void Dispose()
        {
            _app.Shutdown();
            _fileStore?.Dispose();
            _audio.Dispose();
            try
            {
                if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover folder under the temp path does no harm.
            }
        }
    }

    /// <summary>Counts the missiles and mines whose collider began to touch the aircraft's.</summary>
    internal sealed class HitProbe : Component
    {
        public int MissileHits;
        public int MineHits;

        public int Hits => MissileHits + MineHits;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // The aircraft's body hears for its collider; only the hazards count.
            if (other.Tag != Tags.Finish) return;
            if (other.GetComponent<MissileController>() is not null) MissileHits++;
            else MineHits++;
        }
    }

    /// <summary>Stopwatch ticks and the frame thread's allocated bytes of each measured frame, in arrays made before
    /// the measuring starts, and every thread's bytes over the whole span.</summary>
    internal sealed class FrameTimes
    {
        public FrameTimes(int count)
        {
            Ticks = new long[Math.Max(1, count)];
            FrameBytes = new long[Ticks.Length];
            PoolsGrew = new bool[Ticks.Length];
        }

        public long[] Ticks { get; }
        public long[] FrameBytes { get; }
        public bool[] PoolsGrew { get; }
        public long Bytes { get; set; }
        public int Collections { get; set; }
        public int Gen2Collections { get; set; }
        public int Count => Ticks.Length;
        public double BytesPerFrame => (double)Bytes / Count;
        public double MeanMs => ToMs(Ticks.Average());
        public double MaxMs => ToMs(Ticks.Max());
        public int AllocatingFrames => FrameBytes.Count(b => b > 0);
        public long LargestFrameBytes => FrameBytes.Max();

        /// <summary>What the frames in which no pool grew allocated, per frame: every thread's bytes less what the
        /// frame thread allocated in the frames that grew a pool.</summary>
        public double SteadyBytesPerFrame
        {
            get
            {
                long grown = 0;
                int n = 0;
                for (int i = 0; i < Count; i++)
                {
                    if (PoolsGrew[i]) grown += FrameBytes[i];
                    else n++;
                }
                return n == 0 ? 0 : Math.Max(0, Bytes - grown) / (double)n;
            }
        }

        public double Percentile(double p)
        {
            var sorted = (long[])Ticks.Clone();
            Array.Sort(sorted);
            return ToMs(sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))]);
        }

        private static double ToMs(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;
    }
}
