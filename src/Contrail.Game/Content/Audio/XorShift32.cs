namespace Contrail.Game.Content.Audio;

/// <summary>Small deterministic generator for noise, so every render of a sound is identical.</summary>
public struct XorShift32
{
    private uint _state;

    public XorShift32(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => (int)NextUInt() * (1f / 2147483648f);
}
