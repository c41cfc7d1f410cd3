namespace Contrail.Engine.Mathematics;

/// <summary>
/// Sine, cosine, arc tangent, exponential and logarithm that give the same bits on every system and processor.
/// </summary>
/// <remarks>
/// The C runtime's versions differ in their last bits between Windows, macOS and Linux, and a run replayed on
/// another system must fly exactly as it was recorded. These work in doubles with nothing but additions,
/// multiplications, divisions and IEEE-exact steps (rounding to a whole number, scaling by a power of two),
/// which .NET never fuses or reorders, and round to float once at the end. Within the ranges a game uses
/// (|x| up to 10^6 for the angles) every result is within one unit in the last place of the float result;
/// the tests measure the largest error against the double-precision library.
/// </remarks>
public static class DeterministicMath
{
    public const float Pi = MathF.PI;
    public const float DegreesToRadians = MathF.PI / 180f;
    public const float RadiansToDegrees = 180f / MathF.PI;

    // pi/2 in three parts, the first with 33 significant bits, so k * part is exact for k below 2^20.
    private const double PiOver2Hi = 1.57079632673412561417e+00;
    private const double PiOver2Mid = 6.07710050650619224932e-11;
    private const double PiOver2Lo = 2.02226624879595063154e-21;
    private const double TwoOverPi = 6.36619772367581382433e-01;
    private const double LargestReduced = 1_600_000.0;

    private const double Ln2Hi = 6.93147180369123816490e-01;
    private const double Ln2Lo = 1.90821492927058770002e-10;
    private const double Ln2 = 0.693147180559945309417232121458;
    private const double InverseLn2 = 1.44269504088896338700e+00;

    public static float Sin(float x) => (float)SinCore(x);

    public static float Cos(float x) => (float)CosCore(x);

    public static (float Sin, float Cos) SinCos(float x) => ((float)SinCore(x), (float)CosCore(x));

    /// <summary>The angle of (x, y) from +x in radians, in [-pi, pi], with the signed zeros and infinities of IEEE atan2.</summary>
    public static float Atan2(float y, float x) => (float)Atan2Core(y, x);

    public static float Tan(float x) => (float)(SinCore(x) / CosCore(x));

    public static float Atan(float x) => (float)AtanCore(x);

    public static float Exp(float x) => (float)ExpCore(x);

    public static float Log(float x) => (float)LogCore(x);

    public static float Log2(float x) => (float)(LogCore(x) * InverseLn2);

    public static float Exp2(float x) => (float)ExpCore(x * Ln2);

    /// <summary>x to the power y; NaN for x below zero, which the game never asks for.</summary>
    public static float Pow(float x, float y) => (float)Pow((double)x, y);

    // Double versions for the sound synthesis, which keeps its phases in doubles; a few units in the last place.
    public static double Sin(double x) => SinCore(x);

    public static double Cos(double x) => CosCore(x);

    public static double Exp(double x) => ExpCore(x);

    public static double Pow(double x, double y)
    {
        if (y == 0 || x == 1) return 1;
        if (x < 0 || double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 0) return y > 0 ? 0 : double.PositiveInfinity;
        return ExpCore(y * LogCore(x));
    }

    private static double SinCore(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = Reduce(x, out long quadrant);
        return (quadrant & 3) switch
        {
            0 => KernelSin(r),
            1 => KernelCos(r),
            2 => -KernelSin(r),
            _ => -KernelCos(r),
        };
    }

    private static double CosCore(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = Reduce(x, out long quadrant);
        return (quadrant & 3) switch
        {
            0 => KernelCos(r),
            1 => -KernelSin(r),
            2 => -KernelCos(r),
            _ => KernelSin(r),
        };
    }

    /// <summary>x minus the nearest multiple of pi/2, and which multiple that was.</summary>
    private static double Reduce(double x, out long quadrant)
    {
        if (Math.Abs(x) > LargestReduced)
        {
            // Far outside anything the game turns through: still the same bits everywhere, with less accuracy.
            x = Math.IEEERemainder(x, 4.0 * (PiOver2Hi + PiOver2Mid));
        }
        double k = Math.Round(x * TwoOverPi, MidpointRounding.ToEven);
        quadrant = (long)k;
        return ((x - k * PiOver2Hi) - k * PiOver2Mid) - k * PiOver2Lo;
    }

    // Polynomials on [-pi/4, pi/4] accurate to about 2^-58, far beyond what a float keeps.
    private static double KernelSin(double x)
    {
        double z = x * x;
        double p = -1.66666666666666324348e-01 + z * (8.33333333332248946124e-03 + z * (-1.98412698298579493134e-04
            + z * (2.75573137070700676789e-06 + z * (-2.50507602534068634195e-08 + z * 1.58969099521155010221e-10))));
        return x + x * z * p;
    }

    private static double KernelCos(double x)
    {
        double z = x * x;
        double p = 4.16666666666666019037e-02 + z * (-1.38888888888741095749e-03 + z * (2.48015872894767294178e-05
            + z * (-2.75573143513906633035e-07 + z * (2.08757232129817482790e-09 + z * -1.13596475577881948265e-11))));
        return 1.0 - 0.5 * z + z * z * p;
    }

