using Contrail.Game.Scene;

namespace Contrail.Game.Replays;

/// <summary>How the recorded run ended, for its replay to be checked against.</summary>
/// <param name="Crashed">The run stopped on an error after its last frame.</param>
public sealed record ReplayOutcome(int Frames, string State, int Score, int Coins, int MissilesLaunched, float Heading, int Deaths, int Runs, int Revives, int InterstitialsShown, bool Crashed)
{
    public static ReplayOutcome Of(int frames, GameReport report, bool crashed) =>
        new(frames, report.State, report.Score, report.Coins, report.MissilesLaunched, report.Heading, report.Deaths, report.Runs, report.Revives, report.InterstitialsShown, crashed);

    /// <summary>The same end: state, score, coins, deaths, runs, revives and ads shown, and the aircraft's heading to the last bit.</summary>
    public bool SameEnd(ReplayOutcome other) =>
        Frames == other.Frames && State == other.State && Score == other.Score && Coins == other.Coins
        && MissilesLaunched == other.MissilesLaunched && Deaths == other.Deaths && Runs == other.Runs
        && Revives == other.Revives && InterstitialsShown == other.InterstitialsShown && BitConverter.SingleToInt32Bits(Heading) == BitConverter.SingleToInt32Bits(other.Heading);
}
