using System.Runtime.CompilerServices;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Audio;

/// <summary>
/// Attack, decay, sustain, release. Attack is linear; decay and release are exponential curves aimed a
/// little past their target so they reach it in finite time, as analogue envelopes do.
/// </summary>
public sealed class AdsrEnvelope
{
    private const float Overshoot = 0.02f;

    private const int AttackStage = 0;
    private const int DecayStage = 1;
    private const int ReleaseStage = 2;
    private const int Idle = 3;

    private readonly int _sampleRate;
    private float _attackStep;
    private float _decayCoefficient;
    private float _releaseCoefficient;
    private int _gateRemaining;
    private int _stage;
    private float _value;

    public AdsrEnvelope(float attack, float decay, float sustain, float release, int sampleRate)
    {
        _sampleRate = sampleRate;
        Attack = attack;
        Decay = decay;
        Sustain = sustain;
        Release = release;
        _stage = Idle;
    }

    public float Attack { get; }
    public float Decay { get; }
    public float Sustain { get; }
    public float Release { get; }

    public bool IsFinished => _stage == Idle;

    /// <summary>Samples a note held for <paramref name="gateSamples"/> lasts until silent.</summary>
    public int LengthFor(int gateSamples) => gateSamples + (int)MathF.Ceiling(Release * _sampleRate) + 1;

    /// <summary>Starts a note from silence; the gate closes after <paramref name="gateSamples"/>.</summary>
    public void Start(int gateSamples)
    {
        _gateRemaining = gateSamples;
        _value = 0;
        _stage = AttackStage;
        _attackStep = 1f / MathF.Max(1, Attack * _sampleRate);
        _decayCoefficient = Coefficient(Decay);
        _releaseCoefficient = Coefficient(Release);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        if (_gateRemaining-- == 0 && _stage < ReleaseStage) _stage = ReleaseStage;
        switch (_stage)
        {
            case AttackStage:
                _value += _attackStep;
                if (_value >= 1)
                {
                    _value = 1;
                    _stage = DecayStage;
                }

                break;
            case DecayStage:
                var floor = Sustain - Overshoot;
                _value = floor + (_value - floor) * _decayCoefficient;
                if (_value < Sustain) _value = Sustain;
                break;
            case ReleaseStage:
                _value = -Overshoot + (_value + Overshoot) * _releaseCoefficient;
                if (_value <= 0)
                {
                    _value = 0;
                    _stage = Idle;
                }

                break;
        }

        return _value;
    }

    // Coefficient that takes the curve from its start to within the overshoot of its target in the given time.
    private float Coefficient(float seconds)
    {
        var samples = MathF.Max(1, seconds * _sampleRate);
        return DeterministicMath.Exp(DeterministicMath.Log(Overshoot / (1 + Overshoot)) / samples);
    }
}
