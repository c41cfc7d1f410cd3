/*
 * Runs one seeded scene at several body counts and turns the measurements into a table and an exit
 * code. Run builds one Trial per size and, unless switched off, one AetherPeer at the same index,
 * warms them up, then lets them measure in rounds before it prints and judges. Build fills a
 * Trial's world with components that refer back to that Trial: they write timestamps and contact
 * counts into it while Host.Step runs, and Trial.Measure reads them after each step. The averages
 * hold only once every round has run.
 */
using System.Diagnostics;
using System.Numerics;
using Contrail.Engine.Audio;
using Contrail.Engine.Core;
using Contrail.Engine.Hosting;
using Contrail.Engine.Physics;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Engine.Timing;

namespace Contrail.Bench;

/// <summary>
/// Whole headless frames (World.RunFrame) of many moving trigger bodies, each steered a little every frame and
/// bouncing inside a square whose side grows with the count, so density and the rate of contacts stay the
/// same at every size. Reports frame time, the time of the physics step and of the per-frame callbacks,
/// garbage per frame, contacts, and how the cost grows from the smallest to the largest size. The sizes are
/// measured in alternating rounds so that other work on a shared machine falls on all of them alike.
/// </summary>
internal static class EngineBenchmark
{
    /// <summary>
    /// The square's side is the root of size times this: about 126.5 for 1,000 bodies and 400 for
    /// 10,000.
    /// </summary>
    private const float AreaPerBody = 16f;
    private const float FrameBudgetMs = 1000f / 60f;
    /// <summary>
    /// Cost in proportion to the bodies would give a ratio of 10 over the default sizes, so 11
    /// leaves a tenth on top. The limit is fixed, not derived from --sizes.
    /// </summary>
    private const double MaxGrowth = 11.0;
    private const double MinSpeedUpOverPeer = 3.0;
    private const int Seed = 7;
    private const int FramesPerRound = 60;

    /// <summary>
    /// The third point is the notch that makes the outline concave. AetherPeer builds the same
    /// outline from two triangles that share the edge from tip to notch, so a change here needs the
    /// same change there.
    /// </summary>
    private static readonly Vector2[] Arrow = { new(0f, 0.5f), new(0.35f, -0.4f), new(0f, -0.15f), new(-0.35f, -0.4f) };

