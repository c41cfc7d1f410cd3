/*
 * Turns an outline into convex parts wound counter-clockwise, for a polygon collider to store when
 * its points are set. Split cleans the outline and settles its winding; after that the point list
 * stays fixed and the later stages work on pieces, which are lists of indices into it. Shared
 * indices are how merging recognises a diagonal common to two pieces, so flat corners may be taken
 * out of pieces only once merging is done. The tolerance worked out during cleaning is in
 * cross-product units and serves all the later tests.
 */
using System.Numerics;

namespace Contrail.Engine.Physics;

/// <summary>
/// Splits a simple outline into convex parts: ear-clipping triangulation, then Hertel–Mehlhorn merging,
/// which removes every diagonal whose removal leaves a convex piece (at most four times the fewest parts).
/// Runs when an outline is set, never per step, so it may allocate.
/// </summary>
internal static class ConvexDecomposition
{
    public static Vector2[][] Split(ReadOnlySpan<Vector2> outline)
    {
        var points = Clean(outline, out float tolerance);
        if (points.Count < 3) return Array.Empty<Vector2[]>();
        float area = SignedArea(points);
        if (MathF.Abs(area) <= tolerance) return Array.Empty<Vector2[]>();
        // The later stages read a positive cross product as a convex corner, which holds only for
        // counter-clockwise points. The list is a private copy, so the caller's outline keeps its
        // order.
        if (area < 0f) points.Reverse();

        var pieces = Triangulate(points, tolerance);
        MergeConvex(pieces, points, tolerance);

        var parts = new List<Vector2[]>(pieces.Count);
        foreach (var piece in pieces)
        {
            RemoveFlatCorners(piece, points, tolerance);
            if (piece.Count < 3) continue;
            var part = new Vector2[piece.Count];
            for (int i = 0; i < part.Length; i++) part[i] = points[piece[i]];
            parts.Add(part);
        }
        return parts.ToArray();
    }

    /// <summary>Drops repeated points and corners on a straight line; non-finite input gives nothing.</summary>
    private static List<Vector2> Clean(ReadOnlySpan<Vector2> outline, out float tolerance)
    {
        var points = new List<Vector2>(outline.Length);
        tolerance = 0f;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (var p in outline)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return new List<Vector2>();
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        float size = MathF.Max(maxX - minX, maxY - minY);
        // An empty outline gives minus infinity here and coinciding points give zero; both return
        // an empty list.
        if (!(size > 0f)) return points;
        // Cross products scale with the square of the outline's size; float keeps about seven digits.
        tolerance = size * size * 1e-6f;
        float near = size * 1e-6f;
        foreach (var p in outline)
        {
            // Compares with the last point kept, so a run of close points collapses onto its
            // first.
            if (points.Count > 0 && Vector2.DistanceSquared(points[^1], p) <= near * near) continue;
            points.Add(p);
        }
        while (points.Count > 1 && Vector2.DistanceSquared(points[^1], points[0]) <= near * near) points.RemoveAt(points.Count - 1);

        // Removing a corner gives its neighbours new edges, which may make them flat in turn, so
        // passes repeat until one removes nothing.
        bool removed = true;
        while (removed && points.Count >= 3)
        {
            removed = false;
            for (int i = 0; i < points.Count && points.Count >= 3; i++)
            {
                var prev = points[(i + points.Count - 1) % points.Count];
                var next = points[(i + 1) % points.Count];
                if (MathF.Abs(Cross(points[i] - prev, next - points[i])) <= tolerance)
                {
                    points.RemoveAt(i);
                    removed = true;
                    i--;
                }
            }
        }
        return points;
    }

    /// <summary>
    /// Both helpers remove exactly one index when they succeed, so the loop ends. A ring of n
    /// corners gives at most n - 2 triangles.
    /// </summary>
    private static List<List<int>> Triangulate(List<Vector2> points, float tolerance)
    {
        var ring = new List<int>(points.Count);
        for (int i = 0; i < points.Count; i++) ring.Add(i);
        var triangles = new List<List<int>>();
        while (ring.Count > 3)
        {
            if (!ClipEar(ring, points, tolerance, triangles) && !DropFlatCorner(ring, points, tolerance))
            {
                // Not a simple outline: keep the parts found so far rather than guess.
                return triangles;
            }
        }
        // The ring itself becomes the last triangle, unless it is flat or wound clockwise.
        if (Cross(points[ring[1]] - points[ring[0]], points[ring[2]] - points[ring[1]]) > tolerance) triangles.Add(ring);
        return triangles;
    }

