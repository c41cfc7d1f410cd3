using System.Numerics;
using Contrail.Engine.Input;
using Raylib_cs;

namespace Contrail.Desktop.Input;

/// <summary>Reads the mouse or first touch, the keyboard and the first gamepad into the engine's input state.</summary>
public static class RaylibInput
{
    private static bool Pad(bool available, GamepadButton button) => available && Raylib.IsGamepadButtonDown(0, button);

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

        bool pad = Raylib.IsGamepadAvailable(0);
        input.SetKey(Key.Left, Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A) || Pad(pad, GamepadButton.LeftFaceLeft));
        input.SetKey(Key.Right, Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D) || Pad(pad, GamepadButton.LeftFaceRight));
        input.SetKey(Key.Up, Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W) || Pad(pad, GamepadButton.LeftFaceUp));
        input.SetKey(Key.Down, Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S) || Pad(pad, GamepadButton.LeftFaceDown));
        input.SetKey(Key.Confirm, Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));
        input.SetKey(Key.Space, Raylib.IsKeyDown(KeyboardKey.Space));
        input.SetKey(Key.Back, Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib.IsKeyDown(KeyboardKey.Backspace));
        input.SetKey(Key.Tab, Raylib.IsKeyDown(KeyboardKey.Tab));
        input.SetKey(Key.Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));

        if (pad)
        {
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            input.GamepadStick = new Vector2(x, -y);
            input.SetKey(Key.GamepadA, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
            input.SetKey(Key.GamepadB, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
        }
        else
        {
            input.GamepadStick = Vector2.Zero;
            input.SetKey(Key.GamepadA, false);
            input.SetKey(Key.GamepadB, false);
        }
    }
}
