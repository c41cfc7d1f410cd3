using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Meshes;

namespace Contrail.Game.Content.Models;

/// <summary>Shared aircraft pieces: fuselages, mirrored wings, fins, canopies, and symmetric outlines.</summary>
internal static class AircraftParts
{
    public static readonly Color LockedColor = Color.FromHex(0x2B3448);
    public static readonly Color Glass = Color.FromHex(0x2E5C9A);

    /// <summary>A fuselage turned about the nose axis from a (radius, y) profile, a little flatter than tall.</summary>
    public static void Fuselage(MeshBuilder b, Vector2[] profile, Color[] bands, float flatten = 0.85f, int segments = 8, float x = 0f)
    {
        var mark = b.Mark;
        b.Lathe(profile, segments, bands);
        b.Scale(mark, new Vector3(1f, 1f, flatten)).Translate(mark, new Vector3(x, 0f, 0f));
    }

    /// <summary>
    /// A right wing (outline in x/y, x ≥ 0, convex) as a thin slab at height <paramref name="z"/>, mirrored to the
    /// left. Each section colours the wing from its x outwards.
    /// </summary>
    public static void Wing(MeshBuilder b, Vector2[] rightOutline, float z, float thickness, params (float FromX, Color Color)[] sections)
    {
        var mark = b.Mark;
        var maxX = float.MinValue;
        foreach (var p in rightOutline) maxX = MathF.Max(maxX, p.X);
        for (var i = 0; i < sections.Length; i++)
        {
            var to = i + 1 < sections.Length ? sections[i + 1].FromX : maxX + 1f;
            var piece = PolygonMath.ClipToColumn(rightOutline, sections[i].FromX, to);
            if (piece.Length >= 3) b.Extrude(piece, z - thickness * 0.5f, z + thickness * 0.5f, sections[i].Color);
        }
        b.MirrorX(mark);
    }

    /// <summary>A flat piece lying in x/y that is not mirrored (a tailplane spanning both booms).</summary>
    public static void Plate(MeshBuilder b, Vector2[] outline, float z, float thickness, Color color)
        => b.Extrude(outline, z - thickness * 0.5f, z + thickness * 0.5f, color);

    /// <summary>An upright fin from a (y, z) profile, <paramref name="thickness"/> wide, standing at <paramref name="x"/>.</summary>
    public static void Fin(MeshBuilder b, Vector2[] profileYz, float x, float thickness, Color color)
    {
        var mark = b.Mark;
        b.Extrude(profileYz, -thickness * 0.5f, thickness * 0.5f, color);
        // (u, v, w) → (w, u, v): a cyclic swap of axes, so the winding stays outward.
        b.Transform(mark, new Matrix4x4(0, 1, 0, 0, 0, 0, 1, 0, 1, 0, 0, 0, 0, 0, 0, 1));
        b.Translate(mark, new Vector3(x, 0f, 0f));
    }

    public static void Canopy(MeshBuilder b, Vector3 center, Vector3 radii, Color? color = null)
        => b.Ellipsoid(center, radii, 4, 8, color ?? Glass);

    /// <summary>A glowing engine nozzle disc facing backwards at the tail.</summary>
    public static void Nozzle(MeshBuilder b, Vector3 at, float radius, Color glow)
    {
        var mark = b.Mark;
        b.Lathe([new Vector2(radius, -0.03f), new Vector2(radius, 0.03f)], 8, glow);
        b.Glow(mark).Translate(mark, at);
    }

    /// <summary>
    /// A symmetric outline from its right half listed nose to tail; points on the axis (x = 0) appear once.
    /// The result runs counter-clockwise.
    /// </summary>
    public static Vector2[] MirrorOutline(params Vector2[] rightHalf)
    {
        var result = new List<Vector2>(rightHalf.Length * 2);
        for (var i = rightHalf.Length - 1; i >= 0; i--) result.Add(rightHalf[i]);
        foreach (var p in rightHalf)
            if (p.X != 0f) result.Add(new Vector2(-p.X, p.Y));
        return result.ToArray();
    }

    public static AircraftDesign Design(string name, string typeText, int price, float originalTurn, float maxTurn,
        MeshBuilder model, Vector2[] outline, Color trail)
        => new(name, typeText, price, originalTurn, maxTurn, model.Build(name), model.BuildSilhouette(name + " (locked)", LockedColor),
            outline, trail);
}
