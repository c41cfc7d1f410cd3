/*
 * Builds one aircraft design: Create adds body, wing, fin, canopy and nozzle to one MeshBuilder,
 * then passes it to AircraftParts.Design with a matching outline and the design's figures.
 * ModelLibrary runs it when its aircraft list is first read.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Meshes;

namespace Contrail.Game.Content.Models;

/// <summary>A teal delta wing with orange tips and a tall fin.</summary>
internal static class StingrayAircraft
{
    public static AircraftDesign Create()
    {
        var teal = Color.FromHex(0x22B5C4);
        var deep = Color.FromHex(0x137C8C);
        var orange = Color.FromHex(0xFF9A2E);
        var white = Color.FromHex(0xF2F5F8);
        var b = new MeshBuilder();
        // Points are (radius, y) from tail to nose, with one colour for each section between
        // neighbours: six points, five colours.
        AircraftParts.Fuselage(b,
            [new(0.10f, -0.95f), new(0.14f, -0.60f), new(0.15f, 0f), new(0.12f, 0.45f), new(0.07f, 0.75f), new(0f, 1.0f)],
            [deep, teal, teal, white, white]);
        AircraftParts.Wing(b, [new(0.05f, 0.45f), new(0.78f, -0.78f), new(0.78f, -0.86f), new(0.05f, -0.86f)], -0.01f, 0.06f,
            (0f, teal), (0.36f, deep), (0.58f, orange));
        AircraftParts.Fin(b, [new(-0.40f, 0.08f), new(-0.82f, 0.42f), new(-0.95f, 0.42f), new(-0.92f, 0.08f)], 0f, 0.04f, deep);
        AircraftParts.Canopy(b, new Vector3(0f, 0.38f, 0.09f), new Vector3(0.075f, 0.22f, 0.08f));
        AircraftParts.Nozzle(b, new Vector3(0f, -0.96f, 0f), 0.07f, Color.FromHex(0x7FF3FF));
        // Right half only; (0.15, 0.28) is where the wing's leading edge leaves the body, so move
        // it when either changes.
        var outline = AircraftParts.MirrorOutline(
            new(0f, 1.0f), new(0.10f, 0.60f), new(0.15f, 0.28f), new(0.78f, -0.78f), new(0.78f, -0.86f),
            new(0.10f, -0.88f), new(0f, -0.95f));
        return AircraftParts.Design("Stingray", "Delta wing", 150, 160f, 520f, b, outline, Color.FromHex(0x9FF6FF));
    }
}
