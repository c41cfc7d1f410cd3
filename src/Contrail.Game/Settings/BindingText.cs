/*
 * Turns key and gamepad bindings into text for two separate uses. FormatKeys and FormatButtons
 * write enum names for the settings store, and TryParse reads them back when SettingsManager
 * loads. The Label overloads give wording for display only, which TryParse is not meant to read.
 * Rewording a label therefore leaves saved settings alone, while renaming a KeyCode or PadButton
 * member makes stored text with the old name fail to parse.
 */
using Contrail.Engine.Input;

namespace Contrail.Game.Settings;

/// <summary>How bindings are written in the settings file and named on screen.</summary>
public static class BindingText
{
    /// <summary>The two slots of one action as stored: names joined by a comma, an empty name for an empty slot.</summary>
    public static string FormatKeys(InputBindings bindings, InputAction action) =>
        Name(bindings.GetKey(action, 0)) + "," + Name(bindings.GetKey(action, 1));

    /// <summary>
    /// The comma is written even when a slot is empty, which keeps the other in its place: DPadLeft
    /// alone in the second slot gives ",DPadLeft".
    /// </summary>
    public static string FormatButtons(InputBindings bindings, InputAction action) =>
        Name(bindings.GetButton(action, 0)) + "," + Name(bindings.GetButton(action, 1));

    /// <summary>Reads stored slots; false for anything but up to two known names, so the action keeps its defaults.</summary>
    public static bool TryParse<T>(string? text, Span<T> slots) where T : struct, Enum
    {
        // Returning here or at the count check leaves the slots as the caller passed them, perhaps
        // still holding another action's values; a later failure can leave them half filled. Use
        // them only after true.
        if (text is null || text.Length > 64) return false;
        var parts = text.Split(',');
        if (parts.Length > slots.Length) return false;
        // Clearing makes missing or empty names read as None: "Left" and "Left," both give Left
        // and None. Empty text also succeeds, with nothing bound; SettingsManager accepts that for
        // buttons but falls back to defaults for keys.
        slots.Clear();
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Length == 0) continue;
            // Names only: Enum.TryParse would also take numbers.
            if (!char.IsAsciiLetter(part[0]) || !Enum.TryParse(part, ignoreCase: false, out T value) || !Enum.IsDefined(value)) return false;
            // Both are real enum members and pass the checks above, but None is stored as an empty
            // name and Count is no key or button.
            if (part == "None" || part == "Count") return false;
            slots[i] = value;
        }
        // Repeated names are not rejected: "A,A" fills both slots with A.
        return true;
    }

    /// <summary>
    /// None must become an empty name, because TryParse refuses the word itself.
    /// </summary>
    private static string Name(KeyCode key) => key == KeyCode.None ? "" : key.ToString();

    private static string Name(PadButton button) => button == PadButton.None ? "" : button.ToString();

    /// <summary>A key as a player reads it on the settings screen.</summary>
    public static string Label(KeyCode key) => key switch
    {
        KeyCode.None => "—",
        >= KeyCode.D0 and <= KeyCode.D9 => ((char)('0' + (key - KeyCode.D0))).ToString(),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num " + (char)('0' + (key - KeyCode.Keypad0)),
        KeyCode.Left => "←",
        KeyCode.Right => "→",
        KeyCode.Up => "↑",
        KeyCode.Down => "↓",
        KeyCode.Escape => "Esc",
        KeyCode.Backspace => "Bksp",
        KeyCode.PageUp => "PgUp",
        KeyCode.PageDown => "PgDn",
        KeyCode.LeftShift => "L Shift",
        KeyCode.RightShift => "R Shift",
        KeyCode.LeftControl => "L Ctrl",
        KeyCode.RightControl => "R Ctrl",
        KeyCode.LeftAlt => "L Alt",
        KeyCode.RightAlt => "R Alt",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Semicolon => ";",
        KeyCode.Apostrophe => "'",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Backslash => "\\",
        KeyCode.Grave => "`",
        KeyCode.Minus => "-",
        KeyCode.Equal => "=",
        KeyCode.KeypadEnter => "Num Enter",
        KeyCode.KeypadPlus => "Num +",
        KeyCode.KeypadMinus => "Num -",
        KeyCode.KeypadMultiply => "Num *",
        KeyCode.KeypadDivide => "Num /",
        KeyCode.KeypadDecimal => "Num .",
        _ => key.ToString(),
    };

    /// <summary>
    /// Buttons not listed show their enum name.
    /// </summary>
    public static string Label(PadButton button) => button switch
    {
        PadButton.None => "—",
        PadButton.DPadUp => "D-pad ↑",
        PadButton.DPadDown => "D-pad ↓",
        PadButton.DPadLeft => "D-pad ←",
        PadButton.DPadRight => "D-pad →",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "L Stick",
        PadButton.RightStick => "R Stick",
        _ => button.ToString(),
    };

    /// <summary>
    /// Store keys use the action's enum name, not this wording.
    /// </summary>
    public static string Label(InputAction action) => action switch
    {
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.SteerUp => "Steer up",
        InputAction.SteerDown => "Steer down",
        InputAction.Pause => "Pause",
        InputAction.Back => "Back",
        InputAction.Confirm => "Confirm",
        InputAction.Screenshot => "Screenshot",
        InputAction.FullScreen => "Full screen",
        _ => action.ToString(),
    };
}
