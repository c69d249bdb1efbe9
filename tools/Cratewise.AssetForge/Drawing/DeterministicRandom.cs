namespace Cratewise.AssetForge.Drawing;

/// <summary>A small seeded generator (xorshift64*) whose sequence never depends on the runtime version.</summary>
internal sealed class DeterministicRandom
{
    private ulong state;

    public DeterministicRandom(ulong seed)
    {
        state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    public ulong NextUInt64()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A value in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A value in [-1, 1).</summary>
    public double NextSigned() => (NextDouble() * 2.0) - 1.0;

    public float Range(float min, float max) => min + ((max - min) * (float)NextDouble());
}
