namespace Cratewise.Levels.Solving;

/// <summary>
/// How far a search may go before it gives up: the states it expands and the bytes its own tables may take.
/// A search that reaches either limit ends with a "gave up" result instead of taking the machine's memory.
/// </summary>
public sealed record SearchLimits(long MaxExpansions, long MaxMemoryBytes)
{
    /// <summary>The solver's expansion limit when none is given.</summary>
    public const long DefaultExpansions = 50_000_000;

    /// <summary>
    /// The memory a search may take when none is given: 1 GiB, or a quarter of the memory this process may use
    /// when that is less.
    /// </summary>
    public static long DefaultMemoryBytes { get; } = Math.Min(1L << 30, Math.Max(64L << 20, AvailableMemory() / 4));

    /// <summary>The default limits: <see cref="DefaultExpansions"/> and <see cref="DefaultMemoryBytes"/>.</summary>
    public static SearchLimits Default { get; } = new(DefaultExpansions, DefaultMemoryBytes);

    private static long AvailableMemory()
    {
        var total = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return total > 0 ? total : long.MaxValue;
    }
}
