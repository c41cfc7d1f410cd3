using System.Numerics;
using Contrail.Engine.Input;
using Raylib_cs;

namespace Contrail.Desktop.Input;

/// <summary>
/// Reads the mouse or first touch, the keyboard and the first gamepad into the engine's input state. A key
/// pressed and let go between two frames is still seen: it reads as held for the one frame, so the press
/// reaches the game (and a recording) however short it was.
/// </summary>
public static class RaylibInput
{
    private static readonly bool[] Tapped = new bool[(int)Key.Count];

    private static bool Pad(bool available, GamepadButton button) => available && Raylib.IsGamepadButtonDown(0, button);

    private static void ReadKeyQueue()
    {
        Array.Clear(Tapped);
        for (int guard = 0; guard < 64; guard++)
        {
            var key = (KeyboardKey)Raylib.GetKeyPressed();
            if (key == KeyboardKey.Null) break;
            var mapped = Map(key);
            if (mapped is { } k) Tapped[(int)k] = true;
        }
    }

    private static Key? Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Left or KeyboardKey.A => Key.Left,
        KeyboardKey.Right or KeyboardKey.D => Key.Right,
        KeyboardKey.Up or KeyboardKey.W => Key.Up,
        KeyboardKey.Down or KeyboardKey.S => Key.Down,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Confirm,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Escape or KeyboardKey.Backspace => Key.Back,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.LeftShift or KeyboardKey.RightShift => Key.Shift,
        KeyboardKey.P or KeyboardKey.Pause => Key.Pause,
        _ => null,
    };

    private static void SetKey(InputState input, Key key, bool down) => input.SetKey(key, down || Tapped[(int)key]);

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

        ReadKeyQueue();
        bool pad = Raylib.IsGamepadAvailable(0);
        SetKey(input, Key.Left, Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A) || Pad(pad, GamepadButton.LeftFaceLeft));
        SetKey(input, Key.Right, Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D) || Pad(pad, GamepadButton.LeftFaceRight));
        SetKey(input, Key.Up, Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W) || Pad(pad, GamepadButton.LeftFaceUp));
        SetKey(input, Key.Down, Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S) || Pad(pad, GamepadButton.LeftFaceDown));
        SetKey(input, Key.Confirm, Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));
        SetKey(input, Key.Space, Raylib.IsKeyDown(KeyboardKey.Space));
        SetKey(input, Key.Back, Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib.IsKeyDown(KeyboardKey.Backspace));
        SetKey(input, Key.Tab, Raylib.IsKeyDown(KeyboardKey.Tab));
        SetKey(input, Key.Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        SetKey(input, Key.Pause, Raylib.IsKeyDown(KeyboardKey.P) || Raylib.IsKeyDown(KeyboardKey.Pause) || Pad(pad, GamepadButton.MiddleRight));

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
