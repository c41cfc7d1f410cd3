using Contrail.Engine.Rendering;

namespace Contrail.Engine.UI;

/// <summary>
/// A text drawn in its rectangle with the system font: lines split at '\n' and, when asked, wrapped at
/// spaces to the rectangle's width.
/// </summary>
public sealed class Text : Graphic
{
    private float _fontSize = 40f;

    public string Content { get; set; } = "";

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
