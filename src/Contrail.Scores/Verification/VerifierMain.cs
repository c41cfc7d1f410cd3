using Contrail.Game.Scene;

namespace Contrail.Scores.Verification;

/// <summary>
/// The verifier process: reads replays from its standard input and answers each with a verdict. The service runs
/// a few of these so that the game's code, which keeps its managers in static members, flies one run per process
/// at a time, and so that a replay that spins or crashes costs only its own process.
/// </summary>
public static class VerifierMain
{
    public static int Run()
    {
        var protocolIn = Console.OpenStandardInput();
        var protocolOut = Console.OpenStandardOutput();
        // Whatever the game prints goes to the log stream, never between the verdicts.
        Console.SetOut(Console.Error);
        GameContent.Preload();
        var verifier = new ReplayVerifier(GameVersion.Text);
        while (true)
        {
            byte[]? replay = VerifierProtocol.ReadMessageAsync(protocolIn).GetAwaiter().GetResult();
            if (replay is null) return 0;
            VerifierProtocol.WriteVerdict(protocolOut, verifier.Verify(replay));
        }
    }
}
