using Cratewise.Levels.Solving;

namespace Cratewise.Levels.Measures;

/// <summary>
/// What <see cref="LevelMeter"/> may spend. <see cref="TimeLimit"/> bounds the whole measurement, and each part
/// may run until its share of it has passed: in the full mode the any-solution solver until a fifth, the
/// fewest-push search until 45 %, the move-optimal solver until 60 % (and a sixth at most), the traps until 85 %,
/// a sampled freedom to the end; in the cheap mode the any-solution solver until half, the fewest-push search to
/// the end. A part not done in time is reported as not done (<see cref="LevelMeasures.TimedOut"/>), never guessed.
/// </summary>
public sealed record MeasureOptions
{
    /// <summary>The full measures within the default budgets.</summary>
    public static MeasureOptions Full { get; } = new();

    /// <summary>Fewest pushes, slack and effort only, within the default budgets.</summary>
    public static MeasureOptions Cheap { get; } = new() { Mode = MeasureMode.Cheap };

    public MeasureMode Mode { get; init; } = MeasureMode.Full;

    /// <summary>A time limit this long or longer, or <see cref="Timeout.InfiniteTimeSpan"/>, is no limit: only the budgets end the parts.</summary>
    public static readonly TimeSpan LongestTimeLimit = TimeSpan.FromDays(24);

    /// <summary>The whole measurement's time; 30 seconds by default.</summary>
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The states each of the three big searches (the any-solution solver, the fewest-push search, the
    /// move-optimal solver) may expand, and the bytes the measurement's tables may take.
    /// </summary>
    public SearchLimits Limits { get; init; } = new(2_000_000, SearchLimits.DefaultMemoryBytes);

    /// <summary>The states a search may expand to decide whether one position can still be won.</summary>
    public long DecideStates { get; init; } = 10_000;

    /// <summary>Freedom counts every reachable position when there are at most this many, else it samples.</summary>
    public int FreedomExhaustiveLimit { get; init; } = 100_000;

    /// <summary>The random walks of a sampled freedom.</summary>
    public int FreedomSamples { get; init; } = 100;

    /// <summary>The seed of the freedom's walks: the same seed gives the same sample.</summary>
    public ulong Seed { get; init; } = 1;
}
