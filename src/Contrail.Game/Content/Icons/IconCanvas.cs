using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Meshes;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Icons;

/// <summary>
/// Paints anti-aliased shapes into an RGBA picture. Shapes are given in design units (y grows downwards,
/// <see cref="Scale"/> pixels per unit); each pixel takes the share of the shape that covers it, found from the
/// distance between the pixel's centre and the shape's edge. Angles are degrees clockwise from the right.
/// </summary>
public sealed class IconCanvas : IDisposable
{
    // Rented: a canvas is a quarter of a megabyte of floats, on the large-object heap, and start-up paints
    // dozens one after another; handed back on Dispose, so they reuse a few arrays instead of making garbage
    // that costs full collections.
    private float[] _premultiplied;

    public IconCanvas(int width, int height, float scale = 1f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Scale = scale;
        _premultiplied = System.Buffers.ArrayPool<float>.Shared.Rent(width * height * 4);
        Array.Clear(_premultiplied, 0, width * height * 4);
    }

    /// <summary>Hands the canvas's memory back; the pictures taken from it stay.</summary>
    public void Dispose()
    {
        var buffer = Interlocked.Exchange(ref _premultiplied, []);
        if (buffer.Length > 0) System.Buffers.ArrayPool<float>.Shared.Return(buffer);
    }

    public int Width { get; }
    public int Height { get; }
    public float Scale { get; }

    /// <summary>While set, shapes remove what lies under them instead of painting (holes, gaps).</summary>
    public bool Erasing { get; set; }

    /// <summary>A disc; a positive <paramref name="softness"/> blurs its edge over that many units (shadows).</summary>
    public void FillCircle(Vector2 center, float radius, Color color, float softness = 0f)
        => Paint(center - new Vector2(radius + softness), center + new Vector2(radius + softness), color, softness,
            p => Vector2.Distance(p, center) - radius);

    public void FillEllipse(Vector2 center, Vector2 radii, float angleDegrees, Color color)
    {
        var angle = angleDegrees * MathF.PI / 180f;
        var (sin, cos) = DeterministicMath.SinCos(angle);
        var reach = MathF.Max(radii.X, radii.Y);
        var small = MathF.Min(radii.X, radii.Y);
        Paint(center - new Vector2(reach), center + new Vector2(reach), color, 0f, p =>
        {
            var d = p - center;
            var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
            return ((local / radii).Length() - 1f) * small;
        });
    }

    public void FillRing(Vector2 center, float outerRadius, float innerRadius, Color color)
        => Paint(center - new Vector2(outerRadius), center + new Vector2(outerRadius), color, 0f, p =>
        {
            var r = Vector2.Distance(p, center);
            return MathF.Max(r - outerRadius, innerRadius - r);
        });

    public void FillRoundedRect(Vector2 min, Vector2 max, float cornerRadius, Color color)
    {
        var center = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        var r = MathF.Min(cornerRadius, MathF.Min(half.X, half.Y));
        Paint(min, max, color, 0f, p =>
        {
            var q = Vector2.Abs(p - center) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        });
    }

