using Contrail.Game.Ads.Simulated;
using Contrail.Game.History;

namespace Contrail.Game.Scene;

/// <summary>How the host wants the game run.</summary>
public sealed class GameOptions
{
    /// <summary>The autopilot flies and starts each run by itself.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Start the first run without waiting for the player (headless runs).</summary>
    public bool StartAtOnce { get; init; }

    /// <summary>Switches the ghost-mode toggle on: hazards pass through the aircraft (demos).</summary>
    public bool Ghost { get; init; }

    /// <summary>How the simulated ad networks behave; none given, they never fill and no ad is ever shown.</summary>
    public AdNetworkSettings? Ads { get; init; }

    /// <summary>The player's run history for the "Your runs" screen; none for a replay, which must not show the player's own.</summary>
    public RunHistory? History { get; init; }

    /// <summary>The player's link to a score service, made by a window host; none for replays and headless runs.</summary>
    public Leaderboard.LeaderboardLink? Leaderboard { get; init; }
}
