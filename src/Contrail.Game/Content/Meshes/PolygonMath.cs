/*
 * Works on flat outlines and keeps no state between calls. Triangulate orders the corner indices
 * by the sign of SignedArea, then removes one corner per pass: one that IsEar accepts, or the one
 * FlattestCorner picks when there is none. Both rest on Cross, whose positive sign means a convex
 * corner only while the ring runs counter-clockwise. ClipToColumn runs ClipHalf once per vertical
 * line, and AircraftParts.Wing uses it to cut a wing into coloured sections.
 */
using System.Numerics;

namespace Contrail.Game.Content.Meshes;

/// <summary>Plane polygon helpers for outlines: orientation, containment and ear-clipping triangulation.</summary>
public static class PolygonMath
{
    /// <summary>The signed area, positive for a counter-clockwise outline.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }

    /// <summary>
    /// Returns a new array in either case, so the caller's points keep their order; a zero-area
    /// outline is copied as it stands.
    /// </summary>
    public static Vector2[] CounterClockwise(ReadOnlySpan<Vector2> polygon)
    {
        var copy = polygon.ToArray();
        if (SignedArea(copy) < 0f) Array.Reverse(copy);
        return copy;
    }

    /// <summary>Even-odd containment; points exactly on an edge may fall either way.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // An edge counts only if its ends lie on different sides of the point's height, so a.Y
            // and b.Y differ and the division is never by zero.
            if ((a.Y > point.Y) != (b.Y > point.Y)
                && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Splits a simple polygon (convex or concave, either orientation) into triangles by ear clipping.
    /// Returns index triples into <paramref name="polygon"/>, each wound counter-clockwise.
    /// </summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> polygon)
    {
        var n = polygon.Length;
        if (n < 3) return [];
        var ring = new List<int>(n);
        if (SignedArea(polygon) >= 0f)
            for (var i = 0; i < n; i++) ring.Add(i);
        else
            for (var i = n - 1; i >= 0; i--) ring.Add(i);

        var result = new List<int>((n - 2) * 3);
        var guard = 0;
        // Each pass removes one index, so n - 3 passes are enough: a hexagon takes three and
        // leaves a triangle.
        while (ring.Count > 3 && guard < n * n)
        {
            guard++;
            var clipped = false;
            for (var k = 0; k < ring.Count; k++)
            {
                var ip = ring[(k + ring.Count - 1) % ring.Count];
                var ic = ring[k];
                var inx = ring[(k + 1) % ring.Count];
                if (!IsEar(polygon, ring, ip, ic, inx)) continue;
                result.Add(ip);
                result.Add(ic);
                result.Add(inx);
                ring.RemoveAt(k);
                clipped = true;
                break;
            }
            // A degenerate outline (collinear run) has no strict ear: drop the flattest corner and go on.
            if (!clipped) ring.RemoveAt(FlattestCorner(polygon, ring));
        }
        // A flat last triangle is left out, so the result can hold fewer than n - 2 triangles.
        if (ring.Count == 3 && Cross(polygon[ring[0]], polygon[ring[1]], polygon[ring[2]]) > 0f)
        {
            result.Add(ring[0]);
            result.Add(ring[1]);
            result.Add(ring[2]);
        }
        return result.ToArray();
    }

    /// <summary>The part of a convex polygon between two vertical lines (Sutherland-Hodgman clipping).</summary>
    public static Vector2[] ClipToColumn(ReadOnlySpan<Vector2> polygon, float minX, float maxX)
    {
        var kept = ClipHalf(polygon.ToArray(), minX, 1f);
        return ClipHalf(kept, maxX, -1f);
    }

    /// <summary>
    /// With side 1 this keeps what lies at or right of x, with side -1 what lies at or left of it.
    /// </summary>
    private static Vector2[] ClipHalf(Vector2[] polygon, float x, float side)
    {
        var result = new List<Vector2>(polygon.Length + 2);
        for (var i = 0; i < polygon.Length; i++)
        {
            var current = polygon[i];
            var previous = polygon[(i + polygon.Length - 1) % polygon.Length];
            var currentIn = (current.X - x) * side >= 0f;
            var previousIn = (previous.X - x) * side >= 0f;
            if (currentIn != previousIn)
            {
                // The ends lie on different sides, so their X differ. From (0, 0) to (2, 1) with x
                // = 0.5, t is 0.25 and the new point is (0.5, 0.25).
                var t = (x - previous.X) / (current.X - previous.X);
                result.Add(new Vector2(x, previous.Y + (current.Y - previous.Y) * t));
            }
            if (currentIn) result.Add(current);
        }
        // A corner exactly on the line counts as inside and is also met as a crossing, which gives
        // two equal points. Walking backwards keeps the indices still to visit valid after a
        // removal.
        for (var i = result.Count - 1; i >= 0 && result.Count > 1; i--)
            if (Vector2.DistanceSquared(result[i], result[(i + 1) % result.Count]) < 1e-12f) result.RemoveAt(i);
        return result.ToArray();
    }

    private static bool IsEar(ReadOnlySpan<Vector2> p, List<int> ring, int ip, int ic, int inx)
    {
        var a = p[ip];
        var b = p[ic];
        var c = p[inx];
        if (Cross(a, b, c) <= 1e-9f) return false;
        foreach (var other in ring)
        {
            if (other == ip || other == ic || other == inx) continue;
            var q = p[other];
            // Another index at the same position, as where an outline touches itself, must not
            // block the ear.
            if (q == a || q == b || q == c) continue;
            if (Cross(a, b, q) >= 0f && Cross(b, c, q) >= 0f && Cross(c, a, q) >= 0f) return false;
        }
        return true;
    }

    private static int FlattestCorner(ReadOnlySpan<Vector2> p, List<int> ring)
    {
        var best = 0;
        var bestArea = float.MaxValue;
        for (var k = 0; k < ring.Count; k++)
        {
            var area = MathF.Abs(Cross(p[ring[(k + ring.Count - 1) % ring.Count]], p[ring[k]], p[ring[(k + 1) % ring.Count]]));
            if (area < bestArea)
            {
                bestArea = area;
                best = k;
            }
        }
        return best;
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, c: (0, 0), (1, 0), (0, 1) gives 1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
