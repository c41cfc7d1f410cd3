/*
 * Tests that white HUD text stays readable on its backing plate whatever is behind it. The plate's
 * colour is laid over each background sample, and the lowest contrast found must reach
 * ContrastMath.LeastForText. The ratio itself is checked against known colour pairs, since the
 * first test is worth no more than that formula.
 */
using Contrail.Engine.Rendering;
using Contrail.Game.Scene;
using Contrail.Game.UI;

namespace Contrail.Game.Tests.UI;

public class HudContrastTests
{
    /// <summary>Every colour the sky passes through (its cycle blends each colour into the next), and the clouds'.</summary>
    private static IEnumerable<Color> Backgrounds()
    {
        var sky = GameScene.SkyColours;
        for (int i = 0; i < sky.Count; i++)
        {
            // Eleven samples run from one colour to the next, both ends included; the modulo
            // blends the last colour back into the first, closing the cycle.
            for (int step = 0; step <= 10; step++) yield return Color.Lerp(sky[i], sky[(i + 1) % sky.Count], step / 10f);
        }
        yield return Color.FromHex(0xFFFFFF);
        yield return Color.FromHex(0xE4F0FF);
    }

    [Fact]
    public void White_hud_text_on_its_plate_reads_at_least_four_and_a_half_to_one_over_every_sky_and_cloud()
    {
        float worst = float.MaxValue;
        foreach (var bg in Backgrounds())
            worst = MathF.Min(worst, ContrastMath.Ratio(Color.White, ContrastMath.Over(HudBuilder.BackingColor, bg)));
        Assert.True(worst >= ContrastMath.LeastForText, $"the worst contrast is {worst:F2}:1");
        // Without the plate the pale skies would not do.
        Assert.Contains(Backgrounds(), bg => ContrastMath.Ratio(Color.White, bg) < ContrastMath.LeastForText);
    }

    /// <summary>
    /// Black on white is the largest ratio, (1 + 0.05) / (0 + 0.05) = 21, and equal colours give
    /// the smallest, 1. The grey lies just above the 4.5 limit.
    /// </summary>
    [Theory]
    [InlineData(0x000000, 0xFFFFFF, 21f)]
    [InlineData(0xFFFFFF, 0xFFFFFF, 1f)]
    [InlineData(0x767676, 0xFFFFFF, 4.54f)]
    public void The_ratio_is_the_usual_measure(uint a, uint b, float expected) =>
        Assert.Equal(expected, ContrastMath.Ratio(Color.FromHex(a), Color.FromHex(b)), 0.02f);
}
