namespace Contrail.Engine.Input;

/// <summary>The keys and buttons the game listens to; the gamepad's D-pad counts as the arrow keys.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    Confirm,
    Space,
    Back,
    GamepadA,
    GamepadB,
    Tab,
    Shift,

    /// <summary>P, the Pause key or the gamepad's Start.</summary>
    Pause,
    Count,
}
