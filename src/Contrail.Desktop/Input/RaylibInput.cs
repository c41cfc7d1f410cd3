using System.Numerics;
using Contrail.Engine.Input;
using Raylib_cs;

namespace Contrail.Desktop.Input;

/// <summary>
/// Reads the mouse or first touch, the keyboard and the first gamepad into the engine's input state, through
/// the player's bindings. A key pressed and let go between two frames is still seen: raylib queues the press,
/// and the key reads as held for that one frame, so it reaches the game (and a recording) however short it was.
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
        ReadWheel(input);

        var device = RaylibDevice.Instance;
        var first = device.ReadPressQueue();
        input.Bindings.Apply(input, device);
        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadStick = pad
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        NotePresses(input, pad, first);
        ReadTyping(input);
    }

    // A touchpad turns the wheel by fractions of a notch: they add up until a whole notch is reached.
    private static float _wheelRest;

    private static void ReadWheel(InputState input)
    {
        float move = Raylib.GetMouseWheelMove();
        if (!float.IsFinite(move)) return;
        _wheelRest += move;
        int notches = (int)MathF.Truncate(_wheelRest);
        if (notches == 0) return;
        _wheelRest -= notches;
        input.TurnWheel(notches);
    }

    /// <summary>The characters raylib queued since the last frame, for a text field; its queue is short, the loop bounded anyway.</summary>
    private static void ReadTyping(InputState input)
    {
        for (int i = 0; i < 64; i++)
        {
            int code = Raylib.GetCharPressed();
            if (code <= 0) break;
            input.Type(code);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Erase();
    }

    /// <summary>The first key and button that went down this frame, for binding them.</summary>
    private static void NotePresses(InputState input, bool pad, KeyCode key)
    {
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