    /// <summary>
    /// Cuts off the first corner that turns left and whose triangle holds no other ring point.
    /// </summary>
    private static bool ClipEar(List<int> ring, List<Vector2> points, float tolerance, List<List<int>> triangles)
    {
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            int ip = ring[(i + n - 1) % n], ic = ring[i], inx = ring[(i + 1) % n];
            Vector2 a = points[ip], b = points[ic], c = points[inx];
            if (Cross(b - a, c - b) <= tolerance) continue;
            bool blocked = false;
            for (int k = 0; k < n && !blocked; k++)
            {
                int iq = ring[k];
                if (iq == ip || iq == ic || iq == inx) continue;
                var q = points[iq];
                // A different index can have the same coordinates where the outline touches
                // itself; it must not block the ear.
                if (q == a || q == b || q == c) continue;
                // Being left of all three edges means inside, and the tolerance counts the border
                // too. For the ear (0,0), (4,0), (0,4) the point (1,1) gives 4, 8 and 4, so it
                // blocks.
                blocked = Cross(b - a, q - a) >= -tolerance && Cross(c - b, q - b) >= -tolerance && Cross(a - c, q - c) >= -tolerance;
            }
            if (blocked) continue;
            triangles.Add(new List<int>(3) { ip, ic, inx });
            ring.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Clipping ears can leave a flat corner that cleaning never saw. It cannot be an ear, so it is
    /// dropped without making a triangle.
    /// </summary>
    private static bool DropFlatCorner(List<int> ring, List<Vector2> points, float tolerance)
    {
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = points[ring[(i + n - 1) % n]], b = points[ring[i]], c = points[ring[(i + 1) % n]];
            if (MathF.Abs(Cross(b - a, c - b)) > tolerance) continue;
            ring.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The scan restarts after each merge because the lists it was walking have changed. Each merge
    /// leaves one piece fewer, so it ends.
    /// </summary>
    private static void MergeConvex(List<List<int>> pieces, List<Vector2> points, float tolerance)
    {
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int ai = 0; ai < pieces.Count && !merged; ai++)
            {
                var a = pieces[ai];
                for (int ka = 0; ka < a.Count && !merged; ka++)
                {
                    int i = a[ka], j = a[(ka + 1) % a.Count];
                    for (int bi = ai + 1; bi < pieces.Count && !merged; bi++)
                    {
                        var b = pieces[bi];
                        // Both pieces run counter-clockwise, so a shared diagonal appears in the
                        // other one reversed.
                        int kb = IndexOfEdge(b, j, i);
                        if (kb < 0) continue;
                        var joined = Join(a, ka, b, kb);
                        if (!IsConvex(joined, points, tolerance)) continue;
                        pieces[ai] = joined;
                        pieces.RemoveAt(bi);
                        merged = true;
                    }
                }
            }
        }
    }

    private static int IndexOfEdge(List<int> piece, int from, int to)
    {
        for (int k = 0; k < piece.Count; k++)
        {
            if (piece[k] == from && piece[(k + 1) % piece.Count] == to) return k;
        }
        return -1;
    }

    /// <summary>Joins two counter-clockwise pieces across their shared diagonal; a has i→j at ka, b has j→i at kb.</summary>
    private static List<int> Join(List<int> a, int ka, List<int> b, int kb)
    {
        var joined = new List<int>(a.Count + b.Count - 2);
        // With a = 0,1,2, ka = 2 and b = 0,2,3, kb = 0, the diagonal is 2→0: a gives 0,1,2 and b
        // adds only 3.
        for (int t = 0; t < a.Count; t++) joined.Add(a[(ka + 1 + t) % a.Count]);
        for (int t = 2; t < b.Count; t++) joined.Add(b[(kb + t) % b.Count]);
        return joined;
    }

    private static bool IsConvex(List<int> piece, List<Vector2> points, float tolerance)
    {
        int n = piece.Count;
        for (int k = 0; k < n; k++)
        {
            Vector2 a = points[piece[(k + n - 1) % n]], b = points[piece[k]], c = points[piece[(k + 1) % n]];
            // Flat corners pass, as they do not spoil convexity; RemoveFlatCorners takes them out
            // later.
            if (Cross(b - a, c - b) < -tolerance) return false;
        }
        return true;
    }

    private static void RemoveFlatCorners(List<int> piece, List<Vector2> points, float tolerance)
    {
        for (int k = 0; k < piece.Count && piece.Count > 3; k++)
        {
            int n = piece.Count;
            Vector2 a = points[piece[(k + n - 1) % n]], b = points[piece[k]], c = points[piece[(k + 1) % n]];
            if (MathF.Abs(Cross(b - a, c - b)) > tolerance) continue;
            piece.RemoveAt(k);
            // The next corner has slid into this index and must be looked at too.
            k--;
        }
    }

    private static float SignedArea(List<Vector2> points)
    {
        float twice = 0f;
        // Shoelace sum, positive for counter-clockwise: the square (0,0), (2,0), (2,2), (0,2) adds
        // 0, 0, 4 and 4, giving area 4.
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i, i++) twice += Cross(points[j], points[i]);
        return twice * 0.5f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
