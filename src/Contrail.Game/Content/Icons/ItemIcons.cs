/*
 * Paints the multi-coloured icons as stacks of shapes on the IconCanvas passed in. Unlike the
 * button glyphs, nothing is erased: depth comes from order alone, with later shapes covering
 * earlier ones, so moving a call changes what is visible. CoinDisc is the common base of both coin
 * icons, and Tilt and TiltAll let the missile be laid out upright and turned as it is painted.
 * Stars come from GlyphIcons.StarPoints.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Icons;

/// <summary>Coloured icons of the game's things (coin, power-ups, rewards) and the joystick, on a 100-unit square.</summary>
internal static class ItemIcons
{
    private static readonly Color Gold = Color.FromHex(0xFFC21A);
    private static readonly Color LightGold = Color.FromHex(0xFFE27A);
    private static readonly Color DarkGold = Color.FromHex(0xD98E0B);
    private static readonly Color Green = Color.FromHex(0x1FAE4B);
    /// <summary>
    /// Centre of the design square, and the pivot for shrinking the shield and tilting the missile.
    /// </summary>
    private static readonly Vector2 Middle = new(50, 50);

    public static void Coin(IconCanvas c)
    {
        CoinDisc(c);
        // Centred at 52 so that the star, which reaches 20 up but only about 16 down, looks
        // centred on the disc.
        c.FillPolygon(GlyphIcons.StarPoints(new Vector2(50, 52), 20, 9, 5), LightGold);
    }

    public static void CoinDoubler(IconCanvas c)
    {
        CoinDisc(c);
        c.StrokeLine(new Vector2(22, 40), new Vector2(42, 62), 8, Green);
        c.StrokeLine(new Vector2(42, 40), new Vector2(22, 62), 8, Green);
        var arcCenter = new Vector2(64, 41);
        c.StrokeArc(arcCenter, 10, 7, 200, 190, Green);
        // The arc above ends at 200 + 190 = 390, which is 30 degrees. The polyline starts at that
        // point, about (72.7, 46), to join the curve of the 2 to its stroke, so this angle must
        // change along with the arc.
        var end = 30f * MathF.PI / 180f;
        c.StrokePolyline([arcCenter + 10 * new Vector2(DeterministicMath.Cos(end), DeterministicMath.Sin(end)), new(54, 64), new(77, 64)], 7, Green);
    }

    public static void Trophy(IconCanvas c)
    {
        // The handles are half circles: 90 to 270 bulges left, -90 to 90 bulges right.
        c.StrokeArc(new Vector2(26, 36), 12, 7, 90, 180, DarkGold);
        c.StrokeArc(new Vector2(74, 36), 12, 7, -90, 180, DarkGold);
        c.FillPolygon([new(24, 16), new(76, 16), new(72, 46), new(60, 60), new(40, 60), new(28, 46)], Gold);
        c.FillRoundedRect(new Vector2(44, 58), new Vector2(56, 76), 2, DarkGold);
        c.FillRoundedRect(new Vector2(30, 74), new Vector2(70, 88), 4, Gold);
        c.FillPolygon(GlyphIcons.StarPoints(new Vector2(50, 35), 11, 5, 5), LightGold);
    }

    /// <summary>The leaderboard: three steps, the winner's highest, under a star.</summary>
    public static void Podium(IconCanvas c)
    {
        c.FillRoundedRect(new Vector2(10, 54), new Vector2(37, 90), 3, Color.FromHex(0xC9D3DD));
        c.FillRoundedRect(new Vector2(63, 64), new Vector2(90, 90), 3, Color.FromHex(0xD88A4B));
        // Painted after its neighbours because it overlaps each by one unit, which hides the
        // joins. Smaller y is higher, so the tops at 38, 54 and 64 rank the steps.
        c.FillRoundedRect(new Vector2(36, 38), new Vector2(64, 90), 3, Gold);
        c.FillRoundedRect(new Vector2(46, 48), new Vector2(54, 70), 2, DarkGold);
        c.FillPolygon(GlyphIcons.StarPoints(new Vector2(50, 20), 13, 5.5f, 5), LightGold);
    }

    public static void Gift(IconCanvas c)
    {
        var ribbon = Color.FromHex(0xFFD23F);
        c.FillEllipse(new Vector2(37, 24), new Vector2(14, 8), 25, ribbon);
        c.FillEllipse(new Vector2(63, 24), new Vector2(14, 8), -25, ribbon);
        c.FillRoundedRect(new Vector2(16, 44), new Vector2(84, 90), 5, Color.FromHex(0xE8384F));
        c.FillRoundedRect(new Vector2(10, 30), new Vector2(90, 48), 4, Color.FromHex(0xFF5468));
        // Comes after box and lid so the ribbon crosses both; the knot then covers the inner ends
        // of the bows.
        c.FillRoundedRect(new Vector2(44, 30), new Vector2(56, 90), 1, ribbon);
        c.FillCircle(new Vector2(50, 29), 7, Color.FromHex(0xF2B01E));
    }

    public static void Shield(IconCanvas c)
    {
        Vector2[] outline = [new(50, 6), new(88, 18), new(86, 50), new(72, 74), new(50, 94), new(28, 74), new(14, 50), new(12, 18)];
        c.FillPolygon(outline, Color.FromHex(0x2E86FF));
        var inner = new Vector2[outline.Length];
        // Shrinks each corner towards the middle, leaving a border of the outer colour: (50, 6)
        // becomes about (50, 20.1).
        for (var i = 0; i < outline.Length; i++) inner[i] = Middle + (outline[i] - Middle) * 0.68f;
        c.FillPolygon(inner, Color.FromHex(0x9AD6FF));
        // Corners 0 and 4 both lie on x = 50, so these five enclose exactly the right half.
        // Changing the outline's order or count breaks this highlight.
        c.FillPolygon([inner[0], inner[1], inner[2], inner[3], inner[4]], Color.FromHex(0xC6E9FF));
    }

    public static void Boost(IconCanvas c)
    {
        Vector2[] chevron = [new(50, 8), new(90, 46), new(90, 62), new(50, 26), new(10, 62), new(10, 46)];
        c.FillPolygon(chevron, Color.FromHex(0xFF7A1A));
        var lower = new Vector2[chevron.Length];
        // A shift of 32 exceeds the chevron's thickness of 16 to 18, so a gap stays between the
        // two.
        for (var i = 0; i < chevron.Length; i++) lower[i] = chevron[i] + new Vector2(0, 32);
        c.FillPolygon(lower, Color.FromHex(0xFFC93A));
    }

    public static void Magnet(IconCanvas c)
    {
        var red = Color.FromHex(0xE83A3A);
        var silver = Color.FromHex(0xDDE3EA);
        // A radius of 26 with width 20 covers 16 to 36 from the centre, which lines up with the
        // arms at x 14 to 34 and 66 to 86.
        c.StrokeArc(new Vector2(50, 52), 26, 20, 0, 180, red);
        c.FillRoundedRect(new Vector2(14, 24), new Vector2(34, 52), 0, red);
        c.FillRoundedRect(new Vector2(66, 24), new Vector2(86, 52), 0, red);
        c.FillRoundedRect(new Vector2(14, 10), new Vector2(34, 26), 2, silver);
        c.FillRoundedRect(new Vector2(66, 10), new Vector2(86, 26), 2, silver);
    }

    /// <summary>A red missile climbing to the upper right with its flame, for the HUD's missile count.</summary>
    public static void Missile(IconCanvas c)
    {
        // An ellipse has no corners to turn, so its centre is tilted and the same 40 degrees is
        // passed as its own angle; keep that equal to the angle in Tilt. The body, painted later,
        // hides the flame's top.
        c.FillEllipse(Tilt(new Vector2(50, 86)), new Vector2(7, 13), 40f, Color.FromHex(0xFFB02E));
        c.FillPolygon(TiltAll([new(38, 80), new(44, 62), new(44, 80)]), Color.FromHex(0x9C1F1F));
        c.FillPolygon(TiltAll([new(62, 80), new(56, 80), new(56, 62)]), Color.FromHex(0x9C1F1F));
        c.FillPolygon(TiltAll([new(43, 30), new(57, 30), new(57, 78), new(43, 78)]), Color.FromHex(0xF2F4F7));
        c.FillPolygon(TiltAll([new(43, 52), new(57, 52), new(57, 60), new(43, 60)]), Color.FromHex(0xE83A3A));
        c.FillPolygon(TiltAll([new(43, 30), new(50, 10), new(57, 30)]), Color.FromHex(0xE83A3A));
    }

    private static Vector2 Tilt(Vector2 p)
    {
        // Forty degrees clockwise about the middle (y grows downwards), so the nose points up and right.
        float a = 40f * MathF.PI / 180f;
        var d = p - Middle;
        // For example, the nose at (50, 10) lands at about (75.7, 19.4).
        return Middle + new Vector2(d.X * DeterministicMath.Cos(a) - d.Y * DeterministicMath.Sin(a), d.X * DeterministicMath.Sin(a) + d.Y * DeterministicMath.Cos(a));
    }

    private static Vector2[] TiltAll(Vector2[] points)
    {
        // Overwrites the caller's array and returns it. The calls above pass fresh arrays; one
        // passed twice would be turned twice.
        for (int i = 0; i < points.Length; i++) points[i] = Tilt(points[i]);
        return points;
    }

    public static void JoystickBackground(IconCanvas c)
    {
        c.FillCircle(Middle, 48, Color.White.WithAlpha(0.12f));
        // Lies over the disc's edge, so the rim's alpha builds up to about 0.6: 0.55 + 0.12 *
        // 0.45.
        c.FillRing(Middle, 48, 44, Color.White.WithAlpha(0.55f));
        c.FillRing(Middle, 22, 20.5f, Color.White.WithAlpha(0.18f));
    }

    public static void JoystickKnob(IconCanvas c)
    {
        // The shadow sits 4 units low and fades from about radius 26 to 42, so only its outer part
        // shows around the opaque knob painted next.
        c.FillCircle(new Vector2(50, 54), 34, Color.Black.WithAlpha(0.35f), 8);
        c.FillCircle(Middle, 34, Color.White);
        c.FillRing(Middle, 34, 30, Color.FromHex(0xE3E8EF));
    }

    private static void CoinDisc(IconCanvas c)
    {
        c.FillCircle(Middle, 46, DarkGold);
        c.FillCircle(Middle, 41, LightGold);
        c.FillCircle(Middle, 35, Gold);
        // A glint from 195 to 255 degrees, the upper left, covering radii 42 to 45 and so staying
        // within the dark rim at 41 to 46.
        c.StrokeArc(Middle, 43.5f, 3, 195, 60, Color.White.WithAlpha(0.6f));
    }
}
