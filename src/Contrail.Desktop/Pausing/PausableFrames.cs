using Contrail.Engine.Core;

namespace Contrail.Desktop.Pausing;

/// <summary>
/// Runs the world's frames through the pause gate: while paused, game time, routines and physics stand
/// still and all sound is held; only the paused picture is drawn.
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

    /// <summary>Steps one host frame; true when the world ran a frame.</summary>
    public bool Step(in PauseSignals signals, float delta, float realDelta, Action? draw, Action? drawPaused)
    {
        Gate.Update(signals, realDelta, _canPause());
        _world.Audio.Suspended = !Gate.GameRuns;
        if (!Gate.GameRuns)
        {
            drawPaused?.Invoke();
            return false;
        }
        _world.RunFrame(delta, realDelta, draw);
        return true;
    }
}
