namespace Contrail.Engine.Input;

/// <summary>A gamepad button by its place on the pad (A is the bottom face button), as the player binds it.</summary>
public enum PadButton
{
    None,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Select,
    Start,
    LeftStick,
    RightStick,
    Count,
}
