using Contrail.Game.Run;
using Contrail.Game.UI;

namespace Contrail.Desktop.Diagnostics;

/// <summary>
/// With CONTRAIL_TRACE_STATES=1, logs the run's states, the pause's phases as they change and when the measured
/// span begins: window tests follow the game by these lines rather than by how long things usually take.
/// </summary>
public sealed class StateTrace : IDisposable
{
    private readonly Action<string> _log;
    private readonly Action<GameState> _onState;
    private PausePhase _phase = PausePhase.Running;

    private StateTrace(Action<string> log)
    {
        _log = log;
        _onState = s => _log($"state {s}");
        GameManager.GameStateChanged += _onState;
    }

    /// <summary>The trace when the environment asks for it, otherwise null.</summary>
    public static StateTrace? FromEnvironment(Action<string> log) =>
        Environment.GetEnvironmentVariable("CONTRAIL_TRACE_STATES") == "1" ? new StateTrace(log) : null;

    /// <summary>Called once a frame with where the pause stands.</summary>
    public void Observe(PausePhase phase)
    {
        if (phase == _phase) return;
        _phase = phase;
        _log($"pause {phase}");
    }

    /// <summary>The run's garbage and frame pacing are counted from this frame on.</summary>
    public void Measuring() => _log("measuring garbage and pacing");

    /// <summary>Follows a new game session, whose start cleared the game's events.</summary>
    public void Follow()
    {
        GameManager.GameStateChanged -= _onState;
        GameManager.GameStateChanged += _onState;
    }

    public void Dispose() => GameManager.GameStateChanged -= _onState;
}
