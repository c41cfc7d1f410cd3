using Contrail.Engine.Core;
using Contrail.Game.Hazards;
using Contrail.Game.Player;
using Contrail.Game.Progression;
using Contrail.Game.Run;

namespace Contrail.Bench;

/// <summary>
/// The game scene (ghost mode, so one run lasts) with the missile cap raised to thousands and the launch delay
/// cut to a frame, so the spawner launches a missile every frame through its normal path.
/// The swarm pass measures how the frame's cost grows with the count at a constant density: each missile is
/// disarmed, stops homing, takes a random place and heading in a square round the aircraft whose area grows
/// with the cap, and wraps round the square's edges, so the overlapping pairs per missile stay the same at
/// every size. Every kind of missile is launched from the first launch on (the game adds kinds as the score
/// grows, which would give a large swarm, filled over a longer time, more of the larger kinds than a small one).
/// It is timed once the cap is reached and the swarm has flown a few seconds more; pairs per missile is the
/// mean over the timed frames.
/// The game-rules pass is one load, not a growth curve: missiles home and burst on each other and on the
/// aircraft, so the active count settles far below the cap.
/// </summary>
public static class StressBenchmark
{
    private const double MaxRatio = 6.0;
    private const int LaunchesPerSecond = 60;

    /// <summary>Square units of the arena per missile: a crowd, with most missiles touching another.</summary>
    private const float AreaPerMissile = 1f;

