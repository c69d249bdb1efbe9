namespace Cratewise.Levels.Measures;

/// <summary>
/// A rank from the measures for collection and generated levels, on the preview's letters A, S, SS, SSS (the
/// shipped levels keep their rank by best move count, <see cref="Generation.DifficultyRank"/>).
/// </summary>
/// <remarks>
/// The score is <c>pushes × (1 + hidden-trap share) + 2 × slack</c>, rounded to the nearest whole number (halves
/// up): every push counts, a line where many of the pushes on offer lose the level without a mark counts more, and
/// each push spent on a detour counts twice more (the player must find the detour). Without trap measures (the
/// cheap mode) the share counts 0. Ranks: A below 30, S below 60, SS below 100, SSS from 100; a level with no known
/// solution has no rank.
/// </remarks>
public static class MeasureRank
{
    /// <summary>The score, or -1 when the level has no known solution.</summary>
    public static int Score(LevelMeasures measures)
    {
        ArgumentNullException.ThrowIfNull(measures);
        if (!measures.Solvable)
        {
            return -1;
        }

        var share = measures.Traps?.HiddenTrapShare ?? 0;
        return (int)Math.Round((measures.Pushes * (1 + share)) + (2 * Math.Max(0, measures.Slack)), MidpointRounding.AwayFromZero);
    }

    /// <summary>The rank's letters, or "-" when the level has no known solution.</summary>
    public static string Of(LevelMeasures measures) => Score(measures) switch
    {
        < 0 => "-",
        < 30 => "A",
        < 60 => "S",
        < 100 => "SS",
        _ => "SSS",
    };
}
