using System.Numerics;
using Contrail.Engine.Rendering;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Tessellates circles, rings, rectangles and convex polygons in their object's plane into the batch. Round
/// shapes get as many segments as their size on screen needs: under software GL every vertex counts.
/// </summary>
public static class ShapeDrawer
{
    private const int MinSegments = 8;
    private const int MaxSegments = 96;

    /// <summary>Segments used when the camera cannot tell a size in pixels (perspective).</summary>
    public const int DefaultSegments = 32;

    /// <summary>Largest gap in pixels allowed between the true outline and its segments.</summary>
    private const float TolerancePixels = 0.3f;

    /// <summary>Segments for a round outline of this radius in pixels (0 when unknown): even, for whole quads.</summary>
    public static int SegmentsFor(float radiusPixels)
    {
        if (radiusPixels <= 0f) return DefaultSegments;
        if (radiusPixels <= TolerancePixels * 2f) return MinSegments;
        int n = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - TolerancePixels / radiusPixels));
        n = Math.Clamp(n, MinSegments, MaxSegments);
        return (n + 1) & ~1;
    }

    /// <summary>Radius of a circle around the shape's origin that holds it, in its local units.</summary>
    public static float LocalRadius(ShapeRenderer shape)
    {
        var size = shape.Size;
        switch (shape.Kind)
        {
            case ShapeKind.Circle:
            case ShapeKind.Ring:
                return MathF.Abs(size.X) * 0.5f;
            case ShapeKind.Rectangle:
                return size.Length() * 0.5f;
            case ShapeKind.Polygon:
                var points = shape.Points;
                if (points is null) return 0f;
                float max = 0f;
                for (int i = 0; i < points.Length; i++) max = MathF.Max(max, points[i].LengthSquared());
                return MathF.Sqrt(max);
            default:
                return 0f;
        }
    }

    /// <param name="localToWorld">The shape's object matrix (System.Numerics convention).</param>
    /// <param name="pixelsPerUnit">Screen pixels per world unit of the camera, 0 when unknown.</param>
    public static void Draw(ShapeRenderer shape, in Matrix4x4 localToWorld, uint whiteTexture, float pixelsPerUnit)
    {
        var size = shape.Size;
        switch (shape.Kind)
        {
            case ShapeKind.Circle:
                if (size.X <= 0f) return;
                break;
            case ShapeKind.Ring:
                if (size.X <= 0f || shape.Thickness <= 0f) return;
                break;
            case ShapeKind.Rectangle:
                if (size.X <= 0f || size.Y <= 0f) return;
                break;
            case ShapeKind.Polygon:
                if (shape.Points is null || shape.Points.Length < 3) return;
                break;
            default:
                return;
        }
        var plane = new ObjectPlane(localToWorld);
        FlatBatch.Begin(whiteTexture);
        FlatBatch.Color(shape.Color);
        switch (shape.Kind)
        {
            case ShapeKind.Circle:
            {
                float r = size.X * 0.5f;
                Circle(plane, r, SegmentsFor(r * plane.Scale * pixelsPerUnit));
                break;
            }
            case ShapeKind.Ring:
            {
                float r = size.X * 0.5f;
                Ring(plane, r, shape.Thickness, SegmentsFor(r * plane.Scale * pixelsPerUnit));
                break;
            }
            case ShapeKind.Rectangle:
                Rectangle(plane, size.X * 0.5f, size.Y * 0.5f);
                break;
            case ShapeKind.Polygon:
                Polygon(plane, shape.Points!);
                break;
        }
        FlatBatch.End();
    }

    private static void Circle(in ObjectPlane plane, float r, int segments)
    {
        var (sin, cos) = MathF.SinCos(MathF.PI * 2f / segments);
        var centre = plane.At(0f, 0f);
        var first = plane.At(r, 0f);
        var previous = first;
        float x = r, y = 0f;
        // Two fan triangles per quad, the next point found by turning the last one.
        for (int i = 0; i < segments; i += 2)
        {
            Turn(ref x, ref y, cos, sin);
            var middle = plane.At(x, y);
            Turn(ref x, ref y, cos, sin);
            var next = i + 2 == segments ? first : plane.At(x, y);
            FlatBatch.Quad(centre, previous, middle, next);
            previous = next;
        }
    }

    private static void Ring(in ObjectPlane plane, float outer, float thickness, int segments)
    {
        var (sin, cos) = MathF.SinCos(MathF.PI * 2f / segments);
        float k = MathF.Max(0f, 1f - thickness);
        var firstIn = plane.At(outer * k, 0f);
        var firstOut = plane.At(outer, 0f);
        var prevIn = firstIn;
        var prevOut = firstOut;
        float x = outer, y = 0f;
        for (int i = 1; i <= segments; i++)
        {
            Turn(ref x, ref y, cos, sin);
            bool last = i == segments;
            var nextIn = last ? firstIn : plane.At(x * k, y * k);
            var nextOut = last ? firstOut : plane.At(x, y);
            FlatBatch.Quad(prevIn, prevOut, nextOut, nextIn);
            prevIn = nextIn;
            prevOut = nextOut;
        }
    }

    private static void Turn(ref float x, ref float y, float cos, float sin)
    {
        float nx = x * cos - y * sin;
        y = x * sin + y * cos;
        x = nx;
    }

    private static void Rectangle(in ObjectPlane plane, float hw, float hh) =>
        FlatBatch.Quad(plane.At(-hw, -hh), plane.At(hw, -hh), plane.At(hw, hh), plane.At(-hw, hh));

    private static void Polygon(in ObjectPlane plane, Vector2[] points)
    {
        int n = points.Length;
        var first = plane.At(points[0].X, points[0].Y);
        // A fan from the first point, two triangles per quad; an odd last triangle repeats its corner.
        for (int i = 1; i + 1 < n; i += 2)
        {
            var b = points[i];
            var c = points[i + 1];
            var d = i + 2 < n ? points[i + 2] : c;
            FlatBatch.Quad(first, plane.At(b.X, b.Y), plane.At(c.X, c.Y), plane.At(d.X, d.Y));
        }
    }
}
