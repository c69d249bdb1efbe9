/// <summary>
/// The caps of one hint request: the states one solver run may expand, the bytes one solver run's tables may
/// take (<see cref="Cratewise.Levels.Solving.SearchLimits.MaxMemoryBytes"/>), and the wall-clock time of the whole
/// request, undo search included.
/// </summary>
public sealed record HintLimits(long MaxExpansions, TimeSpan Time)
{
    /// <summary>The bytes one solver run's tables may take; the runs of a request follow one another.</summary>
    public long MaxMemoryBytes { get; init; } = 96L << 20;

    /// <summary>
    /// 96 MB of search tables at most, and two seconds; the hardest shipped level needs about a fifth of the
    /// states from its start.
    /// </summary>
    public static HintLimits Default { get; } = new(250_000, TimeSpan.FromSeconds(2));
}
