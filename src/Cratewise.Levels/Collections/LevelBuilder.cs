using System.Globalization;
using Cratewise.Levels.Files;
using Cratewise.Levels.Text;

namespace Cratewise.Levels.Collections;

/// <summary>Builds one collection entry from a level's rows and texts: the level, or the problem that stops it.</summary>
internal static class LevelBuilder
{
    public static CollectionEntry Build(int number, IReadOnlyList<(string Text, int Line)> rows, string? title, string? author, string? comment)
    {
        if (rows.Count == 0)
        {
            return new CollectionProblem(number, "The level has no rows.");
        }

        Model.Board board;
        try
        {
            board = TextLevelFormat.Build(rows);
        }
        catch (LevelFormatException e)
        {
            return new CollectionProblem(number, e.Message);
        }

        if (board.Width > CollectionLimits.MaxSide || board.Height > CollectionLimits.MaxSide)
        {
            return new CollectionProblem(number, string.Create(
                CultureInfo.InvariantCulture,
                $"Line {rows[0].Line}: the board is {board.Width}×{board.Height} cells, more than {CollectionLimits.MaxSide}×{CollectionLimits.MaxSide}."));
        }

        if (board.BoxCount > CollectionLimits.MaxCrates)
        {
            return new CollectionProblem(number, string.Create(
                CultureInfo.InvariantCulture,
                $"Line {rows[0].Line}: the board has {board.BoxCount} crates, more than {CollectionLimits.MaxCrates}."));
        }

        return new CollectionLevel(number, Blank(title), Blank(author), Blank(comment), board, LevelKey.Of(board));
    }

    /// <summary>Spaces to the next tab stop of eight columns, as an editor shows the row.</summary>
    public static string ExpandTabs(string row)
    {
        if (!row.Contains('\t', StringComparison.Ordinal))
        {
            return row;
        }

        var sb = new System.Text.StringBuilder(row.Length + 8);
        foreach (var c in row)
        {
            if (c == '\t')
            {
                sb.Append(' ', 8 - (sb.Length % 8));
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    private static string? Blank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();
}
