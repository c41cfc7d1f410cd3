namespace Contrail.Engine.Input;

/// <summary>
/// What the game listens to, after the player's bindings have turned physical keys and gamepad buttons into
/// it (see <see cref="InputBindings"/>): the steering directions, confirm and back, pause, screenshot and full
/// screen, plus the fixed focus keys and a text field's fixed Enter and Escape. New members go last: recordings keep one bit per member by its number, in the low 16 bits
/// of an int (the frame's physical press sits above them), so there are at most 16.
/// </summary>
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
    Pause,
    Screenshot,
    FullScreen,
    TextConfirm,
    TextCancel,
    Count,
}
