using Contrail.Engine.Input;
using Raylib_cs;

namespace Contrail.Desktop.Input;

/// <summary>The keyboard and the first gamepad as raylib sees them; the keypad's Enter counts as Enter.</summary>
public sealed class RaylibDevice : IPhysicalInput
{
    public static readonly RaylibDevice Instance = new();

    public bool IsKeyDown(KeyCode key)
    {
        if (key == KeyCode.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter)) return true;
        var k = RaylibKeys.ToRaylib(key);
        return k != KeyboardKey.Null && Raylib.IsKeyDown(k);
    }

    public bool IsPadButtonDown(PadButton button)
    {
        var b = RaylibKeys.ToRaylib(button);
        return b != GamepadButton.Unknown && Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, b);
    }

    /// <summary>Whether a key or button of the action went down since the last poll of raylib's events.</summary>
    public static bool WasPressed(InputBindings bindings, InputAction action)
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        for (int s = 0; s < InputBindings.SlotsPerAction; s++)
        {
            var key = RaylibKeys.ToRaylib(bindings.GetKey(action, s));
            if (key != KeyboardKey.Null && Raylib.IsKeyPressed(key)) return true;
            var button = RaylibKeys.ToRaylib(bindings.GetButton(action, s));
            if (pad && button != GamepadButton.Unknown && Raylib.IsGamepadButtonPressed(0, button)) return true;
        }
        return false;
    }
}
