/*
 * Draws each pickup template into a small picture with its own software rasteriser, converts the
 * picture to what a given kind of vision would see, and compares the pickups pair by pair. Outline
 * comparison looks only at which pixels are filled, while the seen comparison also counts clear
 * colour differences. Colours stay linear while triangles are drawn and the vision matrix is
 * applied, and become display values just before they are compared. A second test uses a running
 * scene to check that the extra shapes follow the settings.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Game.Settings;

namespace Contrail.Game.Tests.Hazards;

/// <summary>
/// The pickups drawn from above as the colour-blind palette shows them, then seen through simulations of the
/// three dichromacies: every pair must still look different, and their outlines must differ even with no
/// colour at all.
/// </summary>
public class ColourVisionTests
{
    /// <summary>
    /// Pictures are 72 by 72 pixels and cover -1.4 to 1.4 on both axes, about 0.04 units per pixel.
    /// Anything outside that square is not seen.
    /// </summary>
    private const int Side = 72;
    private const float Extent = 1.4f;

    // Machado, Oliveira and Fernandes (2009), full severity, applied to linear RGB.
    private static readonly Dictionary<string, float[]> Simulations = new()
    {
        ["protanopia"] = new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
        ["deuteranopia"] = new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        ["tritanopia"] = new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
        ["typical"] = new[] { 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f },
    };

    [Fact]
    public void Every_pickup_stays_distinct_under_each_dichromacy_and_by_its_outline_alone()
    {
        var h = GameHarness.Start();
        var gm = h.Game;
        var pickups = new (string Name, GameObject Template)[]
        {
            ("coin", gm.coinTemplate!), ("mine", gm.mineTemplate!), ("shield", gm.shieldTemplate!),
            ("boost", gm.boostTemplate!), ("magnet", gm.magnetTemplate!), ("coin doubler", gm.coinDoublerTemplate!),
        };
        // Render reads the templates' components directly, so the palette shape is drawn whether
        // or not the setting is on.
        var pictures = pickups.Select(p => Render(p.Template)).ToArray();
        for (int a = 0; a < pickups.Length; a++)
        {
            // Starting at a + 1 takes each pair once: six pickups give 15 pairs.
            for (int b = a + 1; b < pickups.Length; b++)
            {
                string pair = $"{pickups[a].Name} and {pickups[b].Name}";
                // The outline does not depend on colour, so it is measured once per pair and not
                // per vision.
                float outline = MaskDifference(pictures[a], pictures[b]);
                Assert.True(outline >= 0.12f, $"{pair}: outlines differ on only {outline:P0} of their area");
                // The typical entry is the identity matrix, which holds normal vision to the same
                // limit. Rows of the other matrices add up to about 1, so greys stay as they are.
                foreach (var (vision, matrix) in Simulations)
                {
                    float seen = SeenDifference(Simulate(pictures[a], matrix), Simulate(pictures[b], matrix));
                    Assert.True(seen >= 0.3f, $"{pair} under {vision}: only {seen:P0} of the picture looks different");
                }
            }
        }
    }

    [Fact]
    public void A_pickup_in_play_shows_its_palette_shape_only_while_the_palette_is_on()
    {
        var h = GameHarness.Start(startAtOnce: true);
        var shield = h.World.Instantiate(h.Game.shieldTemplate!, new Vector3(5f, 5f, 0f), Quaternion.Identity);
        // The shape's state is settled during a frame, so a step is needed after creating an
        // object or changing a setting before it is checked.
        h.Step();
        var shape = shield.Transform.Find("Palette Shape")!.GameObject.GetComponent<ShapeRenderer>()!;
        Assert.False(shape.Enabled);
        SettingsManager.Instance!.SetColourBlindPalette(true);
        h.Step();
        Assert.True(shape.Enabled);
        var mine = h.World.Instantiate(h.Game.mineTemplate!, new Vector3(-5f, 5f, 0f), Quaternion.Identity);
        SettingsManager.Instance.SetHazardOutlines(true);
        h.Step();
        Assert.True(mine.Transform.Find("Hazard Outline")!.GameObject.GetComponent<ShapeRenderer>()!.Enabled);
    }

    /// <summary>Colours (linear RGB, alpha 0 for empty) seen straight down the z axis.</summary>
    private static Vector4[] Render(GameObject template)
    {
        var picture = new Vector4[Side * Side];
        var depth = new float[Side * Side];
        // Starts below any real depth, so the first thing drawn on a pixel always wins.
        Array.Fill(depth, float.NegativeInfinity);
        var backing = template.Transform.Find("Palette Shape")!.GameObject.GetComponent<ShapeRenderer>()!;
        for (int i = 0; i < picture.Length; i++)
        {
            var p = Point(i);
            if (InShape(backing, p))
            {
                picture[i] = Linear(backing.Color);
                // Puts the backing shape far behind, so model triangles with a mean z above -10
                // cover it and it shows only around them.
                depth[i] = -10f;
            }
        }
        var mesh = template.Transform.Find("Model")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            // Vertices are stored as three in a row per triangle, without an index list.
            var v0 = mesh.Vertices[t * 3];
            var v1 = mesh.Vertices[t * 3 + 1];
            var v2 = mesh.Vertices[t * 3 + 2];
            // One mean depth serves the whole triangle, and larger z is nearer to the viewer. The
            // colour likewise comes from the first corner alone.
            float z = (v0.Z + v1.Z + v2.Z) / 3f;
            var c = Linear(mesh.Colors[t * 3]);
            for (int i = 0; i < picture.Length; i++)
            {
                // At equal depth the triangle drawn earlier stays. Testing depth first also spares
                // the costlier triangle test.
                if (z <= depth[i] || !InTriangle(Point(i), v0, v1, v2)) continue;
                depth[i] = z;
                picture[i] = c;
            }
        }
        return picture;
    }

    /// <summary>
    /// Gives the centre of pixel i, counted row by row. Pixel 0 lies at about -1.38 on both axes,
    /// and pixel 72 starts the next row at y of about -1.34.
    /// </summary>
    private static Vector2 Point(int i) =>
        new((i % Side + 0.5f) / Side * 2f * Extent - Extent, (i / Side + 0.5f) / Side * 2f * Extent - Extent);

    /// <summary>
    /// The shape is taken to be centred on the origin, with Size.X as its diameter. For a ring,
    /// thickness is a share of the radius: radius 1 and thickness 0.25 fill the band from 0.75 to
    /// 1.
    /// </summary>
    private static bool InShape(ShapeRenderer s, Vector2 p)
    {
        float r = s.Size.X * 0.5f;
        switch (s.Kind)
        {
            case ShapeKind.Circle: return p.Length() <= r;
            case ShapeKind.Ring: return p.Length() <= r && p.Length() >= r * (1f - s.Thickness);
            default:
                var pts = s.Points!;
                // Splits the polygon into a fan from its first point, so four points give
                // triangles 0-1-2 and 0-2-3. This fits convex outlines; fewer than three points
                // fill nothing.
                for (int i = 1; i + 1 < pts.Length; i++)
                {
                    if (InTriangle(p, new Vector3(pts[0], 0f), new Vector3(pts[i], 0f), new Vector3(pts[i + 1], 0f))) return true;
                }
                return false;
        }
    }

    /// <summary>
    /// A point is inside when it lies on the same side of all three edges. Accepting either sign
    /// makes the winding irrelevant, and a point exactly on an edge counts as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>
    /// Positive when p lies to the left of the line from a to b, zero on it. Only x and y count,
    /// which is what makes the view straight down z.
    /// </summary>
    private static float Cross(Vector2 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector4 Linear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B), 1f);

    /// <summary>
    /// The standard sRGB decoding: a straight line near black and a power curve above it. ToDisplay
    /// is its inverse.
    /// </summary>
    private static float ToLinear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static float ToDisplay(float v)
    {
        // The vision matrices have negative factors and some above 1, so results can leave the
        // displayable range. Pure blue under protanopia gives a red of about -0.2, which becomes
        // 0.
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1f / 2.4f) - 0.055f;
    }

    /// <summary>What a viewer with that vision sees, back in display colours.</summary>
    private static Vector4[] Simulate(Vector4[] picture, float[] m) => picture.Select(c => c.W == 0f ? c : new Vector4(
        ToDisplay(m[0] * c.X + m[1] * c.Y + m[2] * c.Z),
        ToDisplay(m[3] * c.X + m[4] * c.Y + m[5] * c.Z),
        ToDisplay(m[6] * c.X + m[7] * c.Y + m[8] * c.Z), 1f)).ToArray();

    /// <summary>The share of the two pictures' joint area where only one of them has something.</summary>
    private static float MaskDifference(Vector4[] a, Vector4[] b)
    {
        int union = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            bool ia = a[i].W > 0f, ib = b[i].W > 0f;
            if (ia || ib) union++;
            if (ia != ib) either++;
        }
        // With 100 pixels filled in either picture and 12 in just one, the result is 0.12, the
        // least the test accepts. Two empty pictures give 0 and so fail.
        return union == 0 ? 0f : (float)either / union;
    }

    /// <summary>The share of the joint area where the two look different: empty against drawn, or clearly apart in colour.</summary>
    private static float SeenDifference(Vector4[] a, Vector4[] b)
    {
        int union = 0, apart = 0;
        for (int i = 0; i < a.Length; i++)
        {
            bool ia = a[i].W > 0f, ib = b[i].W > 0f;
            // Pixels empty in both are left out, so the blank margin does not dilute the share.
            if (!ia && !ib) continue;
            union++;
            // The distance is taken over all three display channels: 0.1 in one channel is not
            // enough, but 0.1 in each adds up to about 0.17 and counts.
            if (ia != ib || Vector3.Distance(new Vector3(a[i].X, a[i].Y, a[i].Z), new Vector3(b[i].X, b[i].Y, b[i].Z)) > 0.15f) apart++;
        }
        return union == 0 ? 0f : (float)apart / union;
    }
}
