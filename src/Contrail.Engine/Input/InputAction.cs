namespace Contrail.Engine.Input;

/// <summary>Something the player can bind keys and gamepad buttons to.</summary>
public enum InputAction
{
    SteerLeft,
    SteerRight,
    SteerUp,
    SteerDown,
    Pause,
    Back,
    Confirm,
    Screenshot,
    FullScreen,
    Count,
}
