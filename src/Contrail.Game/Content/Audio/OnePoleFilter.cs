/*
 * Filters a signal sample by sample, moving a stored value part of the way toward each input and
 * returning it or, for a high pass, the input minus it.
 */
using System.Runtime.CompilerServices;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Audio;

/// <summary>Gentle 6 dB-per-octave low or high pass: softening, de-rumbling, noise colouring.</summary>
public sealed class OnePoleFilter
{
    private readonly bool _highPass;
    private readonly int _sampleRate;
    private float _coefficient;
    private float _state;

    private OnePoleFilter(float cutoff, int sampleRate, bool highPass)
    {
        _sampleRate = sampleRate;
        _highPass = highPass;
        // Must follow the sample rate assignment: at rate 0 the clamp's maximum would be below its
        // minimum and throw.
        SetCutoff(cutoff);
    }

    public static OnePoleFilter LowPass(float cutoff, int sampleRate) => new(cutoff, sampleRate, false);

    public static OnePoleFilter HighPass(float cutoff, int sampleRate) => new(cutoff, sampleRate, true);

    /// <summary>
    /// Keeps the running state, so the cutoff can change mid-signal.
    /// </summary>
    public void SetCutoff(float cutoff)
    {
        var clamped = Math.Clamp(cutoff, 1f, _sampleRate * 0.49f);
        // Share of the gap closed per sample: 1000 Hz at 48000 gives about 0.123.
        _coefficient = 1 - DeterministicMath.Exp(-2 * MathF.PI * clamped / _sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input)
    {
        _state += _coefficient * (input - _state);
        return _highPass ? input - _state : _state;
    }
}
