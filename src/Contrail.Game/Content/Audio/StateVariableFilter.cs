using System.Runtime.CompilerServices;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Audio;

/// <summary>
/// Resonant 12 dB-per-octave filter (trapezoidal state-variable form), which stays stable while its
/// cutoff is swept every sample; low, band and high outputs come from the same pass.
/// </summary>
public sealed class StateVariableFilter
{
    private readonly int _sampleRate;
    private float _k;
    private float _a1;
    private float _a2;
    private float _a3;
    private float _ic1;
    private float _ic2;

    public StateVariableFilter(float cutoff, float resonance, int sampleRate)
    {
        _sampleRate = sampleRate;
        Set(cutoff, resonance);
    }

    public float Band { get; private set; }

    public float High { get; private set; }

    /// <param name="resonance">Q: 0.707 is flat, higher values ring at the cutoff.</param>
    public void Set(float cutoff, float resonance)
    {
        var clamped = Math.Clamp(cutoff, 10f, _sampleRate * 0.45f);
        var g = DeterministicMath.Tan(MathF.PI * clamped / _sampleRate);
        _k = 1f / MathF.Max(0.1f, resonance);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Reset()
    {
        _ic1 = 0;
        _ic2 = 0;
    }

    /// <summary>Filters one sample and returns the low-pass output; <see cref="Band"/> and <see cref="High"/> follow.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input)
    {
        var v3 = input - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Band = v1;
        High = input - _k * v1 - v2;
        return v2;
    }
}
