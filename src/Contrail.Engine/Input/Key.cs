namespace Contrail.Engine.Input;

/// <summary>The keys and buttons the game listens to.</summary>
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
    Count,
}
