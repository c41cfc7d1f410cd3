namespace Contrail.Game.Scene;

/// <summary>
/// What a host reports of the game at the end of a run; heading is the aircraft's, in degrees; deaths, runs,
/// revives and interstitials count every crash, run started, revive and interstitial shown since the program started;
/// aircraft names the one flying, with its turning speed in degrees per second.
/// </summary>
public readonly record struct GameReport(string State, int Score, int BestScore, int Coins, int MissilesLaunched, float Heading,
    int Deaths, int Runs, int Revives, int InterstitialsShown, string Aircraft, float TurningSpeed);