    /// <summary>
    /// Returns 0 when every target is met, 1 when one is missed and 2 for an unknown option. With
    /// --peer off the speed-up over the peer is neither measured nor judged.
    /// </summary>
    public static int Run(string[] options)
    {
        int warmup = 300, frames = 600;
        int[] sizes = { 1_000, 10_000 };
        bool peer = true;
        for (int i = 0; i + 1 < options.Length; i += 2)
        {
            switch (options[i])
            {
                case "--warmup": warmup = int.Parse(options[i + 1]); break;
                case "--frames": frames = int.Parse(options[i + 1]); break;
                case "--sizes": sizes = Array.ConvertAll(options[i + 1].Split(','), int.Parse); break;
                case "--peer": peer = options[i + 1] != "off"; break;
                default:
                    Console.Error.WriteLine($"unknown option {options[i]}");
                    return 2;
            }
        }
        // Rounds down to whole rounds, but to no fewer than one: 650 frames become 600 and 30
        // become 60. The arrays are sized from the result, so the rounds fill them exactly and no
        // unused zero drags an average down.
        int rounds = Math.Max(1, frames / FramesPerRound);
        frames = rounds * FramesPerRound;

        var trials = new Trial[sizes.Length];
        for (int i = 0; i < sizes.Length; i++) trials[i] = new Trial(sizes[i], frames);
        // Empty when the peer is off, which turns the later loops over it into no-ops. Otherwise
        // peers[i] and trials[i] have the same size, and the comparison below pairs them by index.
        var peers = new AetherPeer[peer ? sizes.Length : 0];
        for (int i = 0; i < peers.Length; i++) peers[i] = new AetherPeer(sizes[i], AreaPerBody, frames, Seed);
        // A compacting collection lays the long-lived objects out in creation order, as a pooled game's would be.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        // Frames run here reach no counter, because Measure takes its baselines afterwards; what
        // buffers allocate while they first grow is therefore not charged to the measured frames.
        foreach (var trial in trials) trial.Host.Step(warmup);
        foreach (var p in peers) p.Warm(warmup);
        for (int r = 0; r < rounds; r++)
        {
            // Both engines and all sizes take turns, so other work on the machine falls on all of them alike.
            foreach (var trial in trials) trial.Measure(FramesPerRound);
            foreach (var p in peers) p.Measure(FramesPerRound);
        }

        Console.WriteLine($"Engine benchmark: whole frames of moving trigger bodies ({warmup} warm-up frames, {frames} measured in rounds of {FramesPerRound})");
        Console.WriteLine($"{"bodies",8} {"mean ms",9} {"median ms",10} {"p99 ms",8} {"physics",8} {"updates",8} {"bytes/frame",12} {"new contacts",13} {"overlapping",12} {"GCs",4}");
        bool ok = true;
        foreach (var t in trials)
        {
            Console.WriteLine($"{t.Size,8:N0} {t.MeanMs,9:F3} {t.MedianMs,10:F3} {t.P99Ms,8:F3} {t.PhysicsMs,8:F3} {t.UpdatesMs,8:F3} " +
                $"{GameBenchmark.Exact(t.BytesPerFrame),12} {t.NewContactsPerFrame,13:F1} {t.OverlappingPerFrame,12:F1} {t.Collections,4}");
            // Judged on the exact quotient, so a single byte in the whole span misses the target.
            // The verdict is only accumulated, which lets every row print before the result is
            // known.
            ok &= t.BytesPerFrame == 0;
        }
        // Taken by position, not by comparing sizes, so --sizes has to be given in ascending
        // order.
        var smallest = trials[0];
        var largest = trials[^1];
        ok &= largest.MeanMs <= FrameBudgetMs;
        if (trials.Length > 1)
        {
            // Medians, because a burst of other work lands in a few frames of one size and not the other.
            double growth = largest.MedianMs / smallest.MedianMs;
            // With a smallest median of 0.2 ms, a largest of 2.1 ms gives 10.5 and passes, while
            // 2.3 ms gives 11.5 and misses.
            ok &= growth <= MaxGrowth;
            Console.WriteLine($"time ratio {largest.Size:N0}/{smallest.Size:N0} ({largest.Size / smallest.Size}x the bodies): " +
                $"{growth:F2} by median, {largest.MeanMs / smallest.MeanMs:F2} by mean (target at most {MaxGrowth})");
        }
        if (peers.Length > 0)
        {
            Console.WriteLine();
            Console.WriteLine("Aether.Physics2D 2.2.0, the same scene (sensor fixtures on dynamic bodies, no gravity), steered the same way:");
            Console.WriteLine($"{"bodies",8} {"mean ms",9} {"median ms",10} {"p99 ms",8} {"step",8} {"step med",9} {"bytes/frame",12} {"new contacts",13} {"touching",9}");
            foreach (var p in peers)
            {
                Console.WriteLine($"{p.Size,8:N0} {p.MeanMs,9:F3} {p.MedianMs,10:F3} {p.P99Ms,8:F3} {p.StepMeanMs,8:F3} {p.StepMedianMs,9:F3} " +
                    $"{GameBenchmark.Exact(p.BytesPerFrame),12} {p.NewContactsPerFrame,13:F1} {p.Touching,9:N0}");
            }
            for (int i = 0; i < peers.Length; i++)
            {
                var (t, p) = (trials[i], peers[i]);
                Console.WriteLine($"{t.Size,8:N0} bodies: physics step {t.PhysicsMs:F3} ms against the peer's {p.StepMeanMs:F3} ms (means): " +
                    $"{p.StepMeanMs / t.PhysicsMs:F2}x faster; whole frames by median {t.MedianMs:F3} against {p.MedianMs:F3}: {p.MedianMs / t.MedianMs:F2}x");
            }
            var largestPeer = peers[^1];
            // A ratio of means, since a Trial keeps only a running sum of its physics time: 6 ms
            // for the peer against 2 ms here gives 3, which just meets the target.
            double speedUp = largestPeer.StepMeanMs / largest.PhysicsMs;
            ok &= speedUp >= MinSpeedUpOverPeer;
            if (peers.Length > 1)
            {
                Console.WriteLine($"peer time ratio {largestPeer.Size:N0}/{peers[0].Size:N0}: {largestPeer.MedianMs / peers[0].MedianMs:F2} by median");
            }
        }
        Console.WriteLine($"targets (0 bytes per frame, {largest.Size:N0} bodies within {FrameBudgetMs:F1} ms, ratio at most {MaxGrowth}" +
            $"{(peers.Length > 0 ? $", physics at least {MinSpeedUpOverPeer}x faster than the peer at {largest.Size:N0}" : "")}): {(ok ? "met" : "NOT met")}");
        return ok ? 0 : 1;
    }

