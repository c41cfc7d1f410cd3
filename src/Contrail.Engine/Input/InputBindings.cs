namespace Contrail.Engine.Input;

/// <summary>
/// Which physical keys and gamepad buttons work each action: two keys and two buttons an action. A key or
/// button belongs to one action at most: binding one that another action holds is refused and names that
/// action. Each frame <see cref="Apply"/> turns what the host's device holds into the world's keys, so
/// everything downstream (steering, menus, recordings) sees actions, never physical keys.
/// </summary>
public sealed class InputBindings
{
    public const int SlotsPerAction = 2;

    private static readonly int Actions = (int)InputAction.Count;

    private readonly KeyCode[] _keys = new KeyCode[Actions * SlotsPerAction];
    private readonly PadButton[] _buttons = new PadButton[Actions * SlotsPerAction];

    public InputBindings() => ResetToDefaults();

    /// <summary>Raised after any change, for whoever stores the bindings.</summary>
    public event Action? Changed;

    public KeyCode GetKey(InputAction action, int slot) => _keys[Index(action, slot)];

    public PadButton GetButton(InputAction action, int slot) => _buttons[Index(action, slot)];

    public static KeyCode DefaultKey(InputAction action, int slot) => (action, slot) switch
    {
        (InputAction.SteerLeft, 0) => KeyCode.Left,
        (InputAction.SteerLeft, 1) => KeyCode.A,
        (InputAction.SteerRight, 0) => KeyCode.Right,
        (InputAction.SteerRight, 1) => KeyCode.D,
        (InputAction.SteerUp, 0) => KeyCode.Up,
        (InputAction.SteerUp, 1) => KeyCode.W,
        (InputAction.SteerDown, 0) => KeyCode.Down,
        (InputAction.SteerDown, 1) => KeyCode.S,
        (InputAction.Pause, 0) => KeyCode.P,
        (InputAction.Pause, 1) => KeyCode.Pause,
        (InputAction.Back, 0) => KeyCode.Escape,
        (InputAction.Back, 1) => KeyCode.Backspace,
        (InputAction.Confirm, 0) => KeyCode.Enter,
        (InputAction.Confirm, 1) => KeyCode.Space,
        (InputAction.Screenshot, 0) => KeyCode.F12,
        (InputAction.FullScreen, 0) => KeyCode.F11,
        _ => KeyCode.None,
    };

    public static PadButton DefaultButton(InputAction action, int slot) => (action, slot) switch
    {
        (InputAction.SteerLeft, 0) => PadButton.DPadLeft,
        (InputAction.SteerRight, 0) => PadButton.DPadRight,
        (InputAction.SteerUp, 0) => PadButton.DPadUp,
        (InputAction.SteerDown, 0) => PadButton.DPadDown,
        (InputAction.Pause, 0) => PadButton.Start,
        (InputAction.Back, 0) => PadButton.B,
        (InputAction.Confirm, 0) => PadButton.A,
        _ => PadButton.None,
    };

    /// <summary>Keys that keep their fixed meaning: Tab walks the focus, Delete clears a binding, F3 shows the frame figures.</summary>
    public static bool IsReserved(KeyCode key, InputAction action) =>
        key is KeyCode.Tab or KeyCode.Delete or KeyCode.F3 || (key == KeyCode.Escape && action != InputAction.Back);

