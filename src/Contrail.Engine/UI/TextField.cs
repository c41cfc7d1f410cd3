using System.Globalization;
using System.Text;
using Contrail.Engine.Core;
using Contrail.Engine.Input;

namespace Contrail.Engine.UI;

/// <summary>
/// One line of text the player types: while it edits it holds the input, takes the characters typed each frame
/// (printable ones, up to <see cref="maxLength"/>), erases with backspace, and ends with confirm (Enter, gamepad A)
/// or cancel (Escape, gamepad B). It shows what is being typed, with a caret, in <see cref="display"/>.
/// </summary>
public sealed class TextField : Component
{
    public Text? display;

    /// <summary>At most this many characters (Unicode scalars, so an emoji counts once).</summary>
    public int maxLength = 20;

    /// <summary>Shown, dimmed by the caller's choice of words, when nothing is typed and the field is not editing.</summary>
    public string placeholder = "";

    public UiEvent<string> OnConfirm { get; } = new();
    public UiEvent OnCancel { get; } = new();

    [NonSerialized] private readonly StringBuilder _draft = new();
    [NonSerialized] private string _value = "";
    [NonSerialized] private bool _editing;
    [NonSerialized] private int _length;

    public bool IsEditing => _editing;

    /// <summary>What is being typed.</summary>
    public string Draft => _draft.ToString();

    /// <summary>The text shown when not editing.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _value = value ?? "";
            if (!_editing) Show();
        }
    }

    /// <summary>Starts editing from <paramref name="start"/>, cut to the field's length; the field takes the input until it ends.</summary>
    public void Begin(string start)
    {
        _draft.Clear();
        _length = 0;
        foreach (var rune in (start ?? "").EnumerateRunes())
        {
            if (_length >= maxLength) break;
            if (!IsPrintable(rune)) continue;
            _draft.Append(rune.ToString());
            _length++;
        }
        _editing = true;
        World.Input.Capture(this);
        Show();
    }

    /// <summary>Ends editing and hands what was typed to <see cref="OnConfirm"/>.</summary>
    public void Confirm()
    {
        if (!_editing) return;
        End();
        OnConfirm.Invoke(_draft.ToString());
    }

    public void Cancel()
    {
        if (!_editing) return;
        End();
        OnCancel.Invoke();
    }

    protected internal override void Update()
    {
        if (!_editing) return;
        var input = World.Input;
        bool changed = false;
        for (int i = 0; i < input.TypedCount; i++)
        {
            int code = input.TypedAt(i);
            if (_length >= maxLength || !Rune.IsValid(code)) continue;
            var rune = new Rune(code);
            if (!IsPrintable(rune)) continue;
            _draft.Append(rune.ToString());
            _length++;
            changed = true;
        }
        for (int i = 0; i < input.Erases && _draft.Length > 0; i++)
        {
            // A character outside the basic plane is two UTF-16 units: both go.
            int cut = _draft.Length >= 2 && char.IsLowSurrogate(_draft[^1]) && char.IsHighSurrogate(_draft[^2]) ? 2 : 1;
            _draft.Length -= cut;
            _length--;
            changed = true;
        }
        if (changed) Show();
        // Only recorded keys end the field, so a recording of the session ends it on the same frame; Space and
        // Backspace, which the bindings make confirm and back, type here.
        if (input.WasPressedRaw(Key.TextConfirm) || input.WasPressedRaw(Key.GamepadA)) Confirm();
        else if (input.WasPressedRaw(Key.TextCancel) || input.WasPressedRaw(Key.GamepadB)) Cancel();
    }

    protected internal override void OnDisable()
    {
        // A field hidden while editing lets go of the input, as a cancel would.
        if (_editing) Cancel();
    }

    private void End()
    {
        _editing = false;
        World.Input.ReleaseCapture(this);
        Show();
    }

    private void Show()
    {
        if (display is null) return;
        display.Content = _editing ? _draft + "_" : _value.Length > 0 ? _value : placeholder;
    }

    /// <summary>Letters, marks, digits, punctuation, symbols and the plain space: nothing that draws nothing or moves the text.</summary>
    public static bool IsPrintable(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            return false;
        return category != UnicodeCategory.SpaceSeparator || rune.Value == ' ';
    }
}