    /// <summary>One world of one size and what its measured frames showed.</summary>
    private sealed class Trial
    {
        private readonly double[] _times;
        /// <summary>
        /// Frames measured in earlier rounds, and so the index in _times where the next round
        /// starts writing.
        /// </summary>
        private int _measured;
        private long _allocated;
        private int _collections;
        private double _physicsMs;
        private double _updatesMs;
        private double _overlapping;
        private long _newContactsMeasured;

        public Trial(int size, int frames)
        {
            Size = size;
            _times = new double[frames];
            Host = Build(size, this);
        }

        public int Size { get; }
        public HeadlessHost Host { get; }
        /// <summary>
        /// Written by the scene's components during Host.Step. NewContacts runs on through warm-up
        /// and every round, so it is read as a difference; the three timestamps hold only the
        /// latest frame and must be read before the next step.
        /// </summary>
        public long NewContacts;
        public long FixedDone;
        public long UpdatesBegin;
        public long UpdatesDone;

        public double MeanMs => _times.Average();
        public double MedianMs => Percentile(0.5);
        public double P99Ms => Percentile(0.99);
        public double PhysicsMs => _physicsMs / _measured;
        public double UpdatesMs => _updatesMs / _measured;
        public double BytesPerFrame => (double)_allocated / _measured;
        public double NewContactsPerFrame => (double)_newContactsMeasured / _measured;
        public double OverlappingPerFrame => _overlapping / _measured;
        public int Collections => _collections;

        /// <summary>
        /// Adds one round to the totals; all rounds together must not exceed the frame count given
        /// to the constructor. With rounds of 60, the third writes _times[120] to _times[179].
        /// </summary>
        public void Measure(int frames)
        {
            var world = Host.World;
            long contactsBefore = NewContacts;
            // Both baselines are taken anew each round, because collections are counted for the
            // whole process and the other trials and peers run on this same thread in between.
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Host.Step();
                _times[_measured + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // The span from the last object's FixedUpdate to the first object's Update, which
                // encloses the physics step and whatever else the world does between those
                // callbacks.
                _physicsMs += Stopwatch.GetElapsedTime(FixedDone, UpdatesBegin).TotalMilliseconds;
                _updatesMs += Stopwatch.GetElapsedTime(UpdatesBegin, UpdatesDone).TotalMilliseconds;
                _overlapping += world.Physics.ContactCount;
            }
            _allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            _collections += GC.CollectionCount(0) - collections;
            _measured += frames;
            _newContactsMeasured += NewContacts - contactsBefore;
            // Guards the figures: a body lost or added would change the load, and the row would no
            // longer describe its size.
            if (world.Physics.BodyCount != Size) throw new InvalidOperationException($"{world.Physics.BodyCount} bodies live, {Size} expected");
            if (NewContacts == contactsBefore) throw new InvalidOperationException("no contacts began: the scene is not doing its job");
        }

        private double Percentile(double p)
        {
            // Sorts a copy, so _times stays in frame order for later rounds. Of 600 frames, 0.5
            // picks index 300 and 0.99 picks index 594; the Math.Min keeps a p of 1 inside the
            // array.
            var sorted = (double[])_times.Clone();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
        }
    }

