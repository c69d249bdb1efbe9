using System.Text;

namespace Cratewise.Levels.Files;

/// <summary>
/// The rules a level file must keep for the game to build its board and make a first move: a board of 1 to
/// <see cref="MaxCells"/> cells, an entry in "points" for every cell, every type from 0 to 7, exactly one figure
/// and "playerPoint" on it. The game's level read and the tools check files by these rules alone. Each check
/// costs time and memory in proportion to the file.
/// </summary>
public static class LevelRules
{
    /// <summary>The largest board a level file may describe.</summary>
    public const int MaxCells = 1_000_000;

    /// <summary>The first rule <paramref name="level"/> breaks, or none when its board can be built.</summary>
    public static string? FirstBreak(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var problems = level.CheckRules(readerOnly: true);
        return problems.Count > 0 ? problems[0] : null;
    }

    /// <summary>
    /// The first rule the level file text breaks, unreadable JSON included, or none when the board can be
    /// built from it.
    /// </summary>
    public static string? FirstBreak(string text) => FirstBreak(Encoding.UTF8.GetBytes(text));

    /// <inheritdoc cref="FirstBreak(string)"/>
    public static string? FirstBreak(ReadOnlySpan<byte> utf8)
    {
        try
        {
            return FirstBreak(LevelFileFormat.Read(utf8));
        }
        catch (LevelFormatException e)
        {
            return e.Message;
        }
    }
}
