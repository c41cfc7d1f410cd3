/*
 * Checks how PolygonCollider2D splits an outline into convex parts. Each sample outline runs in
 * both directions, and its parts must be convex, counter-clockwise, equal in total area to the
 * outline, few in number, and cover the same points. Further tests cover outlines without area,
 * which must give no parts, and outlines with repeated points or a spike. The helpers at the end
 * work out the expected answers without using the collider.
 */
using System.Numerics;
using Contrail.Engine.Physics;

namespace Contrail.Engine.Tests.Physics;

public class ConvexDecompositionTests
{
    /// <summary>
    /// The point (1, 0) lies in the middle of the bottom edge, so this also covers a corner that
    /// does not turn.
    /// </summary>
    private static readonly Vector2[] Square = { new(0, 0), new(1, 0), new(2, 0), new(2, 2), new(0, 2) };
    private static readonly Vector2[] Comb =
    {
        new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3),
    };
    private static readonly Vector2[] Star = MakeStar();
    private static readonly Vector2[] Arrow = { new(0, 0), new(2, 1), new(4, 0), new(2, 4) };

    public static TheoryData<string, Vector2[]> Outlines()
    {
        var data = new TheoryData<string, Vector2[]>();
        foreach (var (name, outline) in new[] { ("square", Square), ("L", PhysicsScene.LShape), ("U", PhysicsScene.UShape), ("comb", Comb), ("star", Star), ("arrow", Arrow) })
        {
            data.Add(name, outline);
            // Reversing the points flips the winding; the parts must come out counter-clockwise
            // all the same.
            data.Add(name + " clockwise", outline.Reverse().ToArray());
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Outlines))]
    public void An_outline_splits_into_convex_parts_that_tile_it_exactly(string name, Vector2[] outline)
    {
        var collider = new PolygonCollider2D { Points = outline };

        float total = 0f;
        for (int i = 0; i < collider.PartCount; i++)
        {
            var part = collider.GetPart(i).ToArray();
            for (int k = 0; k < part.Length; k++)
            {
                // Two successive edges with a positive cross product turn left. The small negative
                // limit lets through straight corners and rounding.
                Assert.True(Cross(part[(k + 1) % part.Length] - part[k], part[(k + 2) % part.Length] - part[(k + 1) % part.Length]) >= -1e-5f,
                    $"{name}: part {i} is not convex and counter-clockwise");
            }
            total += SignedArea(part);
        }
        // Equal area alone could hide an overlap that makes up for a gap; the point samples below
        // rule that out.
        Assert.Equal(MathF.Abs(SignedArea(outline)), total, 3);
        // Merging keeps at most two parts per reflex corner, plus one.
        Assert.InRange(collider.PartCount, 1, 2 * ReflexCorners(outline) + 1);

        // Starting at -1.95 in steps of 0.1 keeps samples about 0.05 away from whole coordinates,
        // and so off the straight edges, where the two inside tests could disagree.
        for (float x = -1.95f; x < 5.5f; x += 0.1f)
        {
            for (float y = -1.95f; y < 5.5f; y += 0.1f)
            {
                var p = new Vector2(x, y);
                bool inParts = false;
                for (int i = 0; i < collider.PartCount && !inParts; i++) inParts = InsideConvex(collider.GetPart(i), p);
                Assert.True(InsideOutline(outline, p) == inParts, $"{name}: ({x}, {y})");
            }
        }
    }

    /// <summary>
    /// The bow tie crosses itself, and its two halves wind in opposite directions, so their signed
    /// areas cancel to 0.
    /// </summary>
    public static TheoryData<string, Vector2[]> Degenerate() => new()
    {
        { "empty", Array.Empty<Vector2>() },
        { "two points", new Vector2[] { new(0, 0), new(1, 1) } },
        { "one point repeated", new Vector2[] { new(1, 1), new(1, 1), new(1, 1), new(1, 1) } },
        { "on a line", new Vector2[] { new(0, 0), new(1, 1), new(3, 3), new(2, 2) } },
        { "not a number", new Vector2[] { new(0, 0), new(1, 0), new(float.NaN, 1) } },
        { "bow tie", new Vector2[] { new(0, 0), new(1, 1), new(1, 0), new(0, 1) } },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void An_outline_without_area_has_no_parts(string name, Vector2[] outline)
    {
        var collider = new PolygonCollider2D { Points = outline };
        Assert.True(collider.PartCount == 0, name);
    }

    [Fact]
    public void Repeated_points_and_a_spike_do_not_spoil_the_parts()
    {
        // The path runs out to (3, 1) and straight back, enclosing nothing, so what remains is the
        // 2 by 2 square with area 4.
        var collider = new PolygonCollider2D
        {
            Points = new Vector2[] { new(0, 0), new(0, 0), new(2, 0), new(2, 1), new(3, 1), new(2, 1), new(2, 2), new(0, 2), new(0, 0) },
        };
        Assert.Equal(1, collider.PartCount);
        Assert.Equal(4f, SignedArea(collider.GetPart(0).ToArray()), 4);
    }

    private static Vector2[] MakeStar()
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Points go counter-clockwise from the top in steps of 36 degrees, alternating radius
            // 2.5 and 1. The centre at (2.5, 2.5) keeps the star between 0 and 5, inside the
            // sampled grid.
            float angle = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 2.5f : 1f;
            points[i] = new Vector2(2.5f + r * MathF.Cos(angle), 2.5f + r * MathF.Sin(angle));
        }
        return points;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float twice = 0f;
        // Starting j at the last point includes the closing edge. The sum is positive for
        // counter-clockwise outlines and negative for clockwise ones.
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i, i++) twice += Cross(p[j], p[i]);
        return twice / 2f;
    }

    private static int ReflexCorners(Vector2[] outline)
    {
        float sign = MathF.Sign(SignedArea(outline));
        int count = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[(i + outline.Length - 1) % outline.Length];
            var b = outline[i];
            var c = outline[(i + 1) % outline.Length];
            // Multiplying by the winding's sign makes a clockwise outline count the same corners.
            // Straight corners fall within the tolerance and are left out: the comb has 4 reflex
            // corners, which allows up to 9 parts.
            if (Cross(b - a, c - b) * sign < -1e-6f) count++;
        }
        return count;
    }

    private static bool InsideConvex(ReadOnlySpan<Vector2> part, Vector2 p)
    {
        for (int i = 0, j = part.Length - 1; i < part.Length; j = i, i++)
        {
            // Only a point strictly to the right of an edge is rejected, so points on a shared
            // edge belong to both parts.
            if (Cross(part[i] - part[j], p - part[j]) < 0f) return false;
        }
        return true;
    }

    private static bool InsideOutline(Vector2[] outline, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i, i++)
        {
            var a = outline[i];
            var b = outline[j];
            // Counts the edges crossed by a ray going right from p; an odd number means inside.
            // For (1, 1) in Square only the edge at x = 2 counts, so it is inside. Horizontal
            // edges fail the first comparison, so the division never has a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) inside = !inside;
        }
        return inside;
    }
}
