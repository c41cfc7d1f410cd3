namespace Contrail.Game.Replays;

/// <summary>Everything a run starts from: seed, wall clock, how the game was started and the saved data it read.</summary>
/// <param name="SavedData">The saved-data file's bytes as the run found them; empty when it started from nothing.</param>
/// <param name="Carried">For a replay that begins at a scene load after other runs, the state those runs left
/// (see <see cref="RunStart"/>); null for one that begins at the program's start.</param>
/// <param name="Format">The file format it was read from: format 1 files hold a program session from its start.</param>
public sealed record ReplayHeader(
    string GameVersion,
    int Seed,
    DateTime StartUtc,
    TimeSpan UtcOffset,
    string? Scene,
    bool Autopilot,
    bool Ghost,
    bool StartAtOnce,
    byte[] SavedData,
    byte[]? Carried = null,
    int Format = ReplayFormat.Version);
