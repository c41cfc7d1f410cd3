/*
 * Builds the first aircraft of ModelLibrary's list: Create adds body, wings, tail and fittings to
 * one MeshBuilder, then passes it to AircraftParts.Design with an outline and the design's
 * figures. The outline is written by hand, so a change to the wings must be repeated there.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Meshes;

namespace Contrail.Game.Content.Models;

/// <summary>The starter: a white light jet with swept wings, red tips and tail.</summary>
internal static class SwiftAircraft
{
    public static AircraftDesign Create()
    {
        var white = Color.FromHex(0xF4F6FA);
        var red = Color.FromHex(0xE8383D);
        var grey = Color.FromHex(0x59606B);
        var b = new MeshBuilder();
        AircraftParts.Fuselage(b,
            [new(0.10f, -0.88f), new(0.15f, -0.60f), new(0.17f, -0.10f), new(0.16f, 0.30f), new(0.12f, 0.60f), new(0.06f, 0.80f), new(0f, 0.92f)],
            [grey, white, white, white, red, red]);
        // Each pair gives the distance from the centre line where a colour starts, so red covers
        // the wing from x = 0.62 to the tip.
        AircraftParts.Wing(b, [new(0.05f, 0.28f), new(0.82f, -0.12f), new(0.84f, -0.26f), new(0.05f, -0.22f)], -0.02f, 0.05f,
            (0f, white), (0.62f, red));
        // The tailplane, made as a second, smaller and thinner wing.
        AircraftParts.Wing(b, [new(0.04f, -0.62f), new(0.36f, -0.80f), new(0.36f, -0.88f), new(0.04f, -0.86f)], 0.01f, 0.04f,
            (0f, white), (0.26f, red));
        AircraftParts.Fin(b, [new(-0.55f, 0.06f), new(-0.78f, 0.38f), new(-0.90f, 0.38f), new(-0.88f, 0.06f)], 0f, 0.04f, red);
        AircraftParts.Canopy(b, new Vector3(0f, 0.36f, 0.10f), new Vector3(0.08f, 0.20f, 0.08f));
        AircraftParts.Nozzle(b, new Vector3(0f, -0.89f, 0f), 0.07f, Color.FromHex(0xFFB347));
        var outline = AircraftParts.MirrorOutline(
            new(0f, 0.92f), new(0.17f, 0.22f), new(0.82f, -0.12f), new(0.84f, -0.26f), new(0.16f, -0.24f),
            new(0.14f, -0.62f), new(0.36f, -0.80f), new(0.36f, -0.88f), new(0f, -0.90f));
        // The 0 keeps this aircraft free, as ModelLibrary promises for the first in the list.
        return AircraftParts.Design("Swift", "Light jet", 0, 150f, 500f, b, outline, Color.FromHex(0xFFFFFF));
    }
}