    /// <summary>A polygon of either orientation; self-overlaps follow the even-odd rule.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        var pts = points.ToArray();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Paint(min, max, color, 0f, p =>
        {
            var d = float.MaxValue;
            for (var i = 0; i < pts.Length; i++) d = MathF.Min(d, SegmentDistance(p, pts[i], pts[(i + 1) % pts.Length]));
            return PolygonMath.Contains(pts, p) ? -d : d;
        });
    }

    /// <summary>A straight stroke with round ends.</summary>
    public void StrokeLine(Vector2 a, Vector2 b, float width, Color color)
    {
        var half = width * 0.5f;
        Paint(Vector2.Min(a, b) - new Vector2(half), Vector2.Max(a, b) + new Vector2(half), color, 0f,
            p => SegmentDistance(p, a, b) - half);
    }

    /// <summary>Strokes joined end to end as one shape, so overlapping joints do not double the alpha.</summary>
    public void StrokePolyline(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        var pts = points.ToArray();
        var half = width * 0.5f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Paint(min - new Vector2(half), max + new Vector2(half), color, 0f, p =>
        {
            var d = float.MaxValue;
            for (var i = 0; i + 1 < pts.Length; i++) d = MathF.Min(d, SegmentDistance(p, pts[i], pts[i + 1]));
            return d - half;
        });
    }

    /// <summary>An arc with round ends from <paramref name="startDegrees"/>, sweeping clockwise (negative: anticlockwise).</summary>
    public void StrokeArc(Vector2 center, float radius, float width, float startDegrees, float sweepDegrees, Color color)
    {
        var half = width * 0.5f;
        var from = (sweepDegrees >= 0f ? startDegrees : startDegrees + sweepDegrees) * MathF.PI / 180f;
        var sweep = MathF.Abs(sweepDegrees) * MathF.PI / 180f;
        var endA = center + radius * new Vector2(DeterministicMath.Cos(from), DeterministicMath.Sin(from));
        var endB = center + radius * new Vector2(DeterministicMath.Cos(from + sweep), DeterministicMath.Sin(from + sweep));
        Paint(center - new Vector2(radius + half), center + new Vector2(radius + half), color, 0f, p =>
        {
            var d = p - center;
            var angle = DeterministicMath.Atan2(d.Y, d.X) - from;
            angle -= MathF.Floor(angle / (2f * MathF.PI)) * 2f * MathF.PI;
            if (angle <= sweep) return MathF.Abs(d.Length() - radius) - half;
            return MathF.Min(Vector2.Distance(p, endA), Vector2.Distance(p, endB)) - half;
        });
    }

    /// <summary>The picture so far, in straight (not premultiplied) alpha, rows from the top.</summary>
    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = _premultiplied[i + 3];
            if (a <= 0f) continue;
            bytes[i] = ToByte(_premultiplied[i] / a);
            bytes[i + 1] = ToByte(_premultiplied[i + 1] / a);
            bytes[i + 2] = ToByte(_premultiplied[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return new Texture(name, Width, Height, bytes);
    }

    public Sprite ToSprite(string name) => new(name, ToTexture(name));

    /// <summary>Alpha of a pixel in [0, 1], for tests and checks.</summary>
    public float AlphaAt(int x, int y) => _premultiplied[(y * Width + x) * 4 + 3];

    /// <summary>
    /// Composites a shape given by its signed distance (design units, negative inside) over the box
    /// <paramref name="min"/>–<paramref name="max"/> (design units).
    /// </summary>
    private void Paint(Vector2 min, Vector2 max, Color color, float softness, Func<Vector2, float> distance)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(min.X * Scale) - 2);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y * Scale) - 2);
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X * Scale) + 2);
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y * Scale) + 2);
        var ramp = 1f + softness * Scale * 2f;
        // Distances grow at most one unit per unit, so one sample at a block's centre settles whole blocks
        // that lie clear of the edge; only blocks on the edge are sampled pixel by pixel.
        const int block = 8;
        var settled = block * 0.7072f + ramp * 0.5f;
        for (var by = y0; by <= y1; by += block)
        for (var bx = x0; bx <= x1; bx += block)
        {
            var ex = Math.Min(bx + block - 1, x1);
            var ey = Math.Min(by + block - 1, y1);
            var centre = distance(new Vector2((bx + ex + 1) * 0.5f / Scale, (by + ey + 1) * 0.5f / Scale)) * Scale;
            if (centre >= settled) continue;
            var inside = centre <= -settled;
            for (var y = by; y <= ey; y++)
            for (var x = bx; x <= ex; x++)
            {
                var coverage = inside ? 1f : Math.Clamp(0.5f - distance(new Vector2((x + 0.5f) / Scale, (y + 0.5f) / Scale)) * Scale / ramp, 0f, 1f);
                if (coverage > 0f) Blend((y * Width + x) * 4, color, coverage);
            }
        }
    }

    private void Blend(int i, Color color, float coverage)
    {
        var a = color.A * coverage;
        var keep = 1f - a;
        if (Erasing)
        {
            for (var k = 0; k < 4; k++) _premultiplied[i + k] *= keep;
            return;
        }
        _premultiplied[i] = color.R * a + _premultiplied[i] * keep;
        _premultiplied[i + 1] = color.G * a + _premultiplied[i + 1] * keep;
        _premultiplied[i + 2] = color.B * a + _premultiplied[i + 2] * keep;
        _premultiplied[i + 3] = a + _premultiplied[i + 3] * keep;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
