/*
 * Decodes a PNG into a texture and compares its pixels with expected colours; both comparisons go
 * through Pixel, which does not check its coordinates.
 */
using Contrail.Engine.Rendering;
using Contrail.Engine.Services;

namespace Contrail.Desktop.Tests.Window;

/// <summary>Reads the PNGs the game writes and samples their pixels.</summary>
internal static class Captures
{
    public static Texture Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return PngCodec.Decode(bytes) ?? throw new InvalidDataException($"{path} is not a PNG we can read");
    }

    public static (byte R, byte G, byte B) Pixel(Texture t, int x, int y)
    {
        // Four bytes a pixel, row by row: (10, 480) in a 540-wide picture starts at byte 1036840.
        // An x past the width reads from the next row.
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    public static bool Near(Texture t, int x, int y, Color expected, int tolerance = 12)
    {
        var (r, g, b) = Pixel(t, x, y);
        // The tolerance is inclusive and per channel: 12 off in all three passes, 13 in one fails.
        return Math.Abs(r - expected.Rb) <= tolerance && Math.Abs(g - expected.Gb) <= tolerance &&
               Math.Abs(b - expected.Bb) <= tolerance;
    }

    /// <summary>Share of pixels in a box that differ from a colour.</summary>
    public static double DifferentShare(Texture t, int x0, int y0, int x1, int y1, Color background, int tolerance = 20)
    {
        int differ = 0, total = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            total++;
            if (!Near(t, x, y, background, tolerance)) differ++;
        }
        // An empty box gives 0, not NaN.
        return total == 0 ? 0 : differ / (double)total;
    }
}
