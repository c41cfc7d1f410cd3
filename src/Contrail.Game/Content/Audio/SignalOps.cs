using System.Runtime.CompilerServices;

namespace Contrail.Game.Content.Audio;

/// <summary>Whole-buffer operations: mixing, levels, fades, soft clipping and folding a loop's tail.</summary>
public static class SignalOps
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(float[] destination, float[] source, int offset, float gain)
    {
        var start = Math.Max(0, -offset);
        var end = Math.Min(source.Length, destination.Length - offset);
        for (var i = start; i < end; i++) destination[i + offset] += source[i] * gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            var a = MathF.Abs(s);
            if (a > peak) peak = a;
        }

        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales the buffer so its largest magnitude is <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalise(float[] samples, float peak)
    {
        var current = Peak(samples);
        if (current <= 0) return;
        Scale(samples, peak / current);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(float[] samples, float gain)
    {
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>
    /// Rounds off peaks with a tanh-like curve, so loud hits thicken instead of spiking; output is scaled so
    /// an input of 1 still maps to 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(float[] samples, float drive)
    {
        var norm = 1f / Saturate(drive);
        for (var i = 0; i < samples.Length; i++) samples[i] = Saturate(samples[i] * drive) * norm;
    }

    /// <summary>Linear fades at both ends, so a clip starts and ends at zero without a click.</summary>
    public static void Fade(float[] samples, int fadeInSamples, int fadeOutSamples)
    {
        var n = samples.Length;
        fadeInSamples = Math.Min(fadeInSamples, n);
        fadeOutSamples = Math.Min(fadeOutSamples, n);
        for (var i = 0; i < fadeInSamples; i++) samples[i] *= i / (float)fadeInSamples;
        for (var i = 0; i < fadeOutSamples; i++) samples[n - 1 - i] *= i / (float)fadeOutSamples;
    }

    /// <summary>Rational tanh approximation, exact at 0 and flat beyond ±3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saturate(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        var x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }
}
