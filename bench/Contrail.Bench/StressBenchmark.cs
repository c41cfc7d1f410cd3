using Contrail.Engine.Core;
using Contrail.Game.Run;
using Contrail.Game.Hazards;

namespace Contrail.Bench;

/// <summary>
/// The game scene with the missile cap raised to thousands and the launch delay cut to a frame, so the spawner
/// launches a missile every frame through its normal path. Once the active count has stopped growing (missiles
/// explode on each other and on the aircraft, so it may settle below the cap) frames are timed at that load.
/// A second pass empties the missiles' lists of contact tags, so nothing explodes and the cap is reached: that shows
/// how the frame's cost grows with thousands of live missiles.
/// </summary>
public static class StressBenchmark
{
    private const double MaxRatio = 6.0;
    private const int LaunchesPerSecond = 60;

    public static int Run(string[] args)
    {
        int[] caps = { 1_000, 5_000 };
        int frames = 600, seed = 1;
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
                case "--pass" when i + 1 < args.Length && args[i + 1] is "rules" or "swarm" or "both": pass = args[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    Console.Error.WriteLine("  stress [--sizes 1000,5000] [--frames N] [--settle S] [--seed N] [--pass rules|swarm|both]");
                    Console.Error.WriteLine("         the swarm pass at 5,000 takes several minutes: each frame then costs over 100 ms");
                    return 2;
            }
        }

        Console.WriteLine($"Stress benchmark: the game scene, missile cap raised, a launch every frame; {frames} frames timed per size");
        Console.WriteLine($"{"pass",-22} {"cap",6} {"active",7} {"launched",9} {"colliders",10} {"contacts",9} {"median ms",10} {"p99 ms",8} " +
            $"{"us/missile",11} {"bytes/frame",12} {"errors",7}");
        bool runRules = pass != "swarm", runSwarm = pass != "rules";
        var rules = new Result[runRules ? caps.Length : 0];
        var swarm = new Result[runSwarm ? caps.Length : 0];
        for (int i = 0; i < rules.Length; i++) rules[i] = Measure(caps[i], frames, seed, settleSeconds, explode: true);
        for (int i = 0; i < swarm.Length; i++)
        {
            // Filling the cap at a launch a frame takes cap / 60 seconds; a few more let the swarm settle.
            swarm[i] = Measure(caps[i], frames, seed, caps[i] / (double)LaunchesPerSecond + 5.0, explode: false);
        }

        bool ok = true;
        foreach (var r in rules) ok &= r.Errors == 0;
        foreach (var r in swarm) ok &= r.Errors == 0 && r.Active >= r.Cap * 95 / 100;
        if (swarm.Length > 1)
        {
            var (small, large) = (swarm[0], swarm[^1]);
            double ratio = large.MedianMs / small.MedianMs;
            double missiles = (double)large.Active / small.Active;
            double contacts = (double)large.Contacts / Math.Max(1, small.Contacts);
            // Near-linear: at most MaxRatio for five times the missiles, scaled to the counts actually reached.
            ok &= ratio <= MaxRatio * missiles / 5.0;
            Console.WriteLine($"without explosions: time ratio {large.Cap:N0}/{small.Cap:N0} = {ratio:F2} for {missiles:F2}x the missiles " +
                $"and {contacts:F2}x the overlapping pairs (target at most {MaxRatio} for 5x the missiles)");
            Console.WriteLine($"  the swarm closes round the aircraft, so pairs per missile grow from {small.Contacts / (double)small.Active:F1} " +
                $"to {large.Contacts / (double)large.Active:F1}; time per missile and pair: {small.PerItemUs:F3} and {large.PerItemUs:F3} us");
        }
        if (rules.Length > 1)
        {
            Console.WriteLine($"with the game's rules the active count settles at {rules[0].Active:N0} and {rules[^1].Active:N0}: " +
                "missiles launched from the same four points meet each other and the aircraft within seconds");
        }
        Console.WriteLine($"targets (no errors, near-linear growth): {(ok ? "met" : "NOT met")}");
        return ok ? 0 : 1;
    }

    private static Result Measure(int cap, int frames, int seed, double settleSeconds, bool explode)
    {
        using var session = new GameBenchmark.Session(seed);
        var gm = GameManager.Instance!;
        gm.maxActiveMissile = cap;
        gm.minSpamMissileDelay = 0.001f;
        gm.maxSpamMissileDelay = 0.001f;
        if (!explode)
        {
            // Every copy the pool makes from now on carries the disarmer.
            foreach (var template in gm.missiles) template.AttachComponent(new Disarmer());
        }
        session.Host.Step(session.FramesFor(settleSeconds));
        var times = new GameBenchmark.FrameTimes(frames);
        session.Measure(times);
        var result = new Result
        {
            Pass = explode ? "game rules" : "no missile contacts",
            Cap = cap,
            Active = session.ActiveMissiles(),
            Launched = MissileController.count,
            Colliders = session.World.Physics.ColliderCount,
            Contacts = session.World.Physics.ContactCount,
            MedianMs = times.Percentile(0.5),
            P99Ms = times.Percentile(0.99),
            BytesPerFrame = times.BytesPerFrame,
            Errors = session.Errors,
        };
        result.PerMissileUs = result.MedianMs * 1000.0 / Math.Max(1, result.Active);
        result.PerItemUs = result.MedianMs * 1000.0 / Math.Max(1, result.Active + result.Contacts);
        Console.WriteLine($"{result.Pass,-22} {result.Cap,6:N0} {result.Active,7:N0} {result.Launched,9:N0} {result.Colliders,10:N0} " +
            $"{result.Contacts,9:N0} {result.MedianMs,10:F3} {result.P99Ms,8:F3} {result.PerMissileUs,11:F3} {GameBenchmark.Exact(result.BytesPerFrame),12} {result.Errors,7}");
        return result;
    }

    /// <summary>
    /// Starts just after its missile's controller, which lists the tags it explodes on, and empties that list
    /// before the missile's first contact, so it never explodes.
    /// </summary>
    private sealed class Disarmer : Component
    {
        protected override void Start() => GetComponent<MissileController>()?.contactList.Clear();
    }

    private sealed class Result
    {
        public string Pass = "";
        public int Cap;
        public int Active;
        public int Launched;
        public int Colliders;
        public int Contacts;
        public double MedianMs;
        public double P99Ms;
        public double PerMissileUs;
        public double PerItemUs;
        public double BytesPerFrame;
        public int Errors;
    }
}
