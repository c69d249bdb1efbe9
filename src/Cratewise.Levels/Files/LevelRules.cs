using System.Diagnostics.CodeAnalysis;
using System.Text;
using Cratewise.Levels.Model;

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
        var problems = level.CheckRules(readerOnly: true, out _);
        return problems.Count > 0 ? problems[0] : null;
    }

    /// <summary>
    /// Reads a level file once: its fields, checked by the reader's rules, and the board they describe.
    /// False, with the first rule broken (unreadable JSON included), when the board cannot be built.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> utf8, [NotNullWhen(true)] out LevelFile? file, [NotNullWhen(true)] out Board? board, out string problem)
    {
        board = null;
        try
        {
            file = LevelFileFormat.Read(utf8);
        }
        catch (LevelFormatException e)
        {
            file = null;
            problem = e.Message;
            return false;
        }

        var problems = file.CheckRules(readerOnly: true, out var grid);
        if (problems.Count > 0)
        {
            file = null;
            problem = problems[0];
            return false;
        }

        board = Board.FromGrid(grid!);
        problem = "";
        return true;
    }

    /// <inheritdoc cref="TryRead(ReadOnlySpan{byte}, out LevelFile?, out Board?, out string)"/>
    public static bool TryRead(string text, [NotNullWhen(true)] out LevelFile? file, [NotNullWhen(true)] out Board? board, out string problem) =>
        TryRead(Encoding.UTF8.GetBytes(text), out file, out board, out problem);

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
