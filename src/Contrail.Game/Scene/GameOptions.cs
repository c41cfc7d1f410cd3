namespace Contrail.Game.Scene;

/// <summary>How the host wants the game run.</summary>
public sealed class GameOptions
{
    /// <summary>The autopilot flies and starts each run by itself.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Start the first run without waiting for the player (headless runs).</summary>
    public bool StartAtOnce { get; init; }
}
