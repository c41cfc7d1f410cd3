using Contrail.Desktop.Input;
using Contrail.Engine.Input;
using Raylib_cs;

namespace Contrail.Desktop.Pausing;

/// <summary>Reads the pause keys, the resume presses and the window's focus from raylib.</summary>
public sealed class PauseInput
{
    private bool _wasFocused = true;

    /// <param name="bindings">The player's keys: the pause action's keys and buttons pause and resume.</param>
    public PauseSignals Read(InputBindings bindings)
    {
        bool focused = Raylib.IsWindowFocused();
        // Only the moment of losing focus counts: a window that never had it (no window manager) must still play.
        bool lost = (_wasFocused && !focused) || Raylib.IsWindowMinimized();
        _wasFocused = focused;
        bool pad = Raylib.IsGamepadAvailable(0);
        bool pause = RaylibDevice.WasPressed(bindings, InputAction.Pause);
        bool resume = Raylib.IsMouseButtonPressed(MouseButton.Left)
            || (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown));
        return new PauseSignals(pause, resume, lost);
    }
}
