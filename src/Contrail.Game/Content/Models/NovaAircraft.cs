/*
 * Builds one aircraft design in a single pass: Create fills one MeshBuilder part by part, then
 * passes it to AircraftParts.Design with a hand-written outline and the design's figures.
 * ModelLibrary runs it when its aircraft list is first read and puts the result last. Side parts
 * are drawn on the right only and mirrored from a mark taken just before them.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Meshes;

namespace Contrail.Game.Content.Models;

/// <summary>A violet star racer: an arrowhead wing with notched trailing edges, tip fins and cyan engines.</summary>
internal static class NovaAircraft
{
    public static AircraftDesign Create()
    {
        var violet = Color.FromHex(0x7B4DFF);
        var deep = Color.FromHex(0x4A2A9E);
        var magenta = Color.FromHex(0xFF4FD8);
        var cyan = Color.FromHex(0x5CF6FF);
        var b = new MeshBuilder();
        AircraftParts.Fuselage(b,
            [new(0.10f, -0.85f), new(0.15f, -0.50f), new(0.15f, 0.20f), new(0.09f, 0.60f), new(0f, 0.98f)],
            [deep, deep, violet, magenta], 0.9f, 6);
        var wing = b.Mark;
        b.Extrude([new(0.05f, 0.70f), new(0.90f, -0.45f), new(0.90f, -0.62f), new(0.60f, -0.45f), new(0.40f, -0.80f), new(0.05f, -0.60f)],
            -0.035f, 0.035f, violet, deep);
        b.MirrorX(wing);
        // A new mark keeps the wing, which is already mirrored, out of the second MirrorX.
        var tips = b.Mark;
        b.Extrude([new(0.62f, -0.08f), new(0.90f, -0.45f), new(0.90f, -0.55f), new(0.62f, -0.22f)], -0.03f, 0.05f, magenta);
        b.MirrorX(tips);
        // Profile points are (y, z); x comes separately, 0.88 being just inside the wing tip at
        // 0.90.
        AircraftParts.Fin(b, [new(-0.20f, 0.03f), new(-0.48f, 0.30f), new(-0.60f, 0.30f), new(-0.60f, 0.03f)], 0.88f, 0.035f, magenta);
        AircraftParts.Fin(b, [new(-0.20f, 0.03f), new(-0.48f, 0.30f), new(-0.60f, 0.30f), new(-0.60f, 0.03f)], -0.88f, 0.035f, magenta);
        AircraftParts.Canopy(b, new Vector3(0f, 0.30f, 0.10f), new Vector3(0.07f, 0.24f, 0.08f), Color.FromHex(0x3FD8F0));
        AircraftParts.Nozzle(b, new Vector3(0f, -0.86f, 0f), 0.08f, cyan);
        // Marked after the nozzle, so the centre-line nozzle is not mirrored too.
        var engines = b.Mark;
        b.Box(new Vector3(0.40f, -0.76f, 0f), new Vector3(0.12f, 0.08f, 0.05f), cyan);
        b.Glow(engines).MirrorX(engines);
        // Right half only, nose to tail, and to be kept in step with the parts above: the wing's
        // leading edge passes x = 0.15 at y = 0.70 - 0.10 * 1.15 / 0.85, about 0.56.
        var outline = AircraftParts.MirrorOutline(
            new(0f, 0.98f), new(0.15f, 0.56f), new(0.90f, -0.45f), new(0.90f, -0.62f), new(0.60f, -0.45f),
            new(0.40f, -0.80f), new(0.12f, -0.62f), new(0.10f, -0.85f), new(0f, -0.85f));
        return AircraftParts.Design("Nova", "Star racer", 1200, 190f, 600f, b, outline, Color.FromHex(0xE7A8FF));
    }
}
