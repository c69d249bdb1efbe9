using System.Collections.Concurrent;
using System.Globalization;
using Cratewise.Levels.Collections;

namespace Cratewise.Levels.Generation;

/// <summary>
/// The level of a day: made by <see cref="LevelGenerator"/> from the calendar date alone (the date in UTC, so every
/// player has the same level on the same day). The seed is <see cref="LevelRandom.Derive"/> of <see cref="BaseSeed"/>
/// and the date's day number (days since 0001-01-01); the week sets the size, from a two-crate level on Monday to
/// a four-crate one on Sunday (<see cref="TargetFor"/>). Every level is confirmed by <see cref="Solving.MoveSolver"/>,
/// so its move count is the proven optimum.
/// </summary>
public static class DailyLevel
{
    /// <summary>The seed every day's seed is derived from; changing it changes every day's level.</summary>
    public const ulong BaseSeed = 0x43524154_44415953; // "CRATDAYS"

    // Smaller than the generator's default search bounds: a day's level is made in well under a second.
    private const int ReverseStateLimit = 400_000;
    private const long CheckerStateLimit = 600_000;

    // Slots of the sixty-level curve by day of the week, Monday first.
    private static readonly int[] Slots = [12, 16, 19, 22, 25, 28, 31];

    /// <summary>The seed of <paramref name="date"/>'s level.</summary>
    public static ulong SeedFor(DateOnly date) => LevelRandom.Derive(BaseSeed, (ulong)date.DayNumber);

    /// <summary>What <paramref name="date"/>'s level aims at: a slot of <see cref="LevelPlan"/> chosen by the weekday.</summary>
    public static LevelTarget TargetFor(DateOnly date) => LevelPlan.For(Slots[((int)date.DayOfWeek + 6) % 7], 60);

    /// <summary>The day in UTC at <paramref name="moment"/>.</summary>
    public static DateOnly DayOf(DateTimeOffset moment) => DateOnly.FromDateTime(moment.UtcDateTime);

    /// <summary>The date as the level's title and the level tool's argument, "yyyy-MM-dd".</summary>
    public static string Name(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Reads a date written "yyyy-MM-dd".</summary>
    public static bool TryParse(string text, out DateOnly date) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    // A day's level depends on its date alone, so each is made once per process however often it is asked for.
    private static readonly ConcurrentDictionary<DateOnly, Lazy<GeneratedLevel>> Made = new();

    /// <summary><paramref name="date"/>'s level; the same on every run and machine, made once and kept.</summary>
    public static GeneratedLevel Make(DateOnly date) =>
        Made.GetOrAdd(date, d => new Lazy<GeneratedLevel>(() => Generate(d), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary><paramref name="date"/>'s level made afresh, whether or not it was made before.</summary>
    public static GeneratedLevel Generate(DateOnly date, CancellationToken cancellation = default)
    {
        var generator = new LevelGenerator(ReverseStateLimit, CheckerStateLimit);
        return generator.GenerateOne(TargetFor(date), SeedFor(date), new HashSet<string>(), cancellation)
            ?? throw new InvalidOperationException("No level for " + Name(date) + ".");
    }

    /// <summary>
    /// <paramref name="date"/>'s level as a collection level: titled with the date, its proven best and its solution
    /// as fields, written as it is in a collection file.
    /// </summary>
    public static string ToText(DateOnly date, GeneratedLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return CollectionWriter.Write(
            null,
            null,
            null,
            [(Name(date), (string?)null, (string?)null, level.Board, new LevelBest(level.Moves, level.Pushes, Proven: true), level.Solution)]);
    }
}