    private static double AtanCore(double x)
    {
        if (double.IsNaN(x)) return x;
        double a = Math.Abs(x);
        double result;
        if (a > 1e17)
        {
            result = PiOver2Hi + PiOver2Mid;
        }
        else if (a < 0.4375)
        {
            result = a - a * AtanSeries(a);
        }
        else
        {
            double hi, lo, t;
            if (a < 0.6875) { hi = 4.63647609000806093515e-01; lo = 2.26987774529616870924e-17; t = (2.0 * a - 1.0) / (2.0 + a); }
            else if (a < 1.1875) { hi = 7.85398163397448278999e-01; lo = 3.06161699786838301793e-17; t = (a - 1.0) / (a + 1.0); }
            else if (a < 2.4375) { hi = 9.82793723247329054082e-01; lo = 1.39033110312309984516e-17; t = (a - 1.5) / (1.0 + 1.5 * a); }
            else { hi = 1.57079632679489655800e+00; lo = 6.12323399573676603587e-17; t = -1.0 / a; }
            result = hi - ((t * AtanSeries(t) - lo) - t);
        }
        return x < 0 ? -result : result;
    }

    /// <summary>(t - atan t) / t for |t| below 0.4375, split in odd and even powers as the classic library does.</summary>
    private static double AtanSeries(double t)
    {
        double z = t * t;
        double w = z * z;
        double odd = z * (3.33333333333329318027e-01 + w * (1.42857142725034663711e-01 + w * (9.09088713343650656196e-02
            + w * (6.66107313738753120669e-02 + w * (4.97687799461593236017e-02 + w * 1.62858201153657823623e-02)))));
        double even = w * (-1.99999999998764832476e-01 + w * (-1.11111104054623557880e-01 + w * (-7.69187620504482999495e-02
            + w * (-5.83357013379057348645e-02 + w * -3.65315727442169155270e-02))));
        return odd + even;
    }

    private static double Atan2Core(double y, double x)
    {
        const double pi = 3.14159265358979311600e+00;
        const double halfPi = 1.57079632679489655800e+00;
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        bool xNegative = double.IsNegative(x);
        if (y == 0) return xNegative ? double.CopySign(pi, y) : y;
        if (x == 0) return double.CopySign(halfPi, y);
        if (double.IsInfinity(x))
        {
            if (double.IsInfinity(y)) return double.CopySign(xNegative ? 3.0 * pi / 4.0 : pi / 4.0, y);
            return xNegative ? double.CopySign(pi, y) : double.CopySign(0.0, y);
        }
        if (double.IsInfinity(y)) return double.CopySign(halfPi, y);
        // Float inputs keep the quotient well inside the double range.
        double z = AtanCore(Math.Abs(y / x));
        return double.CopySign(xNegative ? pi - z : z, y);
    }

    private static double ExpCore(double x)
    {
        if (double.IsNaN(x)) return x;
        if (x > 709.0) return double.PositiveInfinity;
        if (x < -745.0) return 0.0;
        double k = Math.Round(x * InverseLn2, MidpointRounding.ToEven);
        double r = (x - k * Ln2Hi) - k * Ln2Lo;
        // |r| <= ln2/2: the Taylor series to r^13 leaves less than 2^-52.
        double p = 1.0 / 6227020800;
        p = 1.0 / 479001600 + r * p;
        p = 1.0 / 39916800 + r * p;
        p = 1.0 / 3628800 + r * p;
        p = 1.0 / 362880 + r * p;
        p = 1.0 / 40320 + r * p;
        p = 1.0 / 5040 + r * p;
        p = 1.0 / 720 + r * p;
        p = 1.0 / 120 + r * p;
        p = 1.0 / 24 + r * p;
        p = 1.0 / 6 + r * p;
        p = 0.5 + r * p;
        p = 1.0 + r * p;
        p = 1.0 + r * p;
        return Math.ScaleB(p, (int)k);
    }

    /// <summary>The natural logarithm of a finite x above zero.</summary>
    private static double LogCore(double x)
    {
        if (double.IsNaN(x) || x < 0) return double.NaN;
        if (x == 0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e);
        if (m > 1.41421356237309504880)
        {
            m *= 0.5;
            e++;
        }
        // ln m = 2 atanh s with |s| <= 0.172: the odd series to s^23 is well below double rounding.
        double s = (m - 1.0) / (m + 1.0);
        double z = s * s;
        double series = 1.0 + z * (1.0 / 3 + z * (1.0 / 5 + z * (1.0 / 7 + z * (1.0 / 9 + z * (1.0 / 11 + z * (1.0 / 13
            + z * (1.0 / 15 + z * (1.0 / 17 + z * (1.0 / 19 + z * (1.0 / 21 + z * (1.0 / 23)))))))))));
        return e * Ln2Hi + (2.0 * s * series + e * Ln2Lo);
    }
}
