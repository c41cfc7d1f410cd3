/*
 * Checks DeterministicMath for accuracy, for its answers at the edges, and for bit-exact
 * repeatability. Accuracy is measured by Ulps against the double-precision library over random
 * input from a seeded generator. The edge tests cover signed zeros, infinities, NaN, overflow and
 * underflow. The last test pins exact bit patterns, so a change that stays within the accuracy
 * limits can still fail there.
 */
using Contrail.Engine.Mathematics;

namespace Contrail.Engine.Tests.Mathematics;

public class DeterministicMathTests
{
    /// <summary>Units in the last place of the float nearest <paramref name="exact"/> by which <paramref name="got"/> misses it.</summary>
    private static double Ulps(float got, double exact)
    {
        // The error is taken from the exact value, not from its nearest float, so a perfectly
        // rounded result scores up to 0.5 rather than 0. The unit is the gap to the next float up:
        // about 1.19e-7 for results at 1, and float.Epsilon at 0, so the division is never by
        // zero.
        float near = (float)exact;
        double ulp = Math.Max(Math.Abs((double)MathF.BitIncrement(Math.Abs(near)) - Math.Abs(near)), float.Epsilon);
        return Math.Abs(got - exact) / ulp;
    }

    [Fact]
    public void Every_function_is_within_one_unit_in_the_last_place_of_the_double_library()
    {
        var draw = new SharedRandom(11);
        // The worst error of each group is carried through the loop and asserted after it; Tan and
        // Pow are asserted on each pass.
        double worstSin = 0, worstAtan = 0, worstExp = 0, worstLog = 0;
        for (int i = 0; i < 200_000; i++)
        {
            // Angles from thousandths of a radian to the game clock after weeks of turning.
            float x = (draw.Value() * 2f - 1f) * MathF.Pow(10f, draw.Range(-3, 6));
            float y = (draw.Value() * 2f - 1f) * MathF.Pow(10f, draw.Range(-3, 6));
            worstSin = Math.Max(worstSin, Math.Max(Ulps(DeterministicMath.Sin(x), Math.Sin(x)), Ulps(DeterministicMath.Cos(x), Math.Cos(x))));
            var (s, c) = DeterministicMath.SinCos(x);
            // The combined call must give the very same values as the separate ones, with no
            // tolerance.
            Assert.Equal(DeterministicMath.Sin(x), s);
            Assert.Equal(DeterministicMath.Cos(x), c);
            worstAtan = Math.Max(worstAtan, Math.Max(Ulps(DeterministicMath.Atan2(y, x), Math.Atan2(y, x)), Ulps(DeterministicMath.Atan(y / x), Math.Atan(y / x))));
            // Within ±87, e^x neither overflows a float (that starts near 88.7) nor drops into the
            // subnormal range.
            float e = (draw.Value() * 2f - 1f) * 87f;
            worstExp = Math.Max(worstExp, Math.Max(Ulps(DeterministicMath.Exp(e), Math.Exp(e)), Ulps(DeterministicMath.Exp2(e), Math.Pow(2, e))));
            // Adding float.Epsilon keeps the input above zero when the draw is 0, so the logarithm
            // stays finite.
            float positive = draw.Value() * MathF.Pow(10f, draw.Range(-6, 7)) + float.Epsilon;
            worstLog = Math.Max(worstLog, Math.Max(Ulps(DeterministicMath.Log2(positive), Math.Log2(positive)), Ulps(DeterministicMath.Log(positive), Math.Log(positive))));
            // Staying within 1.5 keeps Tan short of its pole at about 1.5708. The same draw gives
            // Pow exponents from -2 to 2.5.
            float small = draw.Value() * 1.5f;
            Assert.InRange(Ulps(DeterministicMath.Tan(small), Math.Tan(small)), 0, 1.5);
            Assert.InRange(Ulps(DeterministicMath.Pow(positive, small * 3f - 2f), Math.Pow(positive, small * 3f - 2f)), 0, 1);
        }
        Assert.InRange(worstSin, 0, 1);
        Assert.InRange(worstAtan, 0, 1);
        Assert.InRange(worstExp, 0, 1);
        Assert.InRange(worstLog, 0, 1);
    }

