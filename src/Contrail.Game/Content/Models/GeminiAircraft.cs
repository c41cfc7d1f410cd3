/*
 * Assembles the Gemini in one MeshBuilder and passes it to AircraftParts.Design with a collider
 * outline written out by hand. The boom is made once on the right and mirrored, the wing is
 * mirrored inside AircraftParts.Wing, and the fins are placed once per side. Moving the booms from
 * x 0.40 means moving the fins, the tailplane ends and the outline too.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Meshes;

namespace Contrail.Game.Content.Models;

/// <summary>A yellow twin-boom patrol plane: a short pod, a long straight wing and a tailplane between the booms.</summary>
internal static class GeminiAircraft
{
    public static AircraftDesign Create()
    {
        var yellow = Color.FromHex(0xFFD23F);
        var green = Color.FromHex(0x33A852);
        var white = Color.FromHex(0xF4F6F0);
        var b = new MeshBuilder();
        AircraftParts.Fuselage(b,
            [new(0.10f, -0.36f), new(0.17f, -0.20f), new(0.18f, 0.30f), new(0.12f, 0.60f), new(0f, 0.80f)],
            [green, yellow, yellow, yellow]);
        var boom = b.Mark;
        AircraftParts.Fuselage(b,
            [new(0.05f, -0.88f), new(0.07f, -0.60f), new(0.07f, 0.20f), new(0.04f, 0.32f), new(0f, 0.36f)],
            [yellow], 1f, 8, 0.40f);
        // Mirrors what was added since the boom mark, so it must come before the wing, which is
        // already two-sided.
        b.MirrorX(boom);
        AircraftParts.Wing(b, [new(0f, 0.26f), new(1.0f, 0.18f), new(1.0f, 0f), new(0f, -0.06f)], 0.02f, 0.05f,
            (0f, white), (0.78f, green));
        AircraftParts.Plate(b, [new(-0.46f, -0.72f), new(0.46f, -0.72f), new(0.46f, -0.86f), new(-0.46f, -0.86f)], 0.02f, 0.04f, green);
        AircraftParts.Fin(b, [new(-0.60f, 0.04f), new(-0.78f, 0.32f), new(-0.88f, 0.32f), new(-0.88f, 0.04f)], 0.40f, 0.035f, green);
        AircraftParts.Fin(b, [new(-0.60f, 0.04f), new(-0.78f, 0.32f), new(-0.88f, 0.32f), new(-0.88f, 0.04f)], -0.40f, 0.035f, green);
        AircraftParts.Canopy(b, new Vector3(0f, 0.42f, 0.10f), new Vector3(0.09f, 0.18f, 0.09f));
        AircraftParts.Nozzle(b, new Vector3(0f, -0.37f, 0f), 0.07f, Color.FromHex(0xFFB347));
        // The first and last points lie on the axis and are not doubled, so nine points give
        // sixteen. The corners at x 0.32 leave a notch between pod and boom.
        var outline = AircraftParts.MirrorOutline(
            new(0f, 0.80f), new(0.18f, 0.26f), new(1.0f, 0.18f), new(1.0f, 0f), new(0.46f, -0.05f),
            new(0.46f, -0.88f), new(0.32f, -0.88f), new(0.32f, -0.08f), new(0f, -0.38f));
        return AircraftParts.Design("Gemini", "Twin-boom patrol", 300, 170f, 540f, b, outline, Color.FromHex(0xFFF3A6));
    }
}
