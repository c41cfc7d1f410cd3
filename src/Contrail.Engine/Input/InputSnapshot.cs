using System.Numerics;

namespace Contrail.Engine.Input;

/// <summary>What is held in one frame: enough to give the world the same input again, pressed edges included.</summary>
/// <param name="KeysHeld">One bit per <see cref="Key"/>, by its number, in the low 16 bits; above them the frame's
/// physical key press (bits 16-23, a <see cref="KeyCode"/>) and gamepad button press (bits 24-28, a <see cref="PadButton"/>), and the wheel's notches (bits 29-31, signed).</param>
public readonly record struct InputSnapshot(Vector2 PointerPosition, bool PointerHeld, int KeysHeld, Vector2 GamepadStick)
{
    /// <summary>What is held, without the frame's presses and wheel notches: the input of a later step of the same frame.</summary>
    public InputSnapshot HeldOnly() => this with { KeysHeld = KeysHeld & 0xFFFF };
}
