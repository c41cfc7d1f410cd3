/*
 * Rasterises the game's icon at any pixel size, without a window or image file. Shapes are laid
 * out in a unit square with the origin at the top left and y pointing down, so the same
 * coordinates serve each size. Render first flattens the curved trail into a polyline, then asks
 * Sample for the colour at several points in each pixel and averages the answers into RGBA bytes.
 * Sample layers the shapes from back to front using the geometry helpers. Nothing is kept between
 * calls.
 */
using System.Numerics;
using Contrail.Engine.Rendering;

namespace Contrail.Desktop.Branding;

/// <summary>
/// The game's icon, drawn in code: a dart-winged aircraft climbing out of its white contrail on a sky-blue
/// rounded square. Each pixel averages a grid of samples, so edges stay smooth at any size.
/// </summary>
public static class AppIconArt
{
    private static readonly Vector2 Nose = new(0.76f, 0.20f);
    private static readonly Vector2 LeftWing = new(0.47f, 0.50f);
    private static readonly Vector2 RightWing = new(0.80f, 0.60f);
    private static readonly Vector2 Tail = new(0.66f, 0.47f);
    /// <summary>
    /// Start and control point of a quadratic curve ending at Tail; the curve bends towards
    /// TrailBend without passing through it.
    /// </summary>
    private static readonly Vector2 TrailStart = new(0.14f, 0.88f);
    private static readonly Vector2 TrailBend = new(0.36f, 0.50f);
    private const int TrailPoints = 24;

    public static Texture Render(int size, int samplesPerSide = 4)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size));
        var trail = new Vector2[TrailPoints];
        for (int i = 0; i < TrailPoints; i++)
        {
            // Dividing by 23 rather than 24 makes t reach exactly 1, so the last point lands on
            // Tail and the trail meets the aircraft.
            float t = i / (TrailPoints - 1f);
            trail[i] = (1 - t) * (1 - t) * TrailStart + 2 * (1 - t) * t * TrailBend + t * t * Tail;
        }
        var rgba = new byte[size * size * 4];
        int n = Math.Max(1, samplesPerSide);
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < n; sy++)
                {
                    for (int sx = 0; sx < n; sx++)
                    {
                        // Samples sit at the centres of an n by n grid inside the pixel: with n =
                        // 2 they fall at 0.25 and 0.75 of its width.
                        var p = new Vector2((px + (sx + 0.5f) / n) / size, (py + (sy + 0.5f) / n) / size);
                        sum += Sample(p, trail);
                    }
                }
                sum /= n * n;
                int o = (py * size + px) * 4;
                // Colours are kept premultiplied while averaging, so the rounded edge does not darken.
                float a = sum.W;
                // Dividing by coverage restores the straight colour. If 3 of 9 samples hit, alpha
                // is 1/3 (byte 85) and the colour keeps full strength; a pixel with no hits stays
                // zero.
                rgba[o] = ToByte(a > 0 ? sum.X / a : 0);
                rgba[o + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                rgba[o + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                rgba[o + 3] = ToByte(a);
            }
        }
        return new Texture("contrail-icon", size, size, rgba);
    }

    private static Vector4 Sample(Vector2 p, Vector2[] trail)
    {
        if (!InRoundedSquare(p, 0.04f, 0.2f)) return Vector4.Zero;
        var sky = Vector3.Lerp(new Vector3(0.13f, 0.36f, 0.78f), new Vector3(0.45f, 0.78f, 0.98f), p.Y);
        var colour = sky;
        float trailDistance = DistanceToPolyline(p, trail, out float along);
        // The trail's half-width shrinks from 0.07 at its start to 0.025 at the tail, while its
        // white strengthens from 0.57 to 0.92.
        float width = 0.025f + 0.045f * (1 - along);
        if (trailDistance < width) colour = Vector3.Lerp(colour, Vector3.One, 0.92f - 0.35f * (1 - along));
        // The right half is in shade, which gives the flat dart a fold along its spine.
        if (InTriangle(p, Nose, LeftWing, Tail)) colour = new Vector3(0.99f, 0.45f, 0.22f);
        else if (InTriangle(p, Nose, Tail, RightWing)) colour = new Vector3(0.86f, 0.27f, 0.16f);
        return new Vector4(colour, 1f);
    }

    private static bool InRoundedSquare(Vector2 p, float margin, float radius)
    {
        float lo = margin + radius;
        float hi = 1 - margin - radius;
        // Clamping finds the nearest point of an inner square, here 0.24 to 0.76; only a corner
        // clamps both axes, which rounds it.
        var c = new Vector2(Math.Clamp(p.X, lo, hi), Math.Clamp(p.Y, lo, hi));
        return Vector2.DistanceSquared(p, c) <= radius * radius;
    }

    private static float DistanceToPolyline(Vector2 p, Vector2[] points, out float along)
    {
        float best = float.MaxValue;
        along = 0f;
        for (int i = 0; i < points.Length - 1; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            // Clamping t keeps the nearest point on the segment. Neighbouring points must differ,
            // or this divides zero by zero.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            float d = Vector2.Distance(p, a + ab * t);
            if (d < best)
            {
                best = d;
                along = (i + t) / (points.Length - 1);
            }
        }
        return best;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Accepts either winding order, and counts points on an edge as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a);
        float d2 = Cross(c - b, p - b);
        float d3 = Cross(a - c, p - c);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0;
        bool positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
