using System.Numerics;
using Contrail.Engine.Input;
using Raylib_cs;

namespace Contrail.Desktop.Input;

/// <summary>
/// Reads the mouse or first touch, the keyboard and the first gamepad into the engine's input state, through
/// the player's bindings.
/// </summary>
public static class RaylibInput
{
    public static void Poll(InputState input, int screenHeight)
    {
        Vector2 pos;
        bool held;
        if (Raylib.GetTouchPointCount() > 0)
        {
            pos = Raylib.GetTouchPosition(0);
            held = true;
        }
        else
        {
            pos = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        // Raylib counts pixels from the top; the engine from the bottom.
        input.SetPointer(new Vector2(pos.X, screenHeight - pos.Y), held);

        var device = RaylibDevice.Instance;
        input.Bindings.Apply(input, device);
        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadStick = pad
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        NotePresses(input, pad);
    }

    /// <summary>The first key and button that went down this frame, for binding them; the rest of the queue is dropped.</summary>
    private static void NotePresses(InputState input, bool pad)
    {
        var key = KeyCode.None;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyCode.None) key = RaylibKeys.FromRaylib(k);
        }
        var button = PadButton.None;
        if (pad)
        {
            for (int b = 1; b < (int)PadButton.Count && button == PadButton.None; b++)
            {
                if (Raylib.IsGamepadButtonPressed(0, RaylibKeys.ToRaylib((PadButton)b))) button = (PadButton)b;
            }
        }
        input.NotePhysicalPress(key, button);
    }
}
