namespace Cratewise.Levels.Generation;

/// <summary>
/// The generator's own random numbers (xoshiro256** seeded through SplitMix64): the same seed gives the same
/// sequence on every runtime and platform.
/// </summary>
public sealed class LevelRandom
{
    private ulong s0, s1, s2, s3;

    public LevelRandom(ulong seed)
    {
        s0 = SplitMix(ref seed);
        s1 = SplitMix(ref seed);
        s2 = SplitMix(ref seed);
        s3 = SplitMix(ref seed);
    }

    /// <summary>A seed derived from a parent seed and a number, for independent streams per level and attempt.</summary>
    public static ulong Derive(ulong seed, ulong salt)
    {
        var x = seed ^ (salt * 0xD1B54A32D192ED03UL);
        return SplitMix(ref x);
    }

    public ulong NextULong()
    {
        var result = ulong.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = ulong.RotateLeft(s3, 45);
        return result;
    }

    /// <summary>A uniform whole number in [0, <paramref name="maxExclusive"/>), without modulo bias.</summary>
    public int Next(int maxExclusive)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxExclusive);
        var bound = (ulong)maxExclusive;
        var limit = ulong.MaxValue - (ulong.MaxValue % bound);
        ulong r;
        do
        {
            r = NextULong();
        }
        while (r >= limit);
        return (int)(r % bound);
    }

    public int Next(int minInclusive, int maxInclusive) => minInclusive + Next(maxInclusive - minInclusive + 1);

    public bool Chance(int percent) => Next(100) < percent;

    private static ulong SplitMix(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
