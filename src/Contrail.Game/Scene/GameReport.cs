namespace Contrail.Game.Scene;

/// <summary>
/// What a host reports of the game at the end of a run; heading is the aircraft's, in degrees; deaths, runs,
/// revives and interstitials count every crash, run started, revive and interstitial shown since the program started;
/// aircraft names the one flying, with its turning speed in degrees per second.
/// </summary>
public readonly record struct GameReport(string State, int Score, int BestScore, int Coins, int MissilesLaunched, float Heading,
    int Deaths, int Runs, int Revives, int InterstitialsShown, string Aircraft, float TurningSpeed)
{
    public RunCounts Counts => new(Runs, Deaths, Revives, InterstitialsShown);

    /// <summary>The same report with its counts taken from when a replay began, so they count what the replay holds.</summary>
    public GameReport Since(RunCounts start) => this with
    {
        Runs = Runs - start.Runs,
        Deaths = Deaths - start.Deaths,
        Revives = Revives - start.Revives,
        InterstitialsShown = InterstitialsShown - start.InterstitialsShown,
    };
}
