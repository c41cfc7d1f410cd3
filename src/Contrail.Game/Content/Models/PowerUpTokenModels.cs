/*
 * Builds the pickup meshes as a disc with an emblem standing on its +z face. Three of them start
 * from Badge, which returns a builder already holding the disc, and the coin doubler lays its own
 * gold disc instead. Emblem parts are extruded from just above z = 0 and then shifted from a mark,
 * so that the disc stays where it is.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Meshes;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Models;

/// <summary>The four power-up pickups: a white badge with a coloured rim and a raised emblem.</summary>
internal static class PowerUpTokenModels
{
    private static readonly Color BadgeFace = Color.FromHex(0xF7F9FC);

    public static Mesh Shield()
    {
        var blue = Color.FromHex(0x2E86FF);
        var b = Badge(blue);
        Vector2[] shield = [new(-0.22f, 0.24f), new(0.22f, 0.24f), new(0.22f, 0f), new(0.14f, -0.17f), new(0f, -0.28f), new(-0.14f, -0.17f), new(-0.22f, 0f)];
        b.Extrude(shield, 0.03f, 0.10f, blue);
        var inner = new Vector2[shield.Length];
        // Shrinks about the origin, then lifts by 0.01 to recentre: the outline's -0.28 to 0.24
        // becomes about -0.158 to 0.154.
        for (var i = 0; i < shield.Length; i++) inner[i] = shield[i] * 0.6f + new Vector2(0f, 0.01f);
        // Shares the base of the blue shield but ends 0.03 higher, so it shows as a raised panel.
        b.Extrude(inner, 0.03f, 0.13f, Color.FromHex(0x9AD6FF));
        return b.Build("Shield token");
    }

    public static Mesh Boost()
    {
        var orange = Color.FromHex(0xFF7A1A);
        var b = Badge(orange);
        Vector2[] chevron = [new(0f, 0.14f), new(0.26f, -0.10f), new(0.26f, -0.22f), new(0f, 0.02f), new(-0.26f, -0.22f), new(-0.26f, -0.10f)];
        var front = b.Mark;
        b.Extrude(chevron, 0.03f, 0.12f, orange);
        b.Translate(front, new Vector3(0f, 0.12f, 0f));
        // Marked after the first chevron has moved, so only the second shifts down. They end up
        // 0.18 apart and are 0.12 deep, which leaves a gap of 0.06.
        var back = b.Mark;
        b.Extrude(chevron, 0.03f, 0.12f, Color.FromHex(0xFFC93A));
        b.Translate(back, new Vector3(0f, -0.06f, 0f));
        return b.Build("Boost token");
    }

    public static Mesh Magnet()
    {
        var red = Color.FromHex(0xE83A3A);
        var b = Badge(red);
        // One closed outline: down the right arm, round the outer arc, up the left arm, then back
        // along the inner arc. The arc ends at i = 0 and 8 are written by hand, so the loops run
        // from 1 to 7; i = 4 gives the lowest point, (0, -0.26).
        var u = new List<Vector2> { new(0.26f, 0.18f), new(0.26f, 0f) };
        for (var i = 1; i < 8; i++)
        {
            var a = -MathF.PI * i / 8f;
            u.Add(new Vector2(0.26f * DeterministicMath.Cos(a), 0.26f * DeterministicMath.Sin(a)));
        }
        u.Add(new Vector2(-0.26f, 0f));
        u.Add(new Vector2(-0.26f, 0.18f));
        u.Add(new Vector2(-0.12f, 0.18f));
        u.Add(new Vector2(-0.12f, 0f));
        // Counts down so the inner arc runs from left to right and the outline does not cross
        // itself.
        for (var i = 7; i >= 1; i--)
        {
            var a = -MathF.PI * i / 8f;
            u.Add(new Vector2(0.12f * DeterministicMath.Cos(a), 0.12f * DeterministicMath.Sin(a)));
        }
        u.Add(new Vector2(0.12f, 0f));
        u.Add(new Vector2(0.12f, 0.18f));
        var magnet = b.Mark;
        b.Extrude(u.ToArray(), 0.03f, 0.12f, red);
        var silver = Color.FromHex(0xDDE3EA);
        // Caps the arm exactly: 0.19 ± 0.07 spans x from 0.12 to 0.26, and 0.075 ± 0.045 spans z
        // from 0.03 to 0.12.
        b.Box(new Vector3(0.19f, 0.23f, 0.075f), new Vector3(0.14f, 0.10f, 0.09f), silver);
        b.Box(new Vector3(-0.19f, 0.23f, 0.075f), new Vector3(0.14f, 0.10f, 0.09f), silver);
        b.Translate(magnet, new Vector3(0f, -0.02f, 0f));
        return b.Build("Magnet token");
    }

    public static Mesh CoinDoubler()
    {
        var green = Color.FromHex(0x1FAE4B);
        var b = new MeshBuilder();
        ItemModels.Disc(b, 0.47f, 0.39f, 0.06f, 0.035f, ItemModels.LightGold, ItemModels.Gold, ItemModels.DarkGold);
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = b.Mark;
            b.Box(Vector3.Zero, new Vector3(0.06f, 0.28f, 0.07f), green);
            // Turned while still centred on the origin and moved afterwards, so both bars cross at
            // the same point and form the multiplication sign.
            b.RotateZ(bar, angle).Translate(bar, new Vector3(-0.13f, -0.02f, 0.06f));
        }
        // Glyph width, height, stroke and the underside of the middle bar, which runs from m =
        // 0.115 to m + s = 0.175.
        const float w = 0.19f, h = 0.28f, s = 0.06f, m = 0.115f;
        Vector2[] two =
        [
            new(0f, 0f), new(w, 0f), new(w, s), new(s, s), new(s, m), new(w, m), new(w, h),
            new(0f, h), new(0f, h - s), new(w - s, h - s), new(w - s, m + s), new(0f, m + s),
        ];
        var glyph = b.Mark;
        b.Extrude(two, 0.025f, 0.095f, green);
        b.Translate(glyph, new Vector3(0.03f, -0.155f, 0f));
        return b.Build("Coin doubler token");
    }

    /// <summary>A white disc facing +z with a raised rim in the power-up's colour.</summary>
    private static MeshBuilder Badge(Color rim)
    {
        var b = new MeshBuilder();
        ItemModels.Disc(b, 0.47f, 0.39f, 0.06f, 0.035f, rim, BadgeFace, rim.Scaled(0.8f));
        return b;
    }
}
