using System.Runtime.CompilerServices;

namespace Contrail.Game.Content.Audio;

/// <summary>Seeded noise: white, and a brown (integrated) rumble for booms and wind.</summary>
public sealed class NoiseSource
{
    private XorShift32 _random;
    private float _brown;

    public NoiseSource(uint seed)
    {
        _random = new XorShift32(seed);
    }

    /// <summary>Noise with equal energy at every frequency, in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextWhite() => _random.NextSigned();

    /// <summary>Noise whose energy falls 6 dB per octave; the leak keeps it from wandering off zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextBrown()
    {
        _brown = _brown * 0.996f + _random.NextSigned() * 0.06f;
        return _brown * 3.5f;
    }
}
