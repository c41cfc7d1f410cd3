/*
 * Draws the interface symbols by sending fixed shapes to the IconCanvas passed in. Nothing is kept
 * here between calls: the picture and the Erasing flag live on the canvas, and shapes take effect
 * in the order they are sent, so a hole must be cut after the shape it goes through. Methods that
 * cut set Erasing and clear it before returning. IconLibrary picks the method for a kind, and
 * ItemIcons also uses StarPoints.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Icons;

/// <summary>White button glyphs on a 100-unit square (y down), meant to be tinted by the image showing them.</summary>
internal static class GlyphIcons
{
    private static readonly Color Ink = Color.White;

    public static void Sound(IconCanvas c, bool on)
    {
        c.FillPolygon([new(12, 38), new(28, 38), new(48, 20), new(48, 80), new(28, 62), new(12, 62)], Ink);
        if (on)
        {
            // With y down, -45 sweeping 90 runs from upper right to lower right, so both waves
            // open evenly about the speaker's axis at y = 50.
            c.StrokeArc(new Vector2(50, 50), 14, 7, -45, 90, Ink);
            c.StrokeArc(new Vector2(50, 50), 28, 7, -50, 100, Ink);
            return;
        }
        c.StrokeLine(new Vector2(62, 38), new Vector2(84, 62), 8, Ink);
        c.StrokeLine(new Vector2(84, 38), new Vector2(62, 62), 8, Ink);
    }

    public static void Music(IconCanvas c, bool on)
    {
        c.FillEllipse(new Vector2(30, 74), new Vector2(12, 9), -20, Ink);
        c.FillEllipse(new Vector2(70, 66), new Vector2(12, 9), -20, Ink);
        c.StrokeLine(new Vector2(39, 72), new Vector2(39, 24), 6, Ink);
        c.StrokeLine(new Vector2(79, 64), new Vector2(79, 16), 6, Ink);
        c.FillPolygon([new(36, 20), new(82, 10), new(82, 24), new(36, 34)], Ink);
        if (on) return;
        // A gap around the slash keeps it readable across the note.
        c.Erasing = true;
        c.StrokeLine(new Vector2(14, 14), new Vector2(86, 86), 18, Ink);
        // Must be cleared before the slash itself, which would otherwise erase too. The 18-wide
        // cut under an 8-wide stroke leaves 5 clear units on each side.
        c.Erasing = false;
        c.StrokeLine(new Vector2(14, 14), new Vector2(86, 86), 8, Ink);
    }

    public static void Play(IconCanvas c) => c.FillPolygon([new(32, 20), new(32, 80), new(82, 50)], Ink);

    public static void Pause(IconCanvas c)
    {
        c.FillRoundedRect(new Vector2(26, 20), new Vector2(44, 80), 4, Ink);
        c.FillRoundedRect(new Vector2(56, 20), new Vector2(74, 80), 4, Ink);
    }

    public static void Restart(IconCanvas c)
    {
        var center = new Vector2(50, 52);
        const float radius = 28, start = 240, sweep = 290;
        c.StrokeArc(center, radius, 10, start, sweep, Ink);
        // The arc ends at 240 + 290 = 530, which is 170 degrees, leaving a 70-degree gap at the
        // upper left. The arrowhead is derived from this angle, so it follows any change to start
        // or sweep.
        var end = (start + sweep) * MathF.PI / 180f;
        var radial = new Vector2(DeterministicMath.Cos(end), DeterministicMath.Sin(end));
        // The radial turned a quarter clockwise gives the direction of travel at the arc's end,
        // here almost straight up.
        var forward = new Vector2(-radial.Y, radial.X);
        var at = center + radial * radius;
        c.FillPolygon([at + forward * 16, at + radial * 14, at - radial * 14], Ink);
    }

    public static void Home(IconCanvas c)
    {
        c.FillRoundedRect(new Vector2(66, 16), new Vector2(78, 40), 2, Ink);
        c.FillPolygon([new(50, 10), new(93, 50), new(7, 50)], Ink);
        c.FillRoundedRect(new Vector2(20, 44), new Vector2(80, 88), 5, Ink);
        c.Erasing = true;
        // The door runs to 92, past the wall's bottom at 88, so its 4-unit lower corners fall
        // outside the wall and the opening meets the ground with square edges.
        c.FillRoundedRect(new Vector2(42, 62), new Vector2(58, 92), 4, Ink);
        c.Erasing = false;
    }

    public static void Share(IconCanvas c)
    {
        c.StrokeLine(new Vector2(28, 50), new Vector2(72, 24), 7, Ink);
        c.StrokeLine(new Vector2(28, 50), new Vector2(72, 76), 7, Ink);
        c.FillCircle(new Vector2(72, 24), 12, Ink);
        c.FillCircle(new Vector2(28, 50), 12, Ink);
        c.FillCircle(new Vector2(72, 76), 12, Ink);
    }

    /// <summary>A cog: a ring with eight square teeth, open in the middle.</summary>
    public static void Gear(IconCanvas c)
    {
        var centre = new Vector2(50, 50);
        c.FillRing(centre, 30, 13, Ink);
        // One buffer serves all eight teeth. It stays outside the loop because stack memory is
        // released only when the method returns, and reuse is fine since FillPolygon copies the
        // points.
        Span<Vector2> tooth = stackalloc Vector2[4];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var (sin, cos) = DeterministicMath.SinCos(a);
            var along = new Vector2(cos, sin);
            var across = new Vector2(-sin, cos);
            // Teeth start at 26, inside the ring's outer radius of 30, so no seam shows; they
            // narrow from 14 units wide to 12 at the tip.
            tooth[0] = centre + along * 26 - across * 7;
            tooth[1] = centre + along * 42 - across * 6;
            tooth[2] = centre + along * 42 + across * 6;
            tooth[3] = centre + along * 26 + across * 7;
            c.FillPolygon(tooth, Ink);
        }
    }

    /// <summary>
    /// The centre sits at 54 because a five-pointed star reaches further up than down: its points
    /// span about 10 to 89.6, which centres it in the square.
    /// </summary>
    public static void Star(IconCanvas c) => c.FillPolygon(StarPoints(new Vector2(50, 54), 44, 19, 5), Ink);

    public static void Upgrade(IconCanvas c)
        => c.FillPolygon([new(50, 10), new(88, 50), new(65, 50), new(65, 90), new(35, 90), new(35, 50), new(12, 50)], Ink);

    public static void Cart(IconCanvas c)
    {
        c.StrokePolyline([new(6, 16), new(18, 16), new(30, 68), new(82, 68)], 7, Ink);
        c.FillPolygon([new(22, 26), new(92, 26), new(84, 58), new(28, 58)], Ink);
        c.FillCircle(new Vector2(36, 82), 7, Ink);
        c.FillCircle(new Vector2(76, 82), 7, Ink);
    }

    public static void Plane(IconCanvas c)
    {
        c.StrokeLine(new Vector2(50, 12), new Vector2(50, 84), 14, Ink);
        c.FillPolygon([new(50, 34), new(92, 58), new(92, 67), new(50, 56), new(8, 67), new(8, 58)], Ink);
        c.FillPolygon([new(50, 72), new(70, 84), new(70, 91), new(50, 86), new(30, 91), new(30, 84)], Ink);
    }

    /// <summary>A chevron pointing left (<paramref name="direction"/> -1) or right (+1).</summary>
    public static void Arrow(IconCanvas c, float direction)
    {
        // Right gives tip 68 and back 36; left gives 32 and 64. Other values scale the chevron's
        // depth, and 0 flattens it to a vertical line.
        var tip = 50 + 18 * direction;
        var back = 50 - 14 * direction;
        c.StrokePolyline([new(back, 16), new(tip, 50), new(back, 84)], 14, Ink);
    }

    public static void Close(IconCanvas c)
    {
        c.StrokeLine(new Vector2(24, 24), new Vector2(76, 76), 14, Ink);
        c.StrokeLine(new Vector2(76, 24), new Vector2(24, 76), 14, Ink);
    }

    public static void Lock(IconCanvas c)
    {
        // Sweeping 180 from 180 passes over the top, ending at x = 32 and 68, where the straight
        // legs take over and run down into the body.
        c.StrokeArc(new Vector2(50, 40), 18, 10, 180, 180, Ink);
        c.StrokeLine(new Vector2(32, 40), new Vector2(32, 52), 10, Ink);
        c.StrokeLine(new Vector2(68, 40), new Vector2(68, 52), 10, Ink);
        c.FillRoundedRect(new Vector2(18, 46), new Vector2(82, 90), 8, Ink);
        c.Erasing = true;
        c.FillCircle(new Vector2(50, 62), 7, Ink);
        c.FillPolygon([new(46, 64), new(54, 64), new(57, 80), new(43, 80)], Ink);
        c.Erasing = false;
    }

    /// <summary>
    /// Returns a new array of tips * 2 corners, outer and inner by turns, clockwise from the top
    /// one. For centre (50, 54), radii 44 and 19 and 5 tips the step is 36 degrees: the first
    /// corner is (50, 10), the second about (61.2, 38.6). Zero tips gives an empty array.
    /// </summary>
    public static Vector2[] StarPoints(Vector2 center, float outer, float inner, int tips)
    {
        var points = new Vector2[tips * 2];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / tips;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = center + r * new Vector2(DeterministicMath.Cos(angle), DeterministicMath.Sin(angle));
        }
        return points;
    }
}
