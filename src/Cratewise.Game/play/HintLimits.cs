/// <summary>
/// The caps of one hint request: the states one solver run may expand (which bounds its memory: every expanded
/// state keeps a few hundred bytes of search nodes) and the wall-clock time of the whole request, undo search
/// included.
/// </summary>
public sealed record HintLimits(long MaxExpansions, TimeSpan Time)
{
    /// <summary>
    /// About 100 MB of search at most, and two seconds; the hardest shipped level needs about a fifth of the
    /// states from its start.
    /// </summary>
    public static HintLimits Default { get; } = new(250_000, TimeSpan.FromSeconds(2));
}
