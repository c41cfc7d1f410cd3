/*
 * Provides the geometry the content tests assert with: whether a mesh is a set of closed,
 * outward-facing solids, how much it encloses, which points it covers from above, and whether an
 * outline crosses itself. Meshes are read as plain triangle lists, three vertices in a row per
 * triangle, with no shared indices. The solid check therefore first welds equal positions into
 * ids, then joins triangles over common edges, and only then measures each piece. The 2D checks
 * all rest on the sign of Cross.
 */
using System.Numerics;
using Contrail.Engine.Rendering;

namespace Contrail.Game.Tests.Content;

/// <summary>Geometry checks shared by the mesh and model tests.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Fails unless the mesh has finite vertices, colours in range and no sliver triangles, and every
    /// edge-connected piece is closed, consistently wound and encloses a positive volume (faces outward).
    /// </summary>
    public static void AssertClosedAndOutward(Mesh mesh)
    {
        Assert.True(mesh.Vertices.Length > 0 && mesh.Vertices.Length % 3 == 0, $"{mesh.Name}: not whole triangles");
        foreach (var c in mesh.Colors)
            Assert.True(c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f && c.A is > 0f and <= 1f,
                $"{mesh.Name}: colour {c} out of range");

        var keys = new Dictionary<(long, long, long), int>();
        var ids = new int[mesh.Vertices.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            var v = mesh.Vertices[i];
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{mesh.Name}: vertex {v}");
            // Corners are matched on a grid of 0.0001, so 0.5 and 0.50001 both become 5000 and get
            // one id despite rounding errors.
            var key = ((long)MathF.Round(v.X * 1e4f), (long)MathF.Round(v.Y * 1e4f), (long)MathF.Round(v.Z * 1e4f));
            // The count is read before the key is added, so ids run 0, 1, 2 and so on.
            if (!keys.TryGetValue(key, out var id)) keys[key] = id = keys.Count;
            ids[i] = id;
        }

        var triangles = mesh.TriangleCount;
        var parent = new int[triangles];
        for (var t = 0; t < triangles; t++) parent[t] = t;
        // Union-find: follows parents to the root of a piece and shortens the path on the way
        // back.
        int Find(int t) => parent[t] == t ? t : parent[t] = Find(parent[t]);
        var firstOnEdge = new Dictionary<(int, int), int>();
        var directed = new Dictionary<(int, int), int>();
        for (var t = 0; t < triangles; t++)
        {
            Vector3 a = mesh.Vertices[t * 3], b = mesh.Vertices[t * 3 + 1], c = mesh.Vertices[t * 3 + 2];
            // The length of the cross product is twice the triangle's area.
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-7f, $"{mesh.Name}: sliver triangle {t}");
            for (var k = 0; k < 3; k++)
            {
                int u = ids[t * 3 + k], w = ids[t * 3 + (k + 1) % 3];
                directed[(u, w)] = directed.GetValueOrDefault((u, w)) + 1;
                // Neighbours run along a shared edge in opposite directions; sorting the ids gives
                // them the same key, so the two triangles can be joined into one piece.
                var undirected = (Math.Min(u, w), Math.Max(u, w));
                if (firstOnEdge.TryGetValue(undirected, out var other)) parent[Find(t)] = Find(other);
                else firstOnEdge[undirected] = t;
            }
        }
        // Each edge must be used equally often both ways. An open edge gives 1 against 0, and two
        // neighbours wound differently give 2 against 0.
        foreach (var ((u, w), count) in directed)
            Assert.True(directed.GetValueOrDefault((w, u)) == count, $"{mesh.Name}: edge {u}-{w} is open or wound inconsistently");

        // Sums signed tetrahedra from the origin, which for a closed surface gives its volume
        // wherever it lies. Pieces are kept apart so that a small inverted one can't hide behind a
        // large correct one.
        var volume = new Dictionary<int, double>();
        for (var t = 0; t < triangles; t++)
        {
            Vector3 a = mesh.Vertices[t * 3], b = mesh.Vertices[t * 3 + 1], c = mesh.Vertices[t * 3 + 2];
            var root = Find(t);
            volume[root] = volume.GetValueOrDefault(root) + Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        foreach (var (root, v) in volume) Assert.True(v > 1e-7, $"{mesh.Name}: the piece with triangle {root} faces inwards (volume {v})");
    }

    /// <summary>
    /// Means a volume only for a closed mesh; it is negative when the faces point inwards, and
    /// overlapping pieces are counted once each.
    /// </summary>
    public static double SignedVolume(Mesh mesh)
    {
        var sum = 0.0;
        for (var i = 0; i < mesh.Vertices.Length; i += 3)
            sum += Vector3.Dot(mesh.Vertices[i], Vector3.Cross(mesh.Vertices[i + 1], mesh.Vertices[i + 2])) / 6.0;
        return sum;
    }

    /// <summary>Whether the point lies under some triangle of the mesh seen from above.</summary>
    public static bool Covers(Mesh mesh, Vector2 p)
    {
        for (var i = 0; i < mesh.Vertices.Length; i += 3)
        {
            var a = new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Y);
            var b = new Vector2(mesh.Vertices[i + 1].X, mesh.Vertices[i + 1].Y);
            var c = new Vector2(mesh.Vertices[i + 2].X, mesh.Vertices[i + 2].Y);
            // Triangles seen edge-on are skipped: a point anywhere on their line, even beyond
            // their ends, would give three zeros and pass as covered.
            if (MathF.Abs(Cross(a, b, c)) < 1e-9f) continue;
            float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
            var hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
            var hasPos = d1 > 0 || d2 > 0 || d3 > 0;
            // Accepts either winding, so undersides count too, as do points exactly on an edge.
            if (!(hasNeg && hasPos)) return true;
        }
        return false;
    }

    public static bool IsSimplePolygon(Vector2[] polygon)
    {
        var n = polygon.Length;
        for (var i = 0; i < n; i++)
        for (var j = i + 1; j < n; j++)
        {
            // Neighbouring sides share a corner and would be reported as touching; the last side
            // is also a neighbour of the first.
            if (j == i + 1 || (i == 0 && j == n - 1)) continue;
            if (SegmentsCross(polygon[i], polygon[(i + 1) % n], polygon[j], polygon[(j + 1) % n])) return false;
        }
        return true;
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        // A proper crossing has each segment's ends on opposite sides of the other. For
        // (0,0)-(2,2) and (0,2)-(2,0) both products are -16.
        if (d1 * d2 < 0f && d3 * d4 < 0f) return true;
        // A zero means an end lies on the other segment's line, so touching and overlapping sides
        // count as crossing too.
        return (d1 == 0f && OnSegment(c, d, a)) || (d2 == 0f && OnSegment(c, d, b))
            || (d3 == 0f && OnSegment(a, b, c)) || (d4 == 0f && OnSegment(a, b, d));
    }

    /// <summary>
    /// Tests only the bounding box, which is enough once p is known to lie on the line through a
    /// and b.
    /// </summary>
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p)
        => p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);

    /// <summary>
    /// Twice the signed area of the triangle, positive when a, b, c run counter-clockwise.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
