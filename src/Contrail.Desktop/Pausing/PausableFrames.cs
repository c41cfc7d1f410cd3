using Contrail.Engine.Core;

namespace Contrail.Desktop.Pausing;

/// <summary>
/// Puts the world's frames behind the pause gate: while paused, the host runs no frame, so game time,
/// routines and physics stand still, and all sound is held.
/// </summary>
public sealed class PausableFrames
{
    private readonly World _world;
    private readonly Func<bool> _canPause;

    public PausableFrames(World world, Func<bool> canPause)
    {
        _world = world;
        _canPause = canPause;
    }

    public PauseGate Gate { get; } = new();

    /// <summary>Moves the gate on by one host frame; true when the world should run this frame.</summary>
    public bool Advance(in PauseSignals signals, float realDelta)
    {
        Gate.Update(signals, realDelta, _canPause());
        _world.Audio.Suspended = !Gate.GameRuns;
        return Gate.GameRuns;
    }
}
