using Contrail.Engine.Mathematics;
using Contrail.Engine.Rendering;

namespace Contrail.Game.UI;

/// <summary>
/// How far apart two colours read, as the usual accessibility measure does: the ratio of their relative
/// luminances (each plus 0.05), from 1 (the same) to 21 (black on white). 4.5 is the least for ordinary text.
/// </summary>
public static class ContrastMath
{
    public const float LeastForText = 4.5f;

    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>A see-through colour drawn over an opaque one, blended as the window blends it.</summary>
    public static Color Over(Color top, Color below)
    {
        float a = Math.Clamp(top.A, 0f, 1f);
        return new Color(top.R * a + below.R * (1f - a), top.G * a + below.G * (1f - a), top.B * a + below.B * (1f - a));
    }

    private static float Linear(float channel)
    {
        float c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : DeterministicMath.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
