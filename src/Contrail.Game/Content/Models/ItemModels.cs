using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Meshes;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Models;

/// <summary>The coin (a gold disc facing +z with a raised rim and star) and the spiked mine.</summary>
internal static class ItemModels
{
    public static readonly Color Gold = Color.FromHex(0xFFC21A);
    public static readonly Color LightGold = Color.FromHex(0xFFDD55);
    public static readonly Color DarkGold = Color.FromHex(0xD98E0B);

    public static Mesh Coin()
    {
        var b = new MeshBuilder();
        Disc(b, 0.45f, 0.36f, 0.06f, 0.035f, LightGold, Gold, DarkGold);
        var star = Star(5, 0.20f, 0.09f);
        b.Extrude(star, 0.02f, 0.055f, LightGold);
        b.Extrude(star, -0.055f, -0.02f, LightGold);
        return b.Build("Coin");
    }

    public static Mesh Mine()
    {
        var body = Color.FromHex(0x3B4150);
        var metal = Color.FromHex(0x9AA3B2);
        var red = Color.FromHex(0xFF2D2D);
        var b = new MeshBuilder();
        b.Ellipsoid(Vector3.Zero, new Vector3(0.30f), 6, 10, body);
        for (var i = 0; i < 8; i++) Spike(b, 0f, i * 45f, metal);
        for (var i = 0; i < 4; i++) Spike(b, 50f, 22.5f + i * 90f, metal);
        b.Washer(0.27f, 0.315f, -0.03f, 0.03f, 16, Color.FromHex(0xB3261E));
        var lamp = b.Mark;
        b.Ellipsoid(new Vector3(0f, 0f, 0.29f), new Vector3(0.08f, 0.08f, 0.06f), 3, 8, red);
        b.Glow(lamp);
        return b.Build("Mine");
    }

    /// <summary>
    /// A disc facing +z with a raised rim: <paramref name="rim"/> and <paramref name="face"/> are half-thicknesses.
    /// </summary>
    public static void Disc(MeshBuilder b, float radius, float innerRadius, float rim, float face, Color rimColor, Color faceColor, Color edgeColor)
    {
        var mark = b.Mark;
        b.Lathe([
                new(0f, -face), new(innerRadius, -face), new(innerRadius, -rim), new(radius, -rim),
                new(radius, rim), new(innerRadius, rim), new(innerRadius, face), new(0f, face),
            ], 16,
            [faceColor, rimColor, rimColor, edgeColor, rimColor, rimColor, faceColor]);
        b.RotateX(mark, 90f);
    }

    /// <summary>A star outline with <paramref name="points"/> tips, pointing +y.</summary>
    public static Vector2[] Star(int points, float outer, float inner)
    {
        var star = new Vector2[points * 2];
        for (var i = 0; i < star.Length; i++)
        {
            var angle = MathF.PI / 2f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            star[i] = new Vector2(r * DeterministicMath.Cos(angle), r * DeterministicMath.Sin(angle));
        }
        return star;
    }

    /// <summary>A cone standing out of the mine, raised <paramref name="elevation"/> degrees and turned <paramref name="azimuth"/> from +x.</summary>
    private static void Spike(MeshBuilder b, float elevation, float azimuth, Color color)
    {
        var mark = b.Mark;
        b.Cone(0.06f, 0.22f, 6, color);
        b.Translate(mark, new Vector3(0f, 0.24f, 0f)).RotateX(mark, elevation).RotateZ(mark, azimuth - 90f);
    }
}
