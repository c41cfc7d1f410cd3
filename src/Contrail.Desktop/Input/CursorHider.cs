using Contrail.Engine.Input;
using Raylib_cs;

namespace Contrail.Desktop.Input;

/// <summary>
/// Hides the mouse pointer while a run is flown with the keys or a gamepad stick, so it does not sit over the
/// sky, and shows it again at the first movement of the mouse, a click, or when the run stops flying.
/// </summary>
public sealed class CursorHider
{
    private bool _hidden;

    /// <param name="flying">A run is being flown, not paused or waiting on a screen.</param>
    public void Update(bool flying, InputState input)
    {
        var delta = Raylib.GetMouseDelta();
        bool mouse = delta.X != 0f || delta.Y != 0f || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (mouse || !flying)
        {
            Show();
            return;
        }
        bool steering = input.IsHeld(Key.Left) || input.IsHeld(Key.Right) || input.IsHeld(Key.Up) || input.IsHeld(Key.Down)
            || input.GamepadStick.LengthSquared() > 0.04f;
        if (steering && !_hidden)
        {
            Raylib.HideCursor();
            _hidden = true;
        }
    }

    public void Show()
    {
        if (!_hidden) return;
        Raylib.ShowCursor();
        _hidden = false;
    }
}
