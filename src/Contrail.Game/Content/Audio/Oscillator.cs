using System.Runtime.CompilerServices;

namespace Contrail.Game.Content.Audio;

/// <summary>
/// Phase-accumulating oscillator. Square and saw are band-limited with PolyBLEP so high notes
/// stay clean instead of buzzing with aliases.
/// </summary>
public sealed class Oscillator
{
    private double _phase;
    private double _pulseWidth;

    public Oscillator(Waveform waveform, float pulseWidth = 0.5f)
    {
        Waveform = waveform;
        PulseWidth = pulseWidth;
    }

    public Waveform Waveform { get; }

    /// <summary>Fraction of the cycle the square spends high, kept within [0.01, 0.99].</summary>
    public float PulseWidth
    {
        get => (float)_pulseWidth;
        set => _pulseWidth = Math.Clamp(value, 0.01, 0.99);
    }

    /// <summary>Position in the cycle, in [0, 1).</summary>
    public double Phase
    {
        get => _phase;
        set => _phase = value - Math.Floor(value);
    }

    /// <summary>Returns the current sample and advances by one sample at <paramref name="increment"/> = frequency / sample rate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(double increment) => Waveform switch
    {
        Waveform.Sine => NextSine(increment),
        Waveform.Saw => NextSaw(increment),
        Waveform.Square => NextSquare(increment),
        _ => NextTriangle(increment),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextSine(double increment)
    {
        var value = Sine((float)_phase);
        Advance(increment);
        return value;
    }

    /// <summary>sin(2πt) for t in [0, 1) by a Taylor polynomial on a quarter wave; within 4e-6 of the true value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float t)
    {
        // Fold the cycle onto [-1/4, 1/4], where sine is odd and the series converges fast.
        var x = t < 0.5f ? t : t - 1f;
        if (x > 0.25f) x = 0.5f - x;
        else if (x < -0.25f) x = -0.5f - x;
        x *= 2 * MathF.PI;
        var x2 = x * x;
        return x * (1f + x2 * (-1f / 6 + x2 * (1f / 120 + x2 * (-1f / 5040 + x2 * (1f / 362880)))));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextSaw(double increment)
    {
        var t = _phase;
        var value = 2 * t - 1 - PolyBlep(t, increment);
        Advance(increment);
        return (float)value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextSquare(double increment)
    {
        var t = _phase;
        var width = _pulseWidth;
        var value = t < width ? 1.0 : -1.0;
        value += PolyBlep(t, increment);
        var falling = t - width;
        if (falling < 0) falling += 1;
        value -= PolyBlep(falling, increment);
        Advance(increment);
        // Keeps a narrow pulse centred on zero rather than carrying a DC offset.
        return (float)(value - (2 * width - 1));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextTriangle(double increment)
    {
        var t = _phase;
        var value = t < 0.5 ? 4 * t - 1 : 3 - 4 * t;
        Advance(increment);
        return (float)value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Advance(double increment)
    {
        var t = _phase + increment;
        if (t >= 1) t -= Math.Floor(t);
        _phase = t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }

        return 0;
    }
}
