namespace QX.Engine;

/// <summary>
/// The one seeded random source (xoshiro128** on a SplitMix64-expanded seed), so a run with a seed repeats exactly.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(ulong seed) => Reseed(seed);

    /// <summary>The process-wide source the game draws from; the host reseeds it.</summary>
    public static RandomSource Shared { get; } = new((ulong)Environment.TickCount64);

    public ulong Seed { get; private set; }

    /// <summary>The generator's whole state: two sources with equal states draw the same from here on.</summary>
    public (uint S0, uint S1, uint S2, uint S3) State => (_s0, _s1, _s2, _s3);

    public void Reseed(ulong seed)
    {
        Seed = seed;
        ulong x = seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = uint.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = uint.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform integer in [min, max): the upper bound is excluded; returns min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)NextBelow(span));
    }

    /// <summary>A uniform integer in [min, max]: both bounds included; returns min when max ≤ min.</summary>
    public int RangeInclusive(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min) + 1;
        return (int)(min + (long)NextBelow(span));
    }

    private ulong NextBelow(ulong span)
    {
        // rejection sampling on 64 bits keeps the draw unbiased
        ulong limit = ulong.MaxValue - ulong.MaxValue % span;
        ulong r;
        do r = ((ulong)NextUInt() << 32) | NextUInt(); while (r >= limit);
        return r % span;
    }
}
