using Contrail.Engine.Input;
using Raylib_cs;

namespace Contrail.Desktop.Input;

/// <summary>The keyboard and the first gamepad as raylib sees them; the keypad's Enter counts as Enter.</summary>
public sealed class RaylibDevice : IPhysicalInput
{
    public static readonly RaylibDevice Instance = new();

    // Keys whose press raylib queued since the last poll; a key let go again before the poll reads as down once.
    private readonly bool[] _tapped = new bool[512];

    /// <summary>Takes raylib's queue of keys pressed since the last poll; returns the first, for binding it.</summary>
    public KeyCode ReadPressQueue()
    {
        Array.Clear(_tapped);
        var first = KeyCode.None;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if ((uint)k < (uint)_tapped.Length) _tapped[(int)k] = true;
            if (first == KeyCode.None) first = RaylibKeys.FromRaylib(k);
        }
        return first;
    }

    public bool IsKeyDown(KeyCode key)
    {
        if (key == KeyCode.Enter && (Raylib.IsKeyDown(KeyboardKey.KpEnter) || _tapped[(int)KeyboardKey.KpEnter])) return true;
        var k = RaylibKeys.ToRaylib(key);
        return k != KeyboardKey.Null && (Raylib.IsKeyDown(k) || ((uint)k < (uint)_tapped.Length && _tapped[(int)k]));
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