    /// <summary>The action other than <paramref name="except"/> that holds the key, if any.</summary>
    public InputAction? OwnerOf(KeyCode key, InputAction except)
    {
        if (key == KeyCode.None) return null;
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] == key && (InputAction)(i / SlotsPerAction) != except) return (InputAction)(i / SlotsPerAction);
        }
        return null;
    }

    public InputAction? OwnerOf(PadButton button, InputAction except)
    {
        if (button == PadButton.None) return null;
        for (int i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i] == button && (InputAction)(i / SlotsPerAction) != except) return (InputAction)(i / SlotsPerAction);
        }
        return null;
    }

    /// <summary>Puts a key in one of an action's slots; <see cref="KeyCode.None"/> clears the slot.</summary>
    public BindOutcome BindKey(InputAction action, int slot, KeyCode key, out InputAction conflict)
    {
        conflict = action;
        int at = Index(action, slot);
        if (key == KeyCode.None)
        {
            if (_keys[OtherSlot(at)] == KeyCode.None) return BindOutcome.LastKey;
        }
        else
        {
            if (IsReserved(key, action)) return BindOutcome.Reserved;
            if (OwnerOf(key, action) is { } owner)
            {
                conflict = owner;
                return BindOutcome.Conflict;
            }
            // The same key in both slots of one action would waste one: it moves instead.
            if (_keys[OtherSlot(at)] == key) _keys[OtherSlot(at)] = KeyCode.None;
        }
        _keys[at] = key;
        Changed?.Invoke();
        return BindOutcome.Bound;
    }

    /// <summary>Puts a gamepad button in one of an action's slots; <see cref="PadButton.None"/> clears it.</summary>
    public BindOutcome BindButton(InputAction action, int slot, PadButton button, out InputAction conflict)
    {
        conflict = action;
        int at = Index(action, slot);
        if (button != PadButton.None)
        {
            if (OwnerOf(button, action) is { } owner)
            {
                conflict = owner;
                return BindOutcome.Conflict;
            }
            if (_buttons[OtherSlot(at)] == button) _buttons[OtherSlot(at)] = PadButton.None;
        }
        _buttons[at] = button;
        Changed?.Invoke();
        return BindOutcome.Bound;
    }

    public void ResetToDefaults()
    {
        for (int a = 0; a < Actions; a++)
        {
            for (int s = 0; s < SlotsPerAction; s++)
            {
                _keys[a * SlotsPerAction + s] = DefaultKey((InputAction)a, s);
                _buttons[a * SlotsPerAction + s] = DefaultButton((InputAction)a, s);
            }
        }
        Changed?.Invoke();
    }

    /// <summary>
    /// Sets one action's keys and buttons as loaded from storage, without the checks of a player's rebinding;
    /// a loaded key another action already holds is dropped, so two actions never share one.
    /// </summary>
    public void Load(InputAction action, ReadOnlySpan<KeyCode> keys, ReadOnlySpan<PadButton> buttons)
    {
        for (int s = 0; s < SlotsPerAction; s++)
        {
            var key = s < keys.Length ? keys[s] : KeyCode.None;
            if (key != KeyCode.None && (IsReserved(key, action) || OwnerOf(key, action) is not null)) key = KeyCode.None;
            _keys[Index(action, s)] = key;
            var button = s < buttons.Length ? buttons[s] : PadButton.None;
            if (button != PadButton.None && OwnerOf(button, action) is not null) button = PadButton.None;
            _buttons[Index(action, s)] = button;
        }
    }

    /// <summary>Whether any key or button of the action is held on the device.</summary>
    public bool IsDown(InputAction action, IPhysicalInput device)
    {
        int at = (int)action * SlotsPerAction;
        for (int s = 0; s < SlotsPerAction; s++)
        {
            var key = _keys[at + s];
            if (key != KeyCode.None && device.IsKeyDown(key)) return true;
        }
        return IsButtonDown(action, device);
    }

    private bool IsKeyDown(InputAction action, IPhysicalInput device)
    {
        int at = (int)action * SlotsPerAction;
        for (int s = 0; s < SlotsPerAction; s++)
        {
            var key = _keys[at + s];
            if (key != KeyCode.None && device.IsKeyDown(key)) return true;
        }
        return false;
    }

    private bool IsButtonDown(InputAction action, IPhysicalInput device)
    {
        int at = (int)action * SlotsPerAction;
        for (int s = 0; s < SlotsPerAction; s++)
        {
            var button = _buttons[at + s];
            if (button != PadButton.None && device.IsPadButtonDown(button)) return true;
        }
        return false;
    }

    /// <summary>
    /// Sets the world's keys from what the device holds. Confirm and back keep keyboard and gamepad apart, as the
    /// world's keys do; Tab and Shift are fixed.
    /// </summary>
    public void Apply(InputState input, IPhysicalInput device)
    {
        input.SetKey(Key.Left, IsDown(InputAction.SteerLeft, device));
        input.SetKey(Key.Right, IsDown(InputAction.SteerRight, device));
        input.SetKey(Key.Up, IsDown(InputAction.SteerUp, device));
        input.SetKey(Key.Down, IsDown(InputAction.SteerDown, device));
        input.SetKey(Key.Confirm, IsKeyDown(InputAction.Confirm, device));
        input.SetKey(Key.GamepadA, IsButtonDown(InputAction.Confirm, device));
        input.SetKey(Key.Back, IsKeyDown(InputAction.Back, device));
        input.SetKey(Key.GamepadB, IsButtonDown(InputAction.Back, device));
        input.SetKey(Key.Pause, IsDown(InputAction.Pause, device));
        input.SetKey(Key.Screenshot, IsDown(InputAction.Screenshot, device));
        input.SetKey(Key.FullScreen, IsDown(InputAction.FullScreen, device));
        input.SetKey(Key.Tab, device.IsKeyDown(KeyCode.Tab));
        input.SetKey(Key.Shift, device.IsKeyDown(KeyCode.LeftShift) || device.IsKeyDown(KeyCode.RightShift));
        // Fixed keys for a text field, apart from the bindings: there Space and Backspace type.
        input.SetKey(Key.TextConfirm, device.IsKeyDown(KeyCode.Enter) || device.IsKeyDown(KeyCode.KeypadEnter));
        input.SetKey(Key.TextCancel, device.IsKeyDown(KeyCode.Escape));
    }

    private static int Index(InputAction action, int slot)
    {
        if ((uint)action >= (uint)InputAction.Count || (uint)slot >= SlotsPerAction) throw new ArgumentOutOfRangeException(nameof(slot));
        return (int)action * SlotsPerAction + slot;
    }

    private static int OtherSlot(int at) => at % SlotsPerAction == 0 ? at + 1 : at - 1;
}
