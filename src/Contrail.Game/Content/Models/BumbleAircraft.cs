/*
 * Builds the Bumble's mesh piece by piece in one MeshBuilder and hands it, with a collider outline
 * written out by hand, to AircraftParts.Design. The outline is not derived from the mesh, so a
 * change to the wing or tail must be repeated in it.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Meshes;

namespace Contrail.Game.Content.Models;

/// <summary>A chunky striped cargo plane: high straight wing, four engines and a T-tail.</summary>
internal static class BumbleAircraft
{
    public static AircraftDesign Create()
    {
        var yellow = Color.FromHex(0xFFC933);
        var dark = Color.FromHex(0x33312E);
        var grey = Color.FromHex(0x6C7079);
        var b = new MeshBuilder();
        AircraftParts.Fuselage(b,
            [new(0.14f, -1.05f), new(0.22f, -0.75f), new(0.26f, -0.35f), new(0.26f, 0.45f), new(0.20f, 0.80f), new(0.10f, 0.98f), new(0f, 1.05f)],
            [yellow, dark, yellow, dark, yellow, yellow], 0.9f);
        AircraftParts.Wing(b, [new(0f, 0.30f), new(1.1f, 0.22f), new(1.1f, 0.02f), new(0f, -0.14f)], 0.17f, 0.06f,
            (0f, yellow), (0.95f, dark));
        foreach (var x in new[] { 0.45f, 0.80f })
        {
            // Marked before the engine is added, so the shift and the mirroring apply to this
            // engine and not to the fuselage or wing; two x positions give four engines.
            var engine = b.Mark;
            b.Lathe([new Vector2(0.05f, -0.05f), new Vector2(0.075f, 0.05f), new Vector2(0.075f, 0.40f), new Vector2(0.06f, 0.46f)], 8, [grey, grey, dark]);
            b.Translate(engine, new Vector3(x, 0f, 0.10f)).MirrorX(engine);
        }
        AircraftParts.Fin(b, [new(-0.55f, 0.15f), new(-0.88f, 0.55f), new(-1.02f, 0.55f), new(-1.02f, 0.15f)], 0f, 0.05f, yellow);
        // At height 0.56 with thickness 0.04 the slab reaches down to 0.54, so it overlaps the fin
        // top at 0.55.
        AircraftParts.Wing(b, [new(0f, -0.80f), new(0.5f, -1.0f), new(0.5f, -1.05f), new(0f, -1.05f)], 0.56f, 0.04f,
            (0f, yellow), (0.40f, dark));
        AircraftParts.Canopy(b, new Vector3(0f, 0.74f, 0.15f), new Vector3(0.15f, 0.12f, 0.10f));
        var outline = AircraftParts.MirrorOutline(
            new(0.12f, 1.0f), new(0.26f, 0.30f), new(1.1f, 0.22f), new(1.1f, 0.02f), new(0.26f, -0.10f),
            new(0.22f, -0.84f), new(0.5f, -1.0f), new(0.5f, -1.05f));
        return AircraftParts.Design("Bumble", "Cargo hauler", 800, 130f, 470f, b, outline, Color.FromHex(0xFFE9A0));
    }
}