    public static int Run(string[] args)
    {
        int[] caps = { 1_000, 5_000 };
        int frames = 600, seed = 1, rounds = 3;
        double settleSeconds = 60;
        string pass = "both";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--sizes" when i + 1 < args.Length: caps = Array.ConvertAll(args[++i].Split(','), int.Parse); break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
                case "--settle" when i + 1 < args.Length: settleSeconds = double.Parse(args[++i]); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i]); break;
                case "--rounds" when i + 1 < args.Length: rounds = Math.Max(1, int.Parse(args[++i])); break;
                case "--pass" when i + 1 < args.Length && args[i + 1] is "rules" or "swarm" or "both": pass = args[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    Console.Error.WriteLine("  stress [--sizes 1000,5000] [--frames N] [--rounds N] [--settle S] [--seed N] [--pass rules|swarm|both]");
                    return 2;
            }
        }

        Console.WriteLine($"Stress benchmark: the game scene, missile cap raised, a launch every frame; {frames} frames timed per size; " +
            $"the swarm's sizes in {rounds} interleaved rounds");
        Console.WriteLine($"{"pass",-26} {"cap",6} {"active",7} {"launched",9} {"by kind",15} {"colliders",10} {"contacts",9} {"pairs/missile",14} " +
            $"{"median ms",10} {"p99 ms",8} {"us/missile",11} {"bytes/frame",12} {"errors",7}");
        bool runRules = pass != "swarm", runSwarm = pass != "rules";
        // Sizes take turns round by round, so a change in the machine's load falls on all of them alike.
        var swarmRounds = new Result[runSwarm ? rounds : 0][];
        for (int r = 0; r < swarmRounds.Length; r++)
        {
            swarmRounds[r] = new Result[caps.Length];
            // Filling the cap at a launch a frame takes cap / 60 seconds; a few more let the swarm settle.
            for (int i = 0; i < caps.Length; i++)
                swarmRounds[r][i] = Measure(caps[i], frames, seed, caps[i] / (double)LaunchesPerSecond + 5.0, swarm: true);
        }
        var rules = new Result[runRules ? caps.Length : 0];
        for (int i = 0; i < rules.Length; i++) rules[i] = Measure(caps[i], frames, seed, settleSeconds, swarm: false);

        bool ok = true;
        foreach (var r in rules) ok &= r.Errors == 0;
        foreach (var round in swarmRounds)
        foreach (var r in round)
            ok &= r.Errors == 0 && r.Active >= r.Cap * 95 / 100 && r.BytesPerFrame == 0;
        if (swarmRounds.Length > 0 && caps.Length > 1)
        {
            var ratios = new double[swarmRounds.Length];
            for (int r = 0; r < ratios.Length; r++) ratios[r] = swarmRounds[r][^1].MedianMs / swarmRounds[r][0].MedianMs;
            var sorted = (double[])ratios.Clone();
            Array.Sort(sorted);
            double median = sorted[sorted.Length / 2];
            var (small, large) = (swarmRounds[0][0], swarmRounds[0][^1]);
            double countRatio = (double)large.Cap / small.Cap;
            // Near-linear: at most MaxRatio for five times the missiles, scaled to the counts asked for.
            double allowed = MaxRatio * countRatio / 5.0;
            ok &= median <= allowed;
            Console.WriteLine($"constant density: time ratio {large.Cap:N0}/{small.Cap:N0} by median frame, per round " +
                $"{string.Join(", ", Array.ConvertAll(ratios, x => x.ToString("F3")))}: min {sorted[0]:F3} / median {median:F3} / max {sorted[^1]:F3} " +
                $"for {(double)large.Active / small.Active:F3}x the missiles; pairs per missile {small.PairsPerMissile:F3} and {large.PairsPerMissile:F3} " +
                $"(target median at most {allowed:F2}): {(median <= allowed ? "met" : "NOT met")}");
        }
        for (int i = 0; i < caps.Length && swarmRounds.Length > 0; i++)
        {
            long bytes = 0, largest = 0;
            int allocating = 0, measured = 0;
            foreach (var round in swarmRounds)
            {
                var r = round[i];
                bytes += (long)Math.Round(r.BytesPerFrame * frames);
                measured += frames;
                allocating += r.AllocatingFrames;
                largest = Math.Max(largest, r.LargestFrameBytes);
            }
            double perFrame = (double)bytes / measured;
            // Every timed frame counts, pool growth or not: once the cap is reached nothing should grow.
            Console.WriteLine($"  swarm of {caps[i]:N0}: {GameBenchmark.Exact(perFrame)} bytes a frame allocated over all {measured} timed frames " +
                $"(all threads, target 0; {allocating} frames allocated, the largest {largest:N0} bytes): {(perFrame == 0 ? "met" : "NOT met")}");
        }
        if (rules.Length > 0)
        {
            Console.WriteLine("game rules: one load each, not a growth curve; missiles launched from the same four points burst on each other " +
                $"and on the aircraft, so the active count settles at {string.Join(" and ", Array.ConvertAll(rules, r => r.Active.ToString("N0")))}");
        }
        Console.WriteLine($"targets (no errors; swarm: 0 bytes in every timed frame, median time ratio within {MaxRatio} for 5x the missiles): {(ok ? "met" : "NOT met")}");
        return ok ? 0 : 1;
    }

    private static Result Measure(int cap, int frames, int seed, double settleSeconds, bool swarm)
    {
        using var session = new GameBenchmark.Session(seed, ghost: true);
        var gm = GameManager.Instance!;
        gm.maxActiveMissile = cap;
        gm.minSpamMissileDelay = 0.001f;
        gm.maxSpamMissileDelay = 0.001f;
        if (swarm)
        {
            float side = MathF.Sqrt(cap * AreaPerMissile);
            // Every copy the pool makes from now on carries the wanderer.
            foreach (var template in gm.missiles) template.AttachComponent(new Wanderer { Side = side });
            // The run's first frame resets the score and launches nothing yet; from then on every kind is drawn.
            session.Host.Step();
            if (MissileController.count != 0) throw new InvalidOperationException("a missile was launched before every kind was open");
            ScoreManager.Instance!.AddScore(gm.timeToAddMissiles * gm.missiles.Length);
        }
        session.Host.Step(session.FramesFor(settleSeconds));
        var times = new GameBenchmark.FrameTimes(frames);
        long contactSum = 0;
        var physics = session.World.Physics;
        session.Measure(times, () => contactSum += physics.ContactCount);
        var kinds = new int[gm.missiles.Length];
        foreach (var m in gm.listMissilesControl)
            if (m.GameObject.ActiveInHierarchy && m.difficultyIndex >= 0 && m.difficultyIndex < kinds.Length) kinds[m.difficultyIndex]++;
        var result = new Result
        {
            Pass = swarm ? "swarm, constant density" : "game rules (one load)",
            Cap = cap,
            Active = session.ActiveMissiles(),
            Launched = MissileController.count,
            Colliders = session.World.Physics.ColliderCount,
            Contacts = contactSum / (double)times.Count,
            Kinds = string.Join("/", kinds),
            MedianMs = times.Percentile(0.5),
            P99Ms = times.Percentile(0.99),
            BytesPerFrame = times.BytesPerFrame,
            SteadyBytesPerFrame = times.SteadyBytesPerFrame,
            AllocatingFrames = times.AllocatingFrames,
            LargestFrameBytes = times.LargestFrameBytes,
            Errors = session.Errors,
        };
        result.PerMissileUs = result.MedianMs * 1000.0 / Math.Max(1, result.Active);
        result.PairsPerMissile = result.Contacts / Math.Max(1, result.Active);
        Console.WriteLine($"{result.Pass,-26} {result.Cap,6:N0} {result.Active,7:N0} {result.Launched,9:N0} {result.Kinds,15} {result.Colliders,10:N0} " +
            $"{result.Contacts,9:F1} {result.PairsPerMissile,14:F3} {result.MedianMs,10:F3} {result.P99Ms,8:F3} {result.PerMissileUs,11:F3} " +
            $"{GameBenchmark.Exact(result.BytesPerFrame),12} {result.Errors,7}");
        return result;
    }

    /// <summary>
    /// Starts just after its missile's controller: empties its list of contact tags so it never bursts, stops
    /// its homing, and puts it at a random place and heading in the square round the aircraft. After each
    /// physics callback of its controller it wraps the missile round the square's edges.
    /// </summary>
    private sealed class Wanderer : Component
    {
        public float Side;
        private Transform? _aircraft;

        protected override void Start()
        {
            var missile = GetComponent<MissileController>();
            if (missile is null) return;
            missile.contactList.Clear();
            missile.player = null;
            _aircraft = PlayerController.Instance?.Transform;
            var centre = _aircraft?.Position2D ?? default;
            var random = World.Random;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new System.Numerics.Vector3(centre.X + random.Range(-Side, Side) * 0.5f,
                centre.Y + random.Range(-Side, Side) * 0.5f, p.Z);
            Transform.RotationZ = random.Range(0f, 360f);
        }

        protected override void FixedUpdate()
        {
            if (_aircraft is null) return;
            var centre = _aircraft.Position2D;
            var p = Transform.LocalPosition;
            float half = Side * 0.5f;
            float x = Wrap(p.X - centre.X, half), y = Wrap(p.Y - centre.Y, half);
            if (x != p.X - centre.X || y != p.Y - centre.Y) Transform.LocalPosition = new System.Numerics.Vector3(centre.X + x, centre.Y + y, p.Z);
        }

        private float Wrap(float offset, float half)
        {
            if (offset > half) return offset - Side;
            if (offset < -half) return offset + Side;
            return offset;
        }
    }

    private sealed class Result
    {
        public string Pass = "";
        public int Cap;
        public int Active;
        public int Launched;
        public int Colliders;
        public double Contacts;
        public string Kinds = "";
        public double PairsPerMissile;
        public double MedianMs;
        public double P99Ms;
        public double PerMissileUs;
        public double BytesPerFrame;
        public double SteadyBytesPerFrame;
        public int AllocatingFrames;
        public long LargestFrameBytes;
        public int Errors;
    }
}
