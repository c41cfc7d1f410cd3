using System.Numerics;

namespace Contrail.Engine.Input;

/// <summary>
/// The frame's input as the host saw it: one pointer (mouse or first touch) in screen pixels from the
/// bottom-left, keys held and pressed, and a gamepad's left stick and buttons. Something drawn over the whole
/// window (a full-window ad) can capture it: until it lets go, everyone else reads no keys, no presses and a
/// centred stick, while the captor reads the raw input.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private object? _captor;
    private bool _pointerHeld;
    private bool _pointerPressed;
    private bool _pointerReleased;
    private Vector2 _stick;

    // Every press and release reported in the frame, in order, so that a tap shorter than a frame still
    // reaches the UI as a press followed by a release.
    private const int MostTransitions = 32;
    private readonly (bool Down, Vector2 Position)[] _transitions = new (bool, Vector2)[MostTransitions];
    private int _transitionCount;

    // Characters typed this frame, as the keyboard layout made them, and how often the erase key went down.
    // They are not part of the snapshot: what is typed reaches only a text field, never the simulation.
    private const int MostTyped = 32;
    private readonly int[] _typed = new int[MostTyped];
    private int _typedCount;

    // A recording keeps the held keys in the low bits of one int and the frame's physical press above them.
    private const int PhysicalKeyShift = 16;
    private const int PhysicalButtonShift = 24;

    // The wheel's notches of the frame ride in the snapshot's top three bits, as a signed number, so a recording
    // scrolls a list exactly as the player did; a faster wheel is held to what fits there.
    private const int WheelShift = 29;
    private const int MostWheelUp = 3;
    private const int MostWheelDown = -4;
    private int _wheel;
    private int _endedWheel;

    // The physical press of the frame that just ended, until the next frame's input begins.
    private bool _frameEnded;
    private KeyCode _endedKey;
    private PadButton _endedButton;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Which physical keys and buttons work each action; the host applies them when it polls.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>A physical key that went down this frame (the first, when several did), for binding it to an action.</summary>
    public KeyCode PhysicalKeyPressed { get; private set; }

    /// <summary>A gamepad button that went down this frame, for binding it to an action.</summary>
    public PadButton PhysicalButtonPressed { get; private set; }
    public bool PointerHeld => _captor is null && _pointerHeld;
    public bool PointerPressed => _captor is null && _pointerPressed;
    public bool PointerReleased => _captor is null && _pointerReleased;

    /// <summary>Left stick of the first gamepad, x right and y up, each in [-1, 1].</summary>
    public Vector2 GamepadStick
    {
        get => _captor is null ? _stick : Vector2.Zero;
        set => _stick = value;
    }

    public bool IsCaptured => _captor is not null;

    /// <summary>Notches the mouse wheel turned this frame: positive away from the player (scrolls up), negative towards.</summary>
    public int WheelNotches => _captor is null ? _wheel : 0;

    /// <summary>The host reports the wheel turned by whole notches this frame.</summary>
    public void TurnWheel(int notches)
    {
        BeginInput();
        _wheel = Math.Clamp(_wheel + notches, MostWheelDown, MostWheelUp);
    }

    /// <summary>The stick, whoever holds the capture: for the captor.</summary>
    public Vector2 RawGamepadStick => _stick;

    /// <summary>The pointer as the host saw it, captured or not; the UI routes it to the topmost canvas.</summary>
    internal bool RawPointerHeld => _pointerHeld;
    internal bool RawPointerPressed => _pointerPressed;
    internal bool RawPointerReleased => _pointerReleased;

    /// <summary>The presses and releases of the pointer reported this frame, in order, captured or not.</summary>
    internal int PointerTransitionCount => _transitionCount;

    internal (bool Down, Vector2 Position) PointerTransition(int index) => _transitions[index];

    /// <summary>Characters typed this frame (Unicode code points), captured or not: a text field captures the input while it edits.</summary>
    public int TypedCount => _typedCount;

    public int TypedAt(int index) => _typed[index];

    /// <summary>How many times the erase key (backspace, with its repeats) went down this frame.</summary>
    public int Erases { get; private set; }

    /// <summary>The host reports a character typed; beyond the frame's room further ones are dropped.</summary>
    public void Type(int codePoint)
    {
        if (_typedCount < MostTyped) _typed[_typedCount++] = codePoint;
    }

    public void Erase() => Erases++;

    public bool IsHeld(Key key) => _captor is null && _held[(int)key];

    /// <summary>Went down this frame.</summary>
    public bool WasPressed(Key key) => _captor is null && _pressed[(int)key];

    /// <summary>Went down this frame, whoever holds the capture: for the captor.</summary>
    public bool WasPressedRaw(Key key) => _pressed[(int)key];

    /// <summary>Held, whoever holds the capture: for the captor.</summary>
    public bool IsHeldRaw(Key key) => _held[(int)key];

    /// <summary>Takes the input for <paramref name="captor"/> until it lets go; the latest captor wins.</summary>
    public void Capture(object captor) => _captor = captor;

    public void ReleaseCapture(object captor)
    {
        if (ReferenceEquals(_captor, captor)) _captor = null;
    }

    /// <summary>Where the pointer is and whether it is held; a host may call it several times a frame, once for
    /// each press and release it was told of, and each one reaches the UI in order.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        BeginInput();
        if (held != _pointerHeld)
        {
            if (held) _pointerPressed = true;
            else _pointerReleased = true;
            // Beyond the queue's room the latest change replaces the last one, so the final state still holds.
            if (_transitionCount < MostTransitions) _transitionCount++;
            _transitions[_transitionCount - 1] = (held, position);
        }
        _pointerHeld = held;
        PointerPosition = position;
    }

    /// <summary>A press and its release both within this frame, as a host that queues pointer events reports a quick tap.</summary>
    public void TapPointer(Vector2 position)
    {
        bool wasHeld = _pointerHeld;
        if (wasHeld) SetPointer(position, false);
        SetPointer(position, true);
        SetPointer(position, false);
    }

    public void SetKey(Key key, bool held)
    {
        BeginInput();
        if (held && !_held[(int)key]) _pressed[(int)key] = true;
        _held[(int)key] = held;
    }

    /// <summary>Notes a physical key or button going down this frame, as the host's device reported it.</summary>
    public void NotePhysicalPress(KeyCode key, PadButton button)
    {
        BeginInput();
        if (PhysicalKeyPressed == KeyCode.None) PhysicalKeyPressed = key;
        if (PhysicalButtonPressed == PadButton.None) PhysicalButtonPressed = button;
    }

    /// <summary>
    /// What the host set this frame, captured or not, for a recording: taken after the frame has run, it still
    /// has the frame's physical press (a key being bound), which goes in the bits above the keys.
    /// </summary>
    public InputSnapshot Snapshot()
    {
        int keys = 0;
        for (int i = 0; i < _held.Length; i++)
        {
            if (_held[i]) keys |= 1 << i;
        }
        var key = _frameEnded ? _endedKey : PhysicalKeyPressed;
        var button = _frameEnded ? _endedButton : PhysicalButtonPressed;
        int wheel = _frameEnded ? _endedWheel : _wheel;
        keys |= ((int)key & 0xFF) << PhysicalKeyShift | ((int)button & 0x1F) << PhysicalButtonShift | (wheel & 0x7) << WheelShift;
        return new InputSnapshot(PointerPosition, _pointerHeld, keys, _stick);
    }

    /// <summary>Sets the frame's input from a recording, as the host's own polling would have.</summary>
    public void Apply(in InputSnapshot snapshot)
    {
        SetPointer(snapshot.PointerPosition, snapshot.PointerHeld);
        for (int i = 0; i < _held.Length; i++) SetKey((Key)i, (snapshot.KeysHeld & (1 << i)) != 0);
        int key = (snapshot.KeysHeld >> PhysicalKeyShift) & 0xFF;
        int button = (snapshot.KeysHeld >> PhysicalButtonShift) & 0x1F;
        NotePhysicalPress(key < (int)KeyCode.Count ? (KeyCode)key : KeyCode.None,
            button < (int)PadButton.Count ? (PadButton)button : PadButton.None);
        GamepadStick = snapshot.GamepadStick;
        // An arithmetic shift gives the notches back with their sign.
        TurnWheel(snapshot.KeysHeld >> WheelShift);
    }

    private void BeginInput()
    {
        if (!_frameEnded) return;
        _frameEnded = false;
        _endedKey = KeyCode.None;
        _endedButton = PadButton.None;
        _endedWheel = 0;
    }

    internal void EndFrame()
    {
        _frameEnded = true;
        _endedKey = PhysicalKeyPressed;
        _endedButton = PhysicalButtonPressed;
        _endedWheel = _wheel;
        _wheel = 0;
        _pointerPressed = false;
        _pointerReleased = false;
        _transitionCount = 0;
        _typedCount = 0;
        Erases = 0;
        PhysicalKeyPressed = KeyCode.None;
        PhysicalButtonPressed = PadButton.None;
        Array.Clear(_pressed);
    }
}
