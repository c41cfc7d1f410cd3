/*
 * Makes the three missile designs, each from a lathed body, fins, an exhaust nozzle and a collider
 * outline. Each factory method fills its own MeshBuilder; Dart and Hunter get their fins from
 * TailFins, while Phantom adds strakes and a single fin itself. Outlines and exhaust points are
 * plain numbers beside the mesh, so a change of shape has to be repeated in them.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Meshes;

namespace Contrail.Game.Content.Models;

/// <summary>The missile kinds, from the plain red-nosed dart to the long violet phantom.</summary>
internal static class MissileModels
{
    /// <summary>
    /// The order follows Kind, so a design's index in the array equals its Kind: 0, 1, 2.
    /// </summary>
    public static MissileDesign[] CreateAll() => [Dart(), Hunter(), Phantom()];

    private static MissileDesign Dart()
    {
        var white = Color.FromHex(0xF2F4F7);
        var red = Color.FromHex(0xE53935);
        var grey = Color.FromHex(0x5A6270);
        var exhaust = Color.FromHex(0xFFB347);
        var b = new MeshBuilder();
        b.Lathe([new(0.06f, -0.50f), new(0.075f, -0.45f), new(0.075f, 0.22f), new(0.06f, 0.34f), new(0.03f, 0.44f), new(0f, 0.50f)], 8,
            [grey, white, red, red, red]);
        TailFins(b, 0.075f, -0.22f, -0.48f, 0.20f, red);
        AircraftParts.Nozzle(b, new Vector3(0f, -0.50f, 0f), 0.05f, exhaust);
        var outline = AircraftParts.MirrorOutline(new(0f, 0.50f), new(0.075f, 0.22f), new(0.075f, -0.22f), new(0.20f, -0.42f), new(0.20f, -0.50f));
        return new MissileDesign(0, "Dart", b.Build("Missile Dart"), outline, 0.14f, new Vector2(0f, -0.52f), exhaust);
    }

    private static MissileDesign Hunter()
    {
        var orange = Color.FromHex(0xFF8A1C);
        var yellow = Color.FromHex(0xFFD54A);
        var dark = Color.FromHex(0x3A3F4B);
        var exhaust = Color.FromHex(0xFF6A1A);
        var b = new MeshBuilder();
        b.Lathe([new(0.07f, -0.575f), new(0.09f, -0.52f), new(0.09f, 0.05f), new(0.09f, 0.25f), new(0.07f, 0.40f), new(0.035f, 0.52f), new(0f, 0.575f)], 8,
            [dark, orange, dark, orange, yellow, yellow]);
        TailFins(b, 0.09f, -0.20f, -0.55f, 0.26f, dark);
        // A second, smaller cross sits ahead of the tail fins; its swept tip starts at y 0.156,
        // which the outline rounds to 0.16.
        TailFins(b, 0.09f, 0.24f, 0.10f, 0.16f, orange);
        AircraftParts.Nozzle(b, new Vector3(0f, -0.575f, 0f), 0.06f, exhaust);
        var outline = AircraftParts.MirrorOutline(new(0f, 0.575f), new(0.09f, 0.24f), new(0.16f, 0.16f), new(0.16f, 0.10f),
            new(0.09f, 0.10f), new(0.09f, -0.20f), new(0.26f, -0.41f), new(0.26f, -0.55f), new(0f, -0.58f));
        return new MissileDesign(1, "Hunter", b.Build("Missile Hunter"), outline, 0.17f, new Vector2(0f, -0.60f), exhaust);
    }

    private static MissileDesign Phantom()
    {
        var violet = Color.FromHex(0x8E44FF);
        var deep = Color.FromHex(0x4B1F9E);
        var pink = Color.FromHex(0xFF5FE0);
        var exhaust = Color.FromHex(0xD36BFF);
        var b = new MeshBuilder();
        b.Lathe([new(0.08f, -0.65f), new(0.10f, -0.58f), new(0.10f, 0.20f), new(0.07f, 0.45f), new(0f, 0.65f)], 6,
            [deep, violet, violet, deep]);
        var tip = b.Mark;
        b.Ellipsoid(new Vector3(0f, 0.50f, 0f), new Vector3(0.05f, 0.10f, 0.05f), 3, 6, pink);
        // Applied before the strakes are added, so the glow reaches the tip and not them.
        b.Glow(tip);
        var strakes = b.Mark;
        b.Extrude([new(0.05f, 0.15f), new(0.30f, -0.45f), new(0.30f, -0.62f), new(0.05f, -0.55f)], -0.02f, 0.02f, deep, violet);
        b.MirrorX(strakes);
        AircraftParts.Fin(b, [new(-0.30f, 0.06f), new(-0.55f, 0.22f), new(-0.65f, 0.22f), new(-0.62f, 0.06f)], 0f, 0.03f, pink);
        AircraftParts.Nozzle(b, new Vector3(0f, -0.65f, 0f), 0.07f, exhaust);
        const float scale = 0.93f;
        // Mark 0 takes in everything added so far, so this has to follow the last part. The
        // outline and exhaust point get the same factor below, or they would no longer fit the
        // mesh: the nose moves from 0.65 to 0.6045.
        b.Scale(0, new Vector3(scale));
        var outline = AircraftParts.MirrorOutline(new(0f, 0.65f), new(0.07f, 0.45f), new(0.10f, 0.20f), new(0.10f, 0.03f),
            new(0.30f, -0.45f), new(0.30f, -0.62f), new(0.10f, -0.65f));
        for (var i = 0; i < outline.Length; i++) outline[i] *= scale;
        return new MissileDesign(2, "Phantom", b.Build("Missile Phantom"), outline, 0.18f, new Vector2(0f, -0.68f) * scale, exhaust);
    }

    /// <summary>Four fins in a cross, from <paramref name="yFront"/> back to <paramref name="yBack"/>, reaching <paramref name="span"/>.</summary>
    private static void TailFins(MeshBuilder b, float bodyRadius, float yFront, float yBack, float span, Color color)
    {
        var sweep = (yFront - yBack) * 0.6f;
        // The root starts at 0.6 of the body radius, inside the body, so no gap opens. For the
        // Hunter's tail, -0.20 to -0.55 gives a sweep of 0.21 and a tip edge from -0.41 to -0.55.
        Vector2[] fin = [new(bodyRadius * 0.6f, yFront), new(span, yFront - sweep), new(span, yBack), new(bodyRadius * 0.6f, yBack)];
        AircraftParts.Wing(b, fin, 0f, 0.025f, (0f, color));
        // Wing already mirrors, so each call adds two fins; the second pair is marked apart and
        // turned upright about the nose axis.
        var up = b.Mark;
        AircraftParts.Wing(b, fin, 0f, 0.025f, (0f, color));
        b.RotateY(up, 90f);
    }
}