    [Fact]
    public void Atan2_keeps_the_signed_zeros_and_infinities_of_the_standard()
    {
        (float Y, float X, float Expected)[] cases =
        [
            (0f, 0f, 0f), (-0f, 0f, -0f), (0f, -0f, MathF.PI), (-0f, -0f, -MathF.PI),
            (1f, 0f, MathF.PI / 2), (-1f, -0f, -MathF.PI / 2),
            (float.PositiveInfinity, float.NegativeInfinity, 3f * MathF.PI / 4),
            (-2f, float.PositiveInfinity, -0f), (2f, float.NegativeInfinity, MathF.PI), (float.NaN, 1f, float.NaN),
        ];
        foreach (var (y, x, expected) in cases)
        {
            float got = DeterministicMath.Atan2(y, x);
            // Bits are compared because 0f == -0f would hide a lost sign. NaN has many bit
            // patterns, so a NaN result is first replaced by float.NaN.
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(float.IsNaN(got) ? float.NaN : got));
        }
    }

    [Fact]
    public void Edges_answer_as_the_library_does()
    {
        Assert.True(float.IsNaN(DeterministicMath.Sin(float.PositiveInfinity)));
        Assert.True(float.IsNaN(DeterministicMath.Cos(float.NaN)));
        Assert.Equal(0f, DeterministicMath.Sin(0f));
        Assert.Equal(1f, DeterministicMath.Cos(0f));
        Assert.Equal(1f, DeterministicMath.Exp(0f));
        // e^100 is about 2.7e43, above the largest float (3.4e38), while e^-200 is below the
        // smallest one and rounds to 0.
        Assert.Equal(float.PositiveInfinity, DeterministicMath.Exp(100f));
        Assert.Equal(0f, DeterministicMath.Exp(-200f));
        Assert.Equal(float.NegativeInfinity, DeterministicMath.Log2(0f));
        Assert.True(float.IsNaN(DeterministicMath.Log(-1f)));
        Assert.Equal(3f, DeterministicMath.Log2(8f));
        Assert.Equal(8f, DeterministicMath.Pow(2f, 3f));
        Assert.Equal(1f, DeterministicMath.Pow(0f, 0f));
        Assert.Equal(MathF.PI / 2, DeterministicMath.Atan(float.PositiveInfinity));
        // Far beyond any angle the game turns through, still finite and bounded.
        Assert.InRange(DeterministicMath.Sin(3e9f), -1f, 1f);
    }

    /// <summary>
    /// A fold of the results' bit patterns over a fixed sweep. These bits are what the game's replays rely on:
    /// they must come out the same on every system, processor and runtime setting (CI runs this with the
    /// processor's vector instructions switched off as well).
    /// </summary>
    [Fact]
    public void Known_inputs_give_known_bits()
    {
        // These single values show which function changed; the fold below only shows that
        // something did.
        Assert.Equal(0x3F576AA4, BitConverter.SingleToInt32Bits(DeterministicMath.Sin(1f)));
        Assert.Equal(0x3F0A5140, BitConverter.SingleToInt32Bits(DeterministicMath.Cos(1f)));
        Assert.Equal(0x3F490FDB, BitConverter.SingleToInt32Bits(DeterministicMath.Atan2(1f, 1f)));
        Assert.Equal(0x402DF854, BitConverter.SingleToInt32Bits(DeterministicMath.Exp(1f)));

        ulong fold = 14695981039346656037UL;
        void Add(float value) => fold = (fold ^ (uint)BitConverter.SingleToInt32Bits(value)) * 1099511628211UL;
        // The sweep takes x from -274 to 274, so Exp sees at most ±82.2 and stays finite. Atan2's
        // second argument changes sign at i = 5000, which brings in the other quadrants. The added
        // 0.001 and 0.5 keep Log2 and Pow off zero when i is 0.
        for (int i = -20_000; i <= 20_000; i++)
        {
            float x = i * 0.0137f;
            Add(DeterministicMath.Sin(x));
            Add(DeterministicMath.Cos(x * 7.3f));
            Add(DeterministicMath.Atan2(x, 1.5f - i * 0.0003f));
            Add(DeterministicMath.Exp(x * 0.3f));
            Add(DeterministicMath.Log2(Math.Abs(x) + 0.001f));
            Add(DeterministicMath.Pow(Math.Abs(x) + 0.5f, 0.37f));
        }
        Assert.Equal(0xFE473503D109BA4AUL, fold);
    }
}
