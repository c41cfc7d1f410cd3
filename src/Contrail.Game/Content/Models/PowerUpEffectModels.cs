/*
 * Builds the meshes shown around an aircraft during a power-up, each method using its own
 * MeshBuilder and sharing no state. Shapes are appended in turn, and a mark taken before a shape
 * lets later calls restyle or move everything from that point on, so the order of calls decides
 * what each one touches. ModelLibrary runs each method once, on first use.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Meshes;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Models;

/// <summary>What surrounds the aircraft while a power-up runs, centred on the aircraft's origin.</summary>
internal static class PowerUpEffectModels
{
    public static Mesh ShieldBubble()
    {
        var b = new MeshBuilder();
        var bubble = b.Mark;
        b.Ellipsoid(Vector3.Zero, new Vector3(1.25f, 1.25f, 0.7f), 6, 14, Color.FromHex(0x8FD8FF));
        b.Soften(bubble, 0.5f).Alpha(bubble, 0.35f);
        var ring = b.Mark;
        // Straddles the bubble's 1.25 radius, from 1.17 to 1.28, so its rim reads as a clear edge.
        b.Washer(1.17f, 1.28f, -0.03f, 0.03f, 28, Color.FromHex(0xCFF1FF));
        b.Glow(ring).Alpha(ring, 0.75f);
        return b.Build("Shield bubble");
    }

    /// <summary>A flame pointing -y whose base sits at y = -0.8, just behind the tail.</summary>
    public static Mesh BoostFlame()
    {
        var b = new MeshBuilder();
        // The outer flame is flatter than the core, so the yellow core shows along its top.
        var outer = b.Mark;
        b.Lathe([new Vector2(0.13f, 0.05f), new Vector2(0.20f, 0f), new Vector2(0f, -1.0f)], 8, Color.FromHex(0xFF6A1A));
        // Must run before the core is added, as the mark would take that in as well. The flame's
        // half-height becomes 0.20 * 0.4 = 0.08, below the core's 0.11.
        b.Scale(outer, new Vector3(1f, 1f, 0.4f)).Alpha(outer, 0.9f);
        b.Lathe([new Vector2(0.07f, 0.08f), new Vector2(0.11f, 0.03f), new Vector2(0f, -0.65f)], 8, Color.FromHex(0xFFE66B));
        b.Glow(outer).Translate(outer, new Vector3(0f, -0.8f, 0f));
        return b.Build("Boost flame");
    }

    public static Mesh MagnetAura()
    {
        var b = new MeshBuilder();
        var inner = b.Mark;
        b.Washer(1.12f, 1.22f, -0.02f, 0.02f, 32, Color.FromHex(0xFF5A7A));
        b.Alpha(inner, 0.6f);
        var outer = b.Mark;
        b.Washer(1.42f, 1.47f, -0.02f, 0.02f, 32, Color.FromHex(0xFF8FA3));
        // Glow from the inner mark covers both rings, while each ring keeps its own alpha.
        b.Alpha(outer, 0.35f).Glow(inner);
        return b.Build("Magnet aura");
    }

    public static Mesh CoinDoublerSparkle()
    {
        var b = new MeshBuilder();
        var sparkle = ItemModels.Star(4, 0.2f, 0.055f);
        for (var i = 0; i < 8; i++)
        {
            var mark = b.Mark;
            b.Extrude(sparkle, -0.02f, 0.02f, i % 2 == 0 ? Color.FromHex(0xFFD23F) : Color.FromHex(0x3DDC84));
            var angle = i * MathF.PI / 4f;
            // Steps of 45 degrees: i = 2 lands at (0, 1.2). The stars are moved, not turned, so
            // they all point the same way.
            b.Translate(mark, new Vector3(1.2f * DeterministicMath.Cos(angle), 1.2f * DeterministicMath.Sin(angle), 0f));
        }
        b.Glow(0);
        return b.Build("Coin doubler sparkle");
    }
}
