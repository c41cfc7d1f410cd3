using System.Numerics;

namespace Contrail.Engine.Physics;

/// <summary>
/// Exact overlap tests between world shapes: circle–circle, circle–convex part and separating axes between
/// convex parts. Touching counts as overlapping. Winding does not matter, so mirrored transforms work too.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Overlaps(WorldShapes shapes, int a, int b)
    {
        ref var sa = ref shapes.Slot(a);
        ref var sb = ref shapes.Slot(b);
        if (sa.Kind == WorldShapeKind.Circle)
        {
            if (sb.Kind == WorldShapeKind.Circle)
            {
                float r = sa.Radius + sb.Radius;
                return Vector2.DistanceSquared(sa.Centre, sb.Centre) <= r * r;
            }
            return CircleTouchesPolygon(shapes, sa.Centre, sa.Radius, in sb);
        }
        if (sb.Kind == WorldShapeKind.Circle) return CircleTouchesPolygon(shapes, sb.Centre, sb.Radius, in sa);
        return PolygonsTouch(shapes, in sa, in sb);
    }

    /// <summary>Whether a circle touches the shape of a slot.</summary>
    public static bool CircleTouches(WorldShapes shapes, int slot, Vector2 centre, float radius)
    {
        ref var s = ref shapes.Slot(slot);
        if (s.Kind == WorldShapeKind.Circle)
        {
            float r = s.Radius + radius;
            return Vector2.DistanceSquared(s.Centre, centre) <= r * r;
        }
        return s.Kind == WorldShapeKind.Polygon && CircleTouchesPolygon(shapes, centre, radius, in s);
    }

    private static bool CircleTouchesPolygon(WorldShapes shapes, Vector2 c, float r, in SlotShape poly)
    {
        for (int i = 0; i < poly.PartCount; i++)
        {
            ref var part = ref shapes.Part(poly.PartStart + i);
            if (c.X + r < part.MinX || c.X - r > part.MaxX || c.Y + r < part.MinY || c.Y - r > part.MaxY) continue;
            if (CircleTouchesConvex(shapes.Vertices(in part), c, r)) return true;
        }
        return false;
    }

    private static bool CircleTouchesConvex(ReadOnlySpan<Vector2> v, Vector2 c, float r)
    {
        bool hasPositive = false, hasNegative = false;
        float best = float.PositiveInfinity;
        int n = v.Length;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            var a = v[j];
            var edge = v[i] - a;
            var toCentre = c - a;
            float cross = edge.X * toCentre.Y - edge.Y * toCentre.X;
            if (cross > 0f) hasPositive = true;
            else if (cross < 0f) hasNegative = true;
            float len2 = edge.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(toCentre, edge) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(c, a + edge * t));
        }
        // On the same side of every edge means inside, whichever way the outline winds.
        if (hasPositive != hasNegative) return true;
        return best <= r * r;
    }

    private static bool PolygonsTouch(WorldShapes shapes, in SlotShape a, in SlotShape b)
    {
        for (int i = 0; i < a.PartCount; i++)
        {
            ref var pa = ref shapes.Part(a.PartStart + i);
            if (pa.MaxX < b.MinX || pa.MinX > b.MaxX || pa.MaxY < b.MinY || pa.MinY > b.MaxY) continue;
            var va = shapes.Vertices(in pa);
            for (int k = 0; k < b.PartCount; k++)
            {
                ref var pb = ref shapes.Part(b.PartStart + k);
                if (pa.MaxX < pb.MinX || pa.MinX > pb.MaxX || pa.MaxY < pb.MinY || pa.MinY > pb.MaxY) continue;
                var vb = shapes.Vertices(in pb);
                if (!HasSeparatingEdge(va, vb) && !HasSeparatingEdge(vb, va)) return true;
            }
        }
        return false;
    }

    /// <summary>Whether one of the edges of <paramref name="edges"/> has a normal along which the parts do not meet.</summary>
    private static bool HasSeparatingEdge(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other)
    {
        int n = edges.Length;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            var axis = new Vector2(edges[j].Y - edges[i].Y, edges[i].X - edges[j].X);
            if (axis == Vector2.Zero) continue;
            Project(edges, axis, out float minA, out float maxA);
            if (LiesOutside(other, axis, minA, maxA)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the points project wholly below <paramref name="min"/> or wholly above <paramref name="max"/>;
    /// it stops at the first point that shows the ranges meet, which is most points of a touching pair.
    /// </summary>
    private static bool LiesOutside(ReadOnlySpan<Vector2> v, Vector2 axis, float min, float max)
    {
        float first = Vector2.Dot(v[0], axis);
        // A range that starts undefined meets nothing and separates nothing, as a full projection would find.
        if (float.IsNaN(first)) return false;
        bool below = first < min, above = first > max;
        if (!below && !above) return false;
        for (int i = 1; i < v.Length; i++)
        {
            float d = Vector2.Dot(v[i], axis);
            if (d < min) below = true;
            else if (d > max) above = true;
            else if (d >= min) return false;
            if (below && above) return false;
        }
        return true;
    }

    private static void Project(ReadOnlySpan<Vector2> v, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(v[0], axis);
        for (int i = 1; i < v.Length; i++)
        {
            float d = Vector2.Dot(v[i], axis);
            if (d < min) min = d;
            else if (d > max) max = d;
        }
    }
}
