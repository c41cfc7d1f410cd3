using System.Globalization;
using System.Numerics;
using Contrail.Desktop.Rendering;
using Raylib_cs;

namespace Contrail.Desktop.Diagnostics;

/// <summary>
/// Draws the F3 figures at the left, just below the HUD's top row (coins, clock, missiles) so that they cover
/// none of it, formatted into one buffer so that drawing them makes no garbage.
/// </summary>
public sealed class FrameStatsOverlay
{
    private const float Size = 15f;
    private const int Lines = 6;

    /// <summary>Canvas units the HUD's top row takes from the top of the window, with a little room.</summary>
    private const float HudTopRowUnits = 160f;
    private readonly char[] _line = new char[96];

    /// <param name="uiScale">Pixels per canvas unit of the game's screens.</param>
    public void Draw(FrameStats stats, FontCache fonts, float uiScale)
    {
        if (!stats.Shown) return;
        float lineHeight = Size * 1.3f;
        int top = 6 + (int)(HudTopRowUnits * Math.Max(0f, uiScale));
        Raylib.DrawRectangle(6, top, 300, (int)(Lines * lineHeight + 10), new Color(0, 0, 0, 170));
        var pen = new Vector2(12, top + 5);
        var inv = CultureInfo.InvariantCulture;
        int n;

        n = 0;
        Put("fps ", ref n); Put(stats.Fps, "0", ref n, inv);
        Line(fonts, n, ref pen, lineHeight);

        n = 0;
        Put("frame ", ref n); Put(stats.MedianMs, "0.0", ref n, inv); Put(" ms median, ", ref n); Put(stats.WorstMs, "0.0", ref n, inv); Put(" worst", ref n);
        Line(fonts, n, ref pen, lineHeight);

        n = 0;
        Put("simulation ", ref n); Put(stats.SimulationMs, "0.00", ref n, inv); Put(" ms, draw ", ref n); Put(stats.DrawMs, "0.00", ref n, inv); Put(" ms", ref n);
        Line(fonts, n, ref pen, lineHeight);

        n = 0;
        Put("objects ", ref n); Put(stats.Objects, ref n, inv); Put(", bodies ", ref n); Put(stats.Bodies, ref n, inv); Put(", contacts ", ref n); Put(stats.Contacts, ref n, inv);
        Line(fonts, n, ref pen, lineHeight);

        n = 0;
        Put("allocated ", ref n); Put(stats.BytesLastSecond, ref n, inv); Put(" B in the last second", ref n);
        Line(fonts, n, ref pen, lineHeight);

        n = 0;
        Put("collections ", ref n); Put(stats.Collections, ref n, inv); Put(" (gen 2: ", ref n); Put(stats.Gen2Collections, ref n, inv); Put(")", ref n);
        Line(fonts, n, ref pen, lineHeight);
    }

    private void Line(FontCache fonts, int length, ref Vector2 pen, float lineHeight)
    {
        OverlayText.Draw(fonts, _line.AsSpan(0, length), pen, Size, false, Color.RayWhite);
        pen.Y += lineHeight;
    }

    private void Put(string text, ref int n)
    {
        int take = Math.Min(text.Length, _line.Length - n);
        text.AsSpan(0, take).CopyTo(_line.AsSpan(n));
        n += take;
    }

    private void Put(double value, string format, ref int n, IFormatProvider inv)
    {
        if (value.TryFormat(_line.AsSpan(n), out int written, format, inv)) n += written;
    }

    private void Put(long value, ref int n, IFormatProvider inv)
    {
        if (value.TryFormat(_line.AsSpan(n), out int written, default, inv)) n += written;
    }
}
