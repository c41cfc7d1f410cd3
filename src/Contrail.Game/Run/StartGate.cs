using Contrail.Engine.Core;
using Contrail.Engine.Input;

namespace Contrail.Game.Run;

/// <summary>
/// Until the start and game-over screens exist, the first click, Enter, Space or gamepad A starts the run,
/// and after a game over starts the next one.
/// </summary>
public sealed class StartGate : Component
{
    // A click already under way when the aircraft crashes must not restart at once.
    private const float RestartGrace = 1f;

    /// <summary>Starts the run without waiting (headless runs and the autopilot).</summary>
    public bool startAtOnce;
    private float _overFor;
    private bool _restartAsked;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        if (gm.GameState == GameState.Prepare && (startAtOnce || StartPressed())) gm.PlayingGame();
        if (gm.GameState != GameState.GameOver) return;
        _overFor += Time.DeltaTime;
        if (_restartAsked || _overFor < RestartGrace || !StartPressed()) return;
        _restartAsked = true;
        gm.LoadScene(World.Scenes.ActiveSceneName, 0f);
    }

    private bool StartPressed()
    {
        var input = World.Input;
        return input.PointerReleased || input.WasPressed(Key.Confirm) || input.WasPressed(Key.Space) ||
            input.WasPressed(Key.GamepadA);
    }
}
