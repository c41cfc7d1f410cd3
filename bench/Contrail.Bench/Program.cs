/*
 * Picks a benchmark by the first argument, passes it the remaining arguments, and makes the number
 * it returns the process exit code. Besides being run by hand, this program is started by
 * PacingPass as a child process with the bare-loop command. That parent reads the child's exit
 * code and parses its last printed line as JSON, so the command name and its output form a
 * contract between two processes.
 */
namespace Contrail.Bench;

/// <summary>Runs the benchmark named by the first argument; the rest of the arguments go to it.</summary>
internal static class Program
{
    /// <summary>
    /// For example, "render --pass draw" selects RenderBenchmark and hands it the two strings
    /// "--pass" and "draw".
    /// </summary>
    private static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "";
        // The length test matters for an empty command line, where args[1..] would throw. With
        // exactly one argument the result is an empty array.
        string[] options = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (name)
        {
            case "engine":
                return EngineBenchmark.Run(options);
            case "render":
                return RenderBenchmark.Run(options);
            case "game":
                return GameBenchmark.Run(options);
            case "stress":
                return StressBenchmark.Run(options);
            case "startup":
                return StartupBenchmark.Run(options);
            case "memory":
                return MemoryBenchmark.Run(options);
            case "scores":
                return ScoresBenchmark.Run(options);
            // PacingPass.RunBare starts this command with --scene, --size, --models, --shapes and
            // --seconds, so renaming it here means changing it there too.
            case "bare-loop":
                return BareLoop.Run(options);
            default:
                Console.Error.WriteLine("usage: Contrail.Bench <benchmark> [options]");
                Console.Error.WriteLine("  engine [--warmup N] [--frames N] [--sizes 1000,10000] [--peer on|off]");
                Console.Error.WriteLine("         headless worlds of moving trigger bodies: frame time, garbage, contacts; beside Aether.Physics2D");
                Console.Error.WriteLine("  game [--minutes M] [--warmup S] [--seed N] [--file-store] [--ghost] [--list-allocating]");
                Console.Error.WriteLine("         the game scene headless with the autopilot: ms per frame and garbage");
                Console.Error.WriteLine("  stress [--sizes 1000,5000] [--frames N] [--pass rules|swarm|both]");
                Console.Error.WriteLine("         the game scene with thousands of missiles, at a constant density");
                Console.Error.WriteLine("  render [--seconds S] [--models N] [--shapes N] [--size WxH] [--anti-aliasing -1|0|2|4] [--pass draw|pacing|both]");
                Console.Error.WriteLine("         [--pacing-seconds S] [--pacing-rounds N] [--pacing-sizes 540x960,1080x1920] [--pacing-load off|on|both]");
                Console.Error.WriteLine("         under a display of at least 1080x1920 (xvfb-run -a -s \"-screen 0 1200x2000x24\"): our renderer against");
                Console.Error.WriteLine("         a bare Raylib loop drawing the same with uploaded meshes, with the game's anti-aliasing; the real");
                Console.Error.WriteLine("         game's frame pacing against a bare Raylib-cs loop drawing a game-like scene, each in its own process,");
                Console.Error.WriteLine("         at each size, idle and beside one busy thread per core but two");
                Console.Error.WriteLine("  startup [--launches N] [--game PATH]");
                Console.Error.WriteLine("         under a display: process start to first frame, the Release game against a bare Raylib-cs window");
                Console.Error.WriteLine("  memory [--rounds N] [--seconds S] [--game PATH]");
                Console.Error.WriteLine("         under a display: resident memory after S seconds, the game on its autopilot against a bare window, by mapping");
                Console.Error.WriteLine("  scores [--replays N] [--concurrency N] [--workers 1,2,4,8]");
                Console.Error.WriteLine("         the score service on SQLite verifying recorded runs at once: verifications per second, p99 latency");
                // An unknown command ends with 2, the code RenderBenchmark also returns when it
                // has no display, which keeps it apart from the 1 that benchmark returns for a
                // failed check.
                return 2;
        }
    }
}
