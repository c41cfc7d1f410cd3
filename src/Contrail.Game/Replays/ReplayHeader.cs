namespace Contrail.Game.Replays;

/// <summary>Everything a run starts from: seed, wall clock, how the game was started and the saved data it read.</summary>
/// <param name="SavedData">The saved-data file's bytes as the run found them; empty when it started from nothing.</param>
public sealed record ReplayHeader(
    string GameVersion,
    int Seed,
    DateTime StartUtc,
    TimeSpan UtcOffset,
    string? Scene,
    bool Autopilot,
    bool Ghost,
    bool StartAtOnce,
    byte[] SavedData);
