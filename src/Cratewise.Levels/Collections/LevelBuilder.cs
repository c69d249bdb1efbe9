/*
 * Turns the rows and field texts of one level into a collection entry, running the cheap checks
 * before the costly ones: a rough size bound on the raw rows, then the board build, then the exact
 * limits on the built board. Whatever stops the level comes back as a problem under the same
 * number, so the caller can go on to the next level. A bad best count or solution does not stop
 * it: the helpers drop the value and add a remark to a list that the finished level carries.
 */
using System.Globalization;
using Cratewise.Levels.Files;
using Cratewise.Levels.Text;

namespace Cratewise.Levels.Collections;

/// <summary>Builds one collection entry from a level's rows and texts: the level, or the problem that stops it.</summary>
internal static class LevelBuilder
{
    public static CollectionEntry Build(
        int number,
        IReadOnlyList<(string Text, int Line)> rows,
        string? title,
        string? author,
        string? comment,
        string? best = null,
        string? solution = null)
    {
        if (rows.Count == 0)
        {
            return new CollectionProblem(number, "The level has no rows.");
        }

        if (RoughlyTooLarge(rows))
        {
            return new CollectionProblem(number, string.Create(
                CultureInfo.InvariantCulture,
                $"Line {rows[0].Line}: the board is far larger than {CollectionLimits.MaxSide}×{CollectionLimits.MaxSide} cells."));
        }

        Model.Board board;
        try
        {
            board = TextLevelFormat.Build(rows);
        }
        catch (LevelFormatException e)
        {
            // Only a format error becomes a problem entry, with its message as the reason; other
            // exceptions reach the caller.
            return new CollectionProblem(number, e.Message);
        }

        // The exact limit needs the built board: a row of 60 cells passes the rough bound of 200
        // and is refused here.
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

        var remarks = new List<string>();
        var level = new CollectionLevel(number, Blank(title), Blank(author), Blank(comment), board, LevelKey.OfTidied(board))
        {
            Best = ReadBest(Blank(best), remarks),
            Solution = ReadSolution(board, Blank(solution), remarks),
        };
        // The initializers above fill the list while the level is built, so it can be judged only
        // now; without remarks the level keeps its default empty list.
        return remarks.Count == 0 ? level : level with { Remarks = remarks };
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
                // The output's length is the current column, so "ab" and a tab gives 6 spaces,
                // while a tab at column 8 gives a full 8.
                sb.Append(' ', 8 - (sb.Length % 8));
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Whether the rows are so long or so many that no tidying could bring the board within the limits: refused
    /// before anything the size of the board is built, so a few megabytes of one row cost no more than reading it.
    /// </summary>
    private static bool RoughlyTooLarge(IReadOnlyList<(string Text, int Line)> rows)
    {
        // 4 × 50 = 200, for cells in a row and for rows alike; exactly 200 still passes.
        const int Bound = 4 * CollectionLimits.MaxSide;
        var count = 0;
        foreach (var (text, _) in rows)
        {
            long cells = 0;
            var run = 0;
            var started = false;
            foreach (var c in text)
            {
                if (char.IsAsciiDigit(c))
                {
                    // Digits are a repeat count for the next character, so "12#" is 12 cells. The
                    // cap keeps a long string of digits from overflowing the int, yet stays far
                    // above the bound.
                    run = Math.Min((run * 10) + (c - '0'), 1_000_000);
                    continue;
                }

                if (c == '|')
                {
                    // A bar ends a row inside one text, and the increment after the loop counts
                    // the last part: "a|b|c" makes 3 rows.
                    count++;
                    (cells, run, started) = (0, 0, false);
                    continue;
                }

                // Leading blanks do not count, even with a repeat count; blanks after the first
                // other character do.
                started |= c != ' ';
                // A character without a count, or with a count of zero, is one cell.
                cells += started ? Math.Max(run, 1) : 0;
                run = 0;
                if (cells > Bound)
                {
                    return true;
                }
            }

            if (++count > Bound)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// An absent field gives null silently; a malformed one gives null and a remark.
    /// </summary>
    private static LevelBest? ReadBest(string? value, List<string> remarks)
    {
        if (value is null)
        {
            return null;
        }

        var best = LevelBest.Parse(value);
        if (best is null)
        {
            remarks.Add($"\"Best: {Shorten(value)}\" is not \"<moves> moves, <pushes> pushes, proven\" or \"… best known\"; ignored.");
        }

        return best;
    }

    private static string? ReadSolution(Model.Board board, string? moves, List<string> remarks)
    {
        if (moves is null)
        {
            return null;
        }

        string? reason = null;
        // Checked before the replay, so that a foreign letter gets its own reason.
        if (moves.Any(c => !Model.Directions.Letters.Contains(char.ToLowerInvariant(c), StringComparison.Ordinal)))
        {
            reason = "holds letters other than l, u, r, d";
        }
        else
        {
            try
            {
                if (!Model.MoveReplay.Apply(board, moves).IsSolved)
                {
                    reason = "does not end on a won board";
                }
            }
            catch (InvalidOperationException e)
            {
                // The full stop is trimmed because the message goes inside parentheses.
                reason = "does not replay (" + e.Message.TrimEnd('.') + ")";
            }
        }

        if (reason is null)
        {
            return moves;
        }

        remarks.Add($"\"Solution: {Shorten(moves)}\" {reason}; ignored.");
        return null;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "…");

    /// <summary>
    /// Makes missing and whitespace-only texts the same null, which the field readers take as
    /// absent.
    /// </summary>
    private static string? Blank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();
}
