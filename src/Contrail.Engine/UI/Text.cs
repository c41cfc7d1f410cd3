using Contrail.Engine.Rendering;

namespace Contrail.Engine.UI;

/// <summary>
/// A text drawn in its rectangle with the system font: lines split at '\n' and, when asked, wrapped at
/// spaces to the rectangle's width.
/// </summary>
public sealed class Text : Graphic
{
    private float _fontSize = 40f;
    private string? _content = "";
    [NonSerialized] private char[] _chars = Array.Empty<char>();
    [NonSerialized] private int _length;

    /// <summary>The text shown. Reading it after <see cref="SetChars"/> makes the string once.</summary>
    public string Content
    {
        get => _content ??= new string(_chars, 0, _length);
        set
        {
            _content = value ?? "";
            _length = 0;
        }
    }

    /// <summary>The letters to draw, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _content is not null ? _content.AsSpan() : new ReadOnlySpan<char>(_chars, 0, _length);

    /// <summary>Sets the text from letters formatted in place (a clock, a count) without making garbage.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _content = null;
    }

    /// <summary>Line height of the letters, in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(0f, value);
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Middle;
    public bool Bold { get; set; }

    /// <summary>Draws a thin ring of <see cref="OutlineColor"/> round the letters, for text over busy backgrounds.</summary>
    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Distance between the baselines of two lines, as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public bool WordWrap { get; set; }

    /// <summary>Draws smaller when the text would overflow its rectangle, so narrow windows still show all of it.</summary>
    public bool ShrinkToFit { get; set; }
}
