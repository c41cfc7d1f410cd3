/*
 * Checks that MeshBuilder produces solid, outward-facing parts with the right volume and baked
 * light, and that PolygonMath splits concave outlines correctly. Parts supplies names and expected
 * volumes, Build turns a name into a mesh, and the theories pass that mesh to MeshChecks or test
 * its faces directly. The lighting and ear clipping tests build their own input.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Icons;
using Contrail.Game.Content.Meshes;
using Contrail.Game.Content.Models;

namespace Contrail.Game.Tests.Content;

public class MeshBuilderTests
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    // An L with a notch: concave, so the caps need ear clipping.
    private static readonly Vector2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];

    /// <summary>
    /// Names must match the cases in Build. Volumes are those of the faceted shapes, not of ideal
    /// round ones: the 16-sided cone holds about 0.510, where a true cone would hold 0.524. A
    /// volume of 0 means that only closedness and winding are checked.
    /// </summary>
    public static TheoryData<string, double> Parts() => new()
    {
        { "box", 2 * 3 * 4 },
        { "concave prism", 4 * 0.5 },
        { "clockwise prism", 4 * 0.5 },
        { "cone", 8 * 0.25 * Math.Sin(Math.PI / 8) * 2 / 3 },
        { "capped tube", 0 },
        { "washer", 6 * 0.5 * (1 - 0.25) * 0.2 },
        { "ellipsoid", 0 },
        { "mirrored and turned", 2 * 2 * 3 * 4 },
    };

    private static Mesh Build(string part)
    {
        var b = new MeshBuilder();
        switch (part)
        {
            case "box": b.Box(new Vector3(1, 2, 3), new Vector3(2, 3, 4), Grey); break;
            case "concave prism": b.Extrude(LShape, 0f, 0.5f, Grey); break;
            // Both the outline and the two depths are reversed, yet the result must still face
            // outward and hold 4 * 0.5 = 2.
            case "clockwise prism": b.Extrude([.. LShape.Reverse()], 0.5f, 0f, Grey); break;
            case "cone": b.Cone(0.5f, 2f, 16, Grey); break;
            case "washer": b.Washer(0.5f, 1f, 0f, 0.2f, 12, Grey); break;
            case "capped tube": b.Lathe([new(0.3f, -1f), new(0.5f, 0f), new(0.3f, 1f)], 7, Grey); break;
            case "ellipsoid": b.Ellipsoid(new Vector3(3, 0, 1), new Vector3(1, 2, 0.5f), 5, 9, Grey); break;
            case "mirrored and turned":
                // The calls that take this mark change only what was added after it.
                var mark = b.Mark;
                b.Box(new Vector3(2, 0, 0), new Vector3(2, 3, 4), Grey);
                // MirrorX adds a second box, hence the doubled volume of 48. The scale by -1 is a
                // reflection, which turns faces inside out unless the winding is reversed with it.
                b.MirrorX(mark).RotateZ(mark, 30f).Scale(mark, new Vector3(1, 1, -1)).Translate(mark, new Vector3(0, 5, 0));
                break;
        }
        return b.Build(part);
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void Parts_are_closed_outward_and_enclose_their_volume(string part, double expectedVolume)
    {
        var mesh = Build(part);
        MeshChecks.AssertClosedAndOutward(mesh);
        // The tolerance is relative, 0.1% of the expected volume.
        if (expectedVolume > 0) Assert.Equal(expectedVolume, MeshChecks.SignedVolume(mesh), 1e-3 * expectedVolume);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("cone")]
    [InlineData("ellipsoid")]
    [InlineData("capped tube")]
    public void Faces_of_a_convex_part_point_away_from_its_centre(string part)
    {
        var mesh = Build(part);
        // Comparing with the centre works only for convex parts; the inner wall of a washer
        // rightly faces its centre, so such parts are not listed above.
        var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2f;
        for (var i = 0; i < mesh.Vertices.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[i], b = mesh.Vertices[i + 1], c = mesh.Vertices[i + 2];
            var normal = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(normal, (a + b + c) / 3f - centre) > 0f, $"{part}: face {i / 3} points inwards");
        }
    }

    [Fact]
    public void Light_is_baked_per_face_from_above_and_glow_keeps_the_colour()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Grey);
        var lamp = b.Mark;
        b.Box(new Vector3(3, 0, 0), Vector3.One, Grey);
        b.Glow(lamp);
        var mesh = b.Build("lit");

        // Returns the red value of the first triangle facing up or down among the 12 of one box.
        // On a unit box the cross product has length 1, so its Z is 1, -1 or 0 and 0.5 tells them
        // apart. Red is enough because the paint is grey.
        float TopOrBottom(float zSign, int fromTriangle)
        {
            for (var t = fromTriangle; t < fromTriangle + 12; t++)
                if (Vector3.Cross(mesh.Vertices[t * 3 + 1] - mesh.Vertices[t * 3], mesh.Vertices[t * 3 + 2] - mesh.Vertices[t * 3]).Z * zSign > 0.5f)
                    return mesh.Colors[t * 3].R;
            throw new InvalidOperationException();
        }

        var top = TopOrBottom(1f, 0);
        // The top's normal is (0, 0, 1), so its diffuse share is just the light's Z; the bottom
        // faces away and keeps ambient light only.
        Assert.Equal(0.5f * (MeshBuilder.Ambient + MeshBuilder.Diffuse * MeshBuilder.LightDirection.Z), top, 1e-4f);
        Assert.Equal(0.5f * MeshBuilder.Ambient, TopOrBottom(-1f, 0), 1e-4f);
        // The glowing box is the second one, so its triangles start at 12.
        Assert.Equal(0.5f, TopOrBottom(-1f, 12), 1e-4f);
        Assert.Equal(0.5f, TopOrBottom(1f, 12), 1e-4f);
        Assert.All(mesh.Colors, c => Assert.Equal(1f, c.A));
    }

    [Fact]
    public void Ear_clipping_covers_a_concave_outline_exactly()
    {
        Vector2[] star = [.. ModelStar()];
        var tris = PolygonMath.Triangulate(star);
        // A simple outline of n corners splits into n - 2 triangles: the star's 10 corners give 8,
        // or 24 indices.
        Assert.Equal((star.Length - 2) * 3, tris.Length);
        var area = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var triangle = new[] { star[tris[i]], star[tris[i + 1]], star[tris[i + 2]] };
            var a = PolygonMath.SignedArea(triangle);
            Assert.True(a > 0f, "a triangle is clockwise");
            area += a;
        }
        // Together with the positive areas, an equal sum rules out gaps and triangles reaching
        // outside that are not made up for elsewhere.
        Assert.Equal(PolygonMath.SignedArea(star), area, 1e-4f);
    }

    /// <summary>
    /// Yields a five-pointed star counter-clockwise from its top point (0, 1), in steps of 36
    /// degrees. Even corners are tips at radius 1, odd ones notches at 0.4, which makes the outline
    /// concave.
    /// </summary>
    private static IEnumerable<Vector2> ModelStar()
    {
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 1f : 0.4f;
            yield return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
    }
}
