namespace Contrail.Game.UI;

/// <summary>Where the pause stands: the run goes on, waits behind the pause screen, or counts down to go on.</summary>
public enum PausePhase
{
    Running,
    Paused,
    CountingDown,
}
