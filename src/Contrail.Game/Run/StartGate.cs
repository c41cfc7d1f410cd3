using Contrail.Engine.Core;
using Contrail.Engine.Input;

namespace Contrail.Game.Run;

/// <summary>Until the start screen exists, the first click, Enter, Space or gamepad A starts the run.</summary>
public sealed class StartGate : Component
{
    /// <summary>Starts the run without waiting (headless runs and the autopilot).</summary>
    public bool startAtOnce;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.GameState != GameState.Prepare) return;
        var input = World.Input;
        if (startAtOnce || input.PointerReleased || input.WasPressed(Key.Confirm) || input.WasPressed(Key.Space) ||
            input.WasPressed(Key.GamepadA))
        {
            gm.PlayingGame();
        }
    }
}
