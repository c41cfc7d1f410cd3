using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Meshes;

/// <summary>
/// Assembles low-poly models from primitives (boxes, extrusions, lathes, spheres) with a base colour per face
/// and bakes a fixed light into the vertex colours when built. Every primitive is closed and wound
/// counter-clockwise seen from outside. A part is the run of faces added since a <see cref="Mark"/>; it can be
/// moved, turned, scaled, mirrored or set to glow afterwards.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Light in model space, from above-front-left (+z faces the camera, +y is the nose).</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, 0.45f, 0.82f));
    public const float Ambient = 0.45f;
    public const float Diffuse = 0.55f;

    private const float DegenerateArea = 1e-9f;
    private readonly List<Face> _faces = new();

    /// <summary>Start of the next part: pass it to the part operations below.</summary>
    public int Mark => _faces.Count;

    public int TriangleCount => _faces.Count;

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        if (Vector3.Cross(b - a, c - a).LengthSquared() > DegenerateArea) _faces.Add(new Face(a, b, c, color, 0f));
        return this;
    }

    /// <summary>A planar quad given counter-clockwise seen from the side it faces.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        return Triangle(a, c, d, color);
    }

    public MeshBuilder Box(Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Vector3 P(float sx, float sy, float sz) => center + new Vector3(sx * h.X, sy * h.Y, sz * h.Z);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);
        Quad(P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), P(-1, -1, -1), color);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);
        return Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);
    }

    /// <summary>
    /// A prism: the outline (x/y, either orientation, may be concave) extruded from <paramref name="zBottom"/>
    /// to <paramref name="zTop"/>, with both caps. The sides take <paramref name="sideColor"/> when given.
    /// </summary>
    public MeshBuilder Extrude(ReadOnlySpan<Vector2> outline, float zBottom, float zTop, Color color, Color? sideColor = null)
    {
        if (zTop < zBottom) (zBottom, zTop) = (zTop, zBottom);
        var ring = PolygonMath.CounterClockwise(outline);
        var tris = PolygonMath.Triangulate(ring);
        for (var i = 0; i < tris.Length; i += 3)
        {
            Vector2 a = ring[tris[i]], b = ring[tris[i + 1]], c = ring[tris[i + 2]];
            Triangle(new Vector3(a, zTop), new Vector3(b, zTop), new Vector3(c, zTop), color);
            Triangle(new Vector3(a, zBottom), new Vector3(c, zBottom), new Vector3(b, zBottom), color);
        }
        var side = sideColor ?? color;
        for (var i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Length];
            Quad(new Vector3(a, zBottom), new Vector3(b, zBottom), new Vector3(b, zTop), new Vector3(a, zTop), side);
        }
        return this;
    }

    /// <summary>
    /// A solid of revolution about the y axis. Each profile point is (radius, height); radius 0 closes the
    /// solid on the axis, open ends are capped, and a profile ending where it starts makes a ring.
    /// <paramref name="bandColors"/> colours the band after each profile point (the last entry is reused when
    /// it runs short). Either walking direction of the profile gives outward faces.
    /// </summary>
    public MeshBuilder Lathe(ReadOnlySpan<Vector2> profile, int segments, ReadOnlySpan<Color> bandColors, float angleOffsetDegrees = 0f)
    {
        if (profile.Length < 2 || segments < 3 || bandColors.Length == 0) throw new ArgumentException("a lathe needs two profile points, three segments and a colour");
        // The profile is walked as a loop: bands[k] joins points[k] to the next point. An open profile is
        // closed along the axis, where its bands have no area and add no faces; a closed one is a ring.
        var closed = profile.Length > 2 && Vector2.DistanceSquared(profile[0], profile[^1]) < 1e-12f;
        var count = closed ? profile.Length - 1 : profile.Length;
        Color BandColor(int i, ReadOnlySpan<Color> colors) => colors[Math.Min(i, colors.Length - 1)];
        var points = new List<Vector2>(count + 2);
        var bands = new List<Color>(count + 2);
        if (!closed && profile[0].X > 1e-5f)
        {
            points.Add(new Vector2(0f, profile[0].Y));
            bands.Add(bandColors[0]);
        }
        for (var i = 0; i < count; i++)
        {
            points.Add(new Vector2(profile[i].X > 1e-5f ? profile[i].X : 0f, profile[i].Y));
            bands.Add(BandColor(closed ? i : Math.Min(i, count - 2), bandColors));
        }
        if (!closed && profile[^1].X > 1e-5f)
        {
            points.Add(new Vector2(0f, profile[^1].Y));
            bands.Add(bands[^1]);
        }

        // The solid must lie to the left of the profile walked in (radius, height); reverse it otherwise.
        var n = points.Count;
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0f)
        {
            points.Reverse();
            var reversed = new List<Color>(n);
            for (var k = 0; k < n; k++) reversed.Add(bands[((n - 2 - k) % n + n) % n]);
            bands = reversed;
        }

        var offset = angleOffsetDegrees * MathF.PI / 180f;
        Vector3 At(Vector2 p, int j)
        {
            var angle = offset + j % segments * (2f * MathF.PI / segments);
            return new Vector3(p.X * DeterministicMath.Cos(angle), p.Y, -p.X * DeterministicMath.Sin(angle));
        }
        for (var i = 0; i < n; i++)
        {
            var next = points[(i + 1) % n];
            for (var j = 0; j < segments; j++)
                Quad(At(points[i], j), At(points[i], j + 1), At(next, j + 1), At(next, j), bands[i]);
        }
        return this;
    }

    public MeshBuilder Lathe(ReadOnlySpan<Vector2> profile, int segments, Color color, float angleOffsetDegrees = 0f)
        => Lathe(profile, segments, [color], angleOffsetDegrees);

    /// <summary>An ellipsoid made as a lathe of <paramref name="rings"/> bands, its poles on the y axis.</summary>
    public MeshBuilder Ellipsoid(Vector3 center, Vector3 radii, int rings, int segments, Color color, float angleOffsetDegrees = 0f)
    {
        var mark = Mark;
        var profile = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            profile[i] = i == 0 || i == rings ? new Vector2(0f, i == 0 ? -1f : 1f) : new Vector2(DeterministicMath.Sin(phi), -DeterministicMath.Cos(phi));
        }
        Lathe(profile, segments, color, angleOffsetDegrees);
        return Scale(mark, radii).Translate(mark, center);
    }

    /// <summary>A cone along +y from a base disc at y = 0 to its tip at <paramref name="height"/>.</summary>
    public MeshBuilder Cone(float radius, float height, int segments, Color color, float angleOffsetDegrees = 0f)
        => Lathe([new Vector2(radius, 0f), new Vector2(0f, height)], segments, color, angleOffsetDegrees);

    /// <summary>A flat ring (washer) about the z axis, between two radii and two heights.</summary>
    public MeshBuilder Washer(float innerRadius, float outerRadius, float zBottom, float zTop, int segments, Color color)
    {
        var mark = Mark;
        Vector2[] section =
        [
            new(innerRadius, zBottom), new(outerRadius, zBottom), new(outerRadius, zTop), new(innerRadius, zTop), new(innerRadius, zBottom),
        ];
        Lathe(section, segments, color);
        return RotateX(mark, 90f);
    }

    /// <summary>Applies <paramref name="transform"/> to the part; a mirroring transform keeps the faces outward.</summary>
    public MeshBuilder Transform(int mark, Matrix4x4 transform)
    {
        var flip = transform.GetDeterminant() < 0f;
        for (var i = mark; i < _faces.Count; i++)
        {
            var f = _faces[i];
            var a = DeterministicGeometry.TransformPoint(f.A, transform);
            var b = DeterministicGeometry.TransformPoint(f.B, transform);
            var c = DeterministicGeometry.TransformPoint(f.C, transform);
            _faces[i] = flip ? f with { A = a, B = c, C = b } : f with { A = a, B = b, C = c };
        }
        return this;
    }

    public MeshBuilder Translate(int mark, Vector3 offset) => Transform(mark, Matrix4x4.CreateTranslation(offset));

    public MeshBuilder Scale(int mark, Vector3 scale) => Transform(mark, Matrix4x4.CreateScale(scale));

    /// <summary>Turns the part about the x axis; positive degrees turn +y towards +z.</summary>
    public MeshBuilder RotateX(int mark, float degrees) => Transform(mark, Turn(Vector3.UnitX, degrees));

    /// <summary>Turns the part about the y axis; positive degrees turn +z towards +x.</summary>
    public MeshBuilder RotateY(int mark, float degrees) => Transform(mark, Turn(Vector3.UnitY, degrees));

    /// <summary>Turns the part about the z axis; positive degrees turn +x towards +y (counter-clockwise from above).</summary>
    public MeshBuilder RotateZ(int mark, float degrees) => Transform(mark, Turn(Vector3.UnitZ, degrees));

    private static Matrix4x4 Turn(Vector3 axis, float degrees) =>
        DeterministicGeometry.Compose(Vector3.One, DeterministicGeometry.AxisAngle(axis, Radians(degrees)), Vector3.Zero);

    /// <summary>Adds a copy of the part mirrored across the plane x = 0 (the other wing).</summary>
    public MeshBuilder MirrorX(int mark)
    {
        var end = _faces.Count;
        for (var i = mark; i < end; i++) _faces.Add(_faces[i]);
        return Transform(end, Matrix4x4.CreateScale(-1f, 1f, 1f));
    }

    /// <summary>Makes the part's faces keep their colour unlit (lamps, flames, glowing engines).</summary>
    public MeshBuilder Glow(int mark) => Soften(mark, 1f);

    /// <summary>Lifts the part's shading towards full brightness by <paramref name="amount"/> (0 lit, 1 unlit): clouds, bubbles.</summary>
    public MeshBuilder Soften(int mark, float amount)
    {
        for (var i = mark; i < _faces.Count; i++) _faces[i] = _faces[i] with { Lift = Math.Clamp(amount, 0f, 1f) };
        return this;
    }

    /// <summary>Sets the alpha of the part's colours (translucent bubbles and auras).</summary>
    public MeshBuilder Alpha(int mark, float alpha)
    {
        for (var i = mark; i < _faces.Count; i++) _faces[i] = _faces[i] with { Color = _faces[i].Color.WithAlpha(alpha) };
        return this;
    }

    public Mesh Build(string name) => Bake(name, null);

    /// <summary>The same shape in one colour, still lit, for locked or shadowed versions of a model.</summary>
    public Mesh BuildSilhouette(string name, Color color) => Bake(name, color);

    /// <summary>Brightness of a face with outward normal <paramref name="normal"/> under the fixed light.</summary>
    public static float Brightness(Vector3 normal)
        => Math.Clamp(Ambient + Diffuse * MathF.Max(0f, Vector3.Dot(Vector3.Normalize(normal), LightDirection)), 0f, 1f);

    private Mesh Bake(string name, Color? overrideColor)
    {
        var vertices = new Vector3[_faces.Count * 3];
        var colors = new Color[_faces.Count * 3];
        for (var i = 0; i < _faces.Count; i++)
        {
            var f = _faces[i];
            var baseColor = overrideColor ?? f.Color;
            var brightness = Brightness(Vector3.Cross(f.B - f.A, f.C - f.A));
            if (overrideColor is null) brightness += (1f - brightness) * f.Lift;
            var lit = baseColor.Scaled(brightness);
            vertices[i * 3] = f.A;
            vertices[i * 3 + 1] = f.B;
            vertices[i * 3 + 2] = f.C;
            colors[i * 3] = colors[i * 3 + 1] = colors[i * 3 + 2] = lit;
        }
        return new Mesh(name, vertices, colors);
    }

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;

    private readonly record struct Face(Vector3 A, Vector3 B, Vector3 C, Color Color, float Lift);
}
