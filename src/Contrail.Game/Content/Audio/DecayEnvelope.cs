using System.Runtime.CompilerServices;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Audio;

/// <summary>A quick linear rise followed by an exponential fall: plucks, bells, drums.</summary>
public sealed class DecayEnvelope
{
    private readonly float _attackStep;
    private readonly float _coefficient;
    private float _value;
    private bool _rising;

    /// <param name="attack">Seconds to full level; a millisecond or two avoids a click.</param>
    /// <param name="halfLife">Seconds for the level to halve.</param>
    public DecayEnvelope(float attack, float halfLife, int sampleRate)
    {
        _attackStep = 1f / MathF.Max(1, attack * sampleRate);
        _coefficient = DeterministicMath.Pow(0.5f, 1f / MathF.Max(1, halfLife * sampleRate));
        _rising = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        if (_rising)
        {
            _value += _attackStep;
            if (_value >= 1)
            {
                _value = 1;
                _rising = false;
            }

            return _value;
        }

        _value *= _coefficient;
        return _value;
    }
}
