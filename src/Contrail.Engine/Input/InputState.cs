using System.Numerics;

namespace Contrail.Engine.Input;

/// <summary>
/// The frame's input as the host saw it: one pointer (mouse or first touch) in screen pixels from the
/// bottom-left, keys held and pressed, and a gamepad's left stick and buttons.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Left stick of the first gamepad, x right and y up, each in [-1, 1].</summary>
    public Vector2 GamepadStick { get; set; }

    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>Went down this frame.</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    public void SetPointer(Vector2 position, bool held)
    {
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
        PointerPosition = position;
    }

    public void SetKey(Key key, bool held)
    {
        if (held && !_held[(int)key]) _pressed[(int)key] = true;
        _held[(int)key] = held;
    }

    /// <summary>What the host set this frame, for a recording.</summary>
    public InputSnapshot Snapshot()
    {
        int keys = 0;
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i]) keys |= 1 << i;
        }
        return new InputSnapshot(PointerPosition, PointerHeld, keys, GamepadStick);
    }

    /// <summary>Sets the frame's input from a recording, as the host's own polling would have.</summary>
    public void Apply(in InputSnapshot snapshot)
    {
        SetPointer(snapshot.PointerPosition, snapshot.PointerHeld);
        for (int i = 0; i < _held.Length; i++) SetKey((Key)i, (snapshot.KeysHeld & (1 << i)) != 0);
        GamepadStick = snapshot.GamepadStick;
    }

    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Array.Clear(_pressed);
    }
}
