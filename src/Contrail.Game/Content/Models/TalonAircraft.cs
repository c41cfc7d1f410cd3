/*
 * Builds one aircraft design: Create adds the body, three pairs of wing surfaces, two fins and the
 * fittings to one MeshBuilder, then passes it to AircraftParts.Design with an outline and the
 * design's figures. The outline repeats wing and tail corners as plain numbers, so both must be
 * edited together.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Meshes;

namespace Contrail.Game.Content.Models;

/// <summary>A slate fighter whose wings sweep forward, with orange tips, canards and twin fins.</summary>
internal static class TalonAircraft
{
    public static AircraftDesign Create()
    {
        var slate = Color.FromHex(0x55698C);
        var dark = Color.FromHex(0x34425C);
        var orange = Color.FromHex(0xFF7A1A);
        var b = new MeshBuilder();
        AircraftParts.Fuselage(b,
            [new(0.11f, -0.98f), new(0.16f, -0.60f), new(0.17f, -0.10f), new(0.14f, 0.40f), new(0.08f, 0.75f), new(0f, 1.02f)],
            [dark, slate, slate, slate, orange]);
        // The tip lies ahead of the root, with the leading edge rising from y = 0 to 0.25, which
        // gives the forward sweep.
        AircraftParts.Wing(b, [new(0.05f, 0f), new(0.85f, 0.25f), new(0.85f, 0.12f), new(0.05f, -0.45f)], -0.01f, 0.05f,
            (0f, slate), (0.68f, orange));
        AircraftParts.Wing(b, [new(0.05f, 0.60f), new(0.30f, 0.47f), new(0.30f, 0.42f), new(0.05f, 0.40f)], 0.02f, 0.03f, (0f, dark));
        AircraftParts.Wing(b, [new(0.05f, -0.70f), new(0.42f, -0.85f), new(0.42f, -0.95f), new(0.05f, -0.95f)], 0f, 0.04f,
            (0f, slate), (0.30f, orange));
        // The two fins differ only in the sign of x, so a change to one profile belongs in both;
        // 0.12 keeps them on the body, about 0.16 wide to each side here.
        AircraftParts.Fin(b, [new(-0.55f, 0.06f), new(-0.80f, 0.34f), new(-0.92f, 0.34f), new(-0.90f, 0.06f)], 0.12f, 0.035f, dark);
        AircraftParts.Fin(b, [new(-0.55f, 0.06f), new(-0.80f, 0.34f), new(-0.92f, 0.34f), new(-0.90f, 0.06f)], -0.12f, 0.035f, dark);
        AircraftParts.Canopy(b, new Vector3(0f, 0.48f, 0.09f), new Vector3(0.07f, 0.20f, 0.08f), Color.FromHex(0xF2B33D));
        AircraftParts.Nozzle(b, new Vector3(0f, -0.99f, 0f), 0.08f, Color.FromHex(0xFF8A3D));
        // The points at x = 0.17 are where the main wing meets the body: its leading edge is at
        // 0.12 * 0.25 / 0.80, about 0.04, there.
        var outline = AircraftParts.MirrorOutline(
            new(0f, 1.02f), new(0.17f, 0.04f), new(0.85f, 0.25f), new(0.85f, 0.12f), new(0.17f, -0.36f),
            new(0.16f, -0.72f), new(0.42f, -0.85f), new(0.42f, -0.95f), new(0f, -0.98f));
        return AircraftParts.Design("Talon", "Forward-swept fighter", 500, 180f, 560f, b, outline, Color.FromHex(0xFFC58A));
    }
}
