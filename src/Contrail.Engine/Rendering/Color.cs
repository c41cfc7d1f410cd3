/*
 * Holds a colour as floats and converts it from and to 8-bit channels; construction does not
 * clamp, so out-of-range channels last until Scaled or the byte properties limit them.
 */
namespace Contrail.Engine.Rendering;

/// <summary>An RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Each cast keeps the low eight bits, so 0x6EC6F0 gives 110, 198, 240, and bits above the low
    /// 24 are dropped.
    /// </summary>
    public static Color FromHex(uint rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => new(R, G, B, a);

    public Color Scaled(float k) => new(Math.Clamp(R * k, 0f, 1f), Math.Clamp(G * k, 0f, 1f), Math.Clamp(B * k, 0f, 1f), A);

    public byte Rb => ToByte(R);
    public byte Gb => ToByte(G);
    public byte Bb => ToByte(B);
    public byte Ab => ToByte(A);

    /// <summary>
    /// Ties round to even, so 0.5 gives 127.5, then 128; 1.2 gives 306, held to 255 rather than
    /// wrapping in the cast.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
