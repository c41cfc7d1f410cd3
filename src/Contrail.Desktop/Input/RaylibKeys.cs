/*
 * Translates between the engine's key and button enums and raylib's. The forward tables are arrays
 * indexed by the engine's enum value, so a lookup is a bounds check and an index. The way back
 * uses a dictionary for keys, built once from the forward table, and a search of the short array
 * for buttons. Whatever has no counterpart comes out as Null, Unknown or None instead of throwing.
 */
using Contrail.Engine.Input;
using Raylib_cs;

namespace Contrail.Desktop.Input;

/// <summary>The engine's physical keys and gamepad buttons in raylib's codes, both ways.</summary>
public static class RaylibKeys
{
    /// <summary>
    /// Must stay above FromKeyboard: static fields are initialised in textual order, and
    /// BuildReverse reads this array.
    /// </summary>
    private static readonly KeyboardKey[] Keyboard = BuildKeyboard();
    private static readonly Dictionary<KeyboardKey, KeyCode> FromKeyboard = BuildReverse();

    /// <summary>
    /// Indexed by PadButton, so the order here has to follow that enum. Entry 0 stands for
    /// PadButton.None; swapping two lines would swap two buttons in both directions.
    /// </summary>
    private static readonly GamepadButton[] Pad =
    {
        GamepadButton.Unknown,
        GamepadButton.LeftFaceUp,
        GamepadButton.LeftFaceDown,
        GamepadButton.LeftFaceLeft,
        GamepadButton.LeftFaceRight,
        GamepadButton.RightFaceDown,
        GamepadButton.RightFaceRight,
        GamepadButton.RightFaceLeft,
        GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1,
        GamepadButton.RightTrigger1,
        GamepadButton.LeftTrigger2,
        GamepadButton.RightTrigger2,
        GamepadButton.MiddleLeft,
        GamepadButton.MiddleRight,
        GamepadButton.LeftThumb,
        GamepadButton.RightThumb,
    };

    /// <summary>
    /// The cast to uint turns a negative value into a very large one, so a single comparison
    /// refuses both ends of the range.
    /// </summary>
    public static KeyboardKey ToRaylib(KeyCode key) => (uint)key < (uint)Keyboard.Length ? Keyboard[(int)key] : KeyboardKey.Null;

    public static GamepadButton ToRaylib(PadButton button) => (uint)button < (uint)Pad.Length ? Pad[(int)button] : GamepadButton.Unknown;

    public static KeyCode FromRaylib(KeyboardKey key) => FromKeyboard.TryGetValue(key, out var code) ? code : KeyCode.None;

    public static PadButton FromRaylib(GamepadButton button)
    {
        // IndexOf gives -1 for a button that is not in the table and 0 for Unknown; both become
        // None, hence the test for more than 0.
        int i = Array.IndexOf(Pad, button);
        return i > 0 ? (PadButton)i : PadButton.None;
    }

    private static KeyboardKey[] BuildKeyboard()
    {
        // Entries that are not filled below keep the enum's zero value, KeyboardKey.Null, which
        // BuildReverse skips.
        var map = new KeyboardKey[(int)KeyCode.Count];
        // The four loops rely on each run of keys being consecutive in both enums: i = 2 pairs
        // KeyCode.A + 2 with KeyboardKey.A + 2, which is raylib's C.
        for (int i = 0; i < 26; i++) map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)KeyCode.D0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        for (int i = 0; i < 10; i++) map[(int)KeyCode.Keypad0 + i] = KeyboardKey.Kp0 + i;
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Enter] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        map[(int)KeyCode.Insert] = KeyboardKey.Insert;
        map[(int)KeyCode.Home] = KeyboardKey.Home;
        map[(int)KeyCode.End] = KeyboardKey.End;
        map[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        map[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        map[(int)KeyCode.Pause] = KeyboardKey.Pause;
        map[(int)KeyCode.Left] = KeyboardKey.Left;
        map[(int)KeyCode.Right] = KeyboardKey.Right;
        map[(int)KeyCode.Up] = KeyboardKey.Up;
        map[(int)KeyCode.Down] = KeyboardKey.Down;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        map[(int)KeyCode.Minus] = KeyboardKey.Minus;
        map[(int)KeyCode.Equal] = KeyboardKey.Equal;
        map[(int)KeyCode.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)KeyCode.RightBracket] = KeyboardKey.RightBracket;
        map[(int)KeyCode.Semicolon] = KeyboardKey.Semicolon;
        map[(int)KeyCode.Apostrophe] = KeyboardKey.Apostrophe;
        map[(int)KeyCode.Comma] = KeyboardKey.Comma;
        map[(int)KeyCode.Period] = KeyboardKey.Period;
        map[(int)KeyCode.Slash] = KeyboardKey.Slash;
        map[(int)KeyCode.Backslash] = KeyboardKey.Backslash;
        map[(int)KeyCode.Grave] = KeyboardKey.Grave;
        map[(int)KeyCode.KeypadEnter] = KeyboardKey.KpEnter;
        map[(int)KeyCode.KeypadPlus] = KeyboardKey.KpAdd;
        map[(int)KeyCode.KeypadMinus] = KeyboardKey.KpSubtract;
        map[(int)KeyCode.KeypadMultiply] = KeyboardKey.KpMultiply;
        map[(int)KeyCode.KeypadDivide] = KeyboardKey.KpDivide;
        map[(int)KeyCode.KeypadDecimal] = KeyboardKey.KpDecimal;
        return map;
    }

    private static Dictionary<KeyboardKey, KeyCode> BuildReverse()
    {
        var reverse = new Dictionary<KeyboardKey, KeyCode>();
        // Starts at 1 so that KeyCode.None never becomes the answer for a real key. If two engine
        // keys shared one raylib key, the later index would win.
        for (int i = 1; i < Keyboard.Length; i++)
        {
            if (Keyboard[i] != KeyboardKey.Null) reverse[Keyboard[i]] = (KeyCode)i;
        }
        return reverse;
    }
}
