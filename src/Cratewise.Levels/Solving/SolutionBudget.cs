namespace Cratewise.Levels.Solving;

/// <summary>
/// What a <see cref="SolutionSource"/> may spend on one level: the move-optimal search's time, the any-solution
/// search's time, the time to shorten what it found, and the caps of each search run (states expanded, bytes of its
/// tables); the runs follow one another, so the bytes are never held twice.
/// </summary>
public sealed record SolutionBudget(TimeSpan OptimalTime, TimeSpan SearchTime, TimeSpan ShortenTime, long MaxExpansions, long MaxMemoryBytes)
{
    /// <summary>
    /// For a player who watches and waits: two seconds for the move-optimal search, half a minute for the other and
    /// ten seconds to shorten its line, 256 MB of tables at most.
    /// </summary>
    public static SolutionBudget Watching { get; } = new(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(10), SearchLimits.DefaultExpansions, 256L << 20);
}
