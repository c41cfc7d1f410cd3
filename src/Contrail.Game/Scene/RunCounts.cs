namespace Contrail.Game.Scene;

/// <summary>The program's counts of runs, crashes, revives and interstitials as they stood when a replay began.</summary>
public readonly record struct RunCounts(int Runs, int Deaths, int Revives, int InterstitialsShown);
