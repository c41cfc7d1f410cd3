namespace Contrail.Desktop.Pausing;

/// <summary>Where the host's pause stands: the game runs, waits behind the overlay, or counts down to go on.</summary>
public enum PausePhase
{
    Running,
    Paused,
    CountingDown,
}
