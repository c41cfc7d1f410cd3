namespace Contrail.Engine.Mathematics;

/// <summary>
/// The game's one random generator (xoshiro128**), seedable so that every draw can be fixed in a test.
/// </summary>
public sealed class SharedRandom
{
    private uint _s0, _s1, _s2, _s3;

    public SharedRandom(int seed = 1) => Seed(seed);

    public int LastSeed { get; private set; }

    public void Seed(int seed)
    {
        LastSeed = seed;
        // splitmix32 spreads a small seed over the whole state
        uint x = unchecked((uint)seed);
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>Uniform in [0, 1], both ends possible.</summary>
    /// <summary>The generator's whole state, for a run that must start where another left off.</summary>
    public (uint S0, uint S1, uint S2, uint S3) State => (_s0, _s1, _s2, _s3);

    /// <summary>Takes over a state <see cref="State"/> gave; an all-zero state, which would draw zeros for ever, is refused.</summary>
    public void Restore((uint S0, uint S1, uint S2, uint S3) state)
    {
        if ((state.S0 | state.S1 | state.S2 | state.S3) == 0) throw new ArgumentException("an all-zero state draws only zeros", nameof(state));
        (_s0, _s1, _s2, _s3) = state;
    }

    public float Value() => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform between the two bounds in either order, both ends possible.</summary>
    public float Range(float a, float b) => a + (b - a) * Value();

    /// <summary>
    /// Whole number in [0, n); 0 when n is 1 or less. Every call draws, whatever n, so the draws after it
    /// are the same however many choices there were.
    /// </summary>
    public int Range(int n)
    {
        uint draw = NextUInt();
        if (n <= 1) return 0;
        return (int)(((ulong)draw * (uint)n) >> 32);
    }

    /// <summary>Whole number in [min, max).</summary>
    public int Range(int min, int max) => min + Range(max <= min ? 0 : max - min);

    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix(ref uint x)
    {
        unchecked
        {
            uint z = x += 0x9E3779B9u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }
}
