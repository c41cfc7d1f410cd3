using System.Numerics;

namespace Contrail.Desktop.Rendering;

/// <summary>One line of the host's own text in the UI's font, drawn straight to the screen.</summary>
public static class OverlayText
{
    /// <summary>Draws a line centred on x with its top at y, in raylib's screen pixels.</summary>
    public static void DrawCentred(FontCache fonts, ReadOnlySpan<char> text, float x, float y, float size, bool bold, Raylib_cs.Color color)
    {
        var face = fonts.Face(bold);
        float width = face.Width(text, 0, text.Length, size);
        Draw(fonts, text, new Vector2(x - width / 2f, y), size, bold, color);
    }

    /// <summary>Draws a line with its top-left at a point.</summary>
    public static void Draw(FontCache fonts, ReadOnlySpan<char> text, Vector2 pen, float size, bool bold, Raylib_cs.Color color)
    {
        var face = fonts.Face(bold);
        for (int i = 0; i < text.Length; i++)
        {
            face.DrawGlyph(text[i], pen, size, color);
            pen.X += face.Advance(text[i], size);
        }
    }
}