    /// <summary>
    /// Draws position, rotation, heading, speed, spin and turn for each body in exactly the order
    /// AetherPeer's constructor does. Adding, dropping or moving a draw on one side only would give
    /// the two engines different scenes.
    /// </summary>
    private static HeadlessHost Build(int size, Trial trial)
    {
        var clock = new ManualClock();
        var world = new World(new WorldServices
        {
            Clock = clock,
            Store = new MemorySettingsStore(),
            Audio = new SilentAudioBackend(),
            App = new HeadlessAppServices(Path.Combine(Path.GetTempPath(), "contrail-bench"), TextWriter.Null),
            Seed = Seed,
        });
        float side = MathF.Sqrt(size * AreaPerBody);
        var random = world.Random;

        // The first and last objects time the phases of the frame around the physics step.
        world.CreateObject("first").AddComponent<PhaseStart>().Trial = trial;
        for (int i = 0; i < size; i++)
        {
            var go = world.CreateObject("body");
            go.Transform.LocalPosition = new Vector3(random.Range(0f, side), random.Range(0f, side), 0f);
            go.Transform.RotationZ = random.Range(0f, 360f);
            var body = go.AddComponent<Rigidbody2D>();
            float heading = random.Range(0f, MathF.Tau), speed = random.Range(2f, 6f);
            body.Velocity = new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * speed;
            body.AngularVelocity = random.Range(-90f, 90f);
            // Of every four bodies two are circles, one an arrow and one a box, so 1,000 bodies
            // make 500, 250 and 250.
            switch (i % 4)
            {
                case 0:
                case 2:
                    go.AddComponent<CircleCollider2D>().Radius = 0.4f;
                    break;
                case 1:
                    go.AddComponent<PolygonCollider2D>().Points = Arrow;
                    break;
                default:
                    go.AddComponent<BoxCollider2D>().Size = new Vector2(0.7f, 0.5f);
                    break;
            }
            // Comes after the Rigidbody2D, which Steerer looks up in Awake. Its own fields are set
            // only once AddComponent has returned, so Awake reads none of them.
            var steerer = go.AddComponent<Steerer>();
            steerer.Trial = trial;
            steerer.Side = side;
            steerer.Turn = random.Range(-0.02f, 0.02f);
        }
        world.CreateObject("last").AddComponent<PhaseEnd>().Trial = trial;
        return new HeadlessHost(world, clock);
    }

    /// <summary>
    /// Sits on the object created first, so that its Update opens the span of the updates; this
    /// relies on callbacks running in creation order.
    /// </summary>
    private sealed class PhaseStart : Component
    {
        public Trial Trial = null!;

        protected override void Update() => Trial.UpdatesBegin = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Sits on the object created last, so its FixedUpdate marks the end of the fixed callbacks and
    /// its Update the end of the updates. An object created after it would fall outside the update
    /// time.
    /// </summary>
    private sealed class PhaseEnd : Component
    {
        public Trial Trial = null!;

        protected override void FixedUpdate() => Trial.FixedDone = Stopwatch.GetTimestamp();

        protected override void Update() => Trial.UpdatesDone = Stopwatch.GetTimestamp();
    }

    /// <summary>Turns its body's velocity a little each frame and bounces it off the walls of the square.</summary>
    private sealed class Steerer : Component
    {
        public Trial Trial = null!;
        public float Side;
        public float Turn;
        private Rigidbody2D _body = null!;
        private Transform _transform = null!;

        protected override void Awake()
        {
            _body = GetComponent<Rigidbody2D>()!;
            _transform = Transform;
        }

        protected override void Update()
        {
            var v = _body.Velocity;
            // A plain rotation by Turn radians, which changes the heading and keeps the speed; at
            // most 0.02, or about 1.15 degrees, a frame.
            float c = MathF.Cos(Turn), s = MathF.Sin(Turn);
            v = new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
            var p = _transform.LocalPosition;
            // Flips only a velocity that still points outward. A body at X = -0.1 moving at -3
            // turns to +3 and is at about -0.05 a frame later, still outside; without the sign
            // test it would be flipped back out.
            if ((p.X < 0f && v.X < 0f) || (p.X > Side && v.X > 0f)) v.X = -v.X;
            if ((p.Y < 0f && v.Y < 0f) || (p.Y > Side && v.Y > 0f)) v.Y = -v.Y;
            _body.Velocity = v;
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // Both sides hear a contact; count it once.
            if (GameObject.Id < other.GameObject.Id) Trial.NewContacts++;
        }
    }
}
