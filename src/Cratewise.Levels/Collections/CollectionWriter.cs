using System.Text;
using Cratewise.Levels.Model;
using Cratewise.Levels.Text;

namespace Cratewise.Levels.Collections;

/// <summary>
/// Writes levels as a plain-text collection that <see cref="CollectionReader"/> reads back with the same boards,
/// titles, authors, comments, best counts and solutions: the header's "Title:" and "Author:" fields and its
/// description in a comment block, then each board followed by its fields ("Title:", "Author:", "Best:",
/// "Solution:", then the comment block), the levels separated by blank lines; LF line ends, no byte-order mark
/// needed (plain ASCII boards, UTF-8 texts).
/// </summary>
public static class CollectionWriter
{
    public static string Write(string? title, string? author, string? description, IEnumerable<(string? Title, string? Author, string? Comment, Board Board)> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        return Write(title, author, description, levels.Select(l => (l.Title, l.Author, l.Comment, l.Board, (LevelBest?)null, (string?)null)));
    }

    /// <summary>Levels with their "Best:" and "Solution:" fields, each written where it is given.</summary>
    public static string Write(
        string? title,
        string? author,
        string? description,
        IEnumerable<(string? Title, string? Author, string? Comment, Board Board, LevelBest? Best, string? Solution)> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var sb = new StringBuilder();
        Fields(sb, title, author, null, null, description);
        foreach (var (levelTitle, levelAuthor, comment, board, best, solution) in levels)
        {
            if (sb.Length > 0)
            {
                sb.Append('\n');
            }

            sb.Append(TextLevelFormat.Write(board)).Append('\n');
            Fields(sb, levelTitle, levelAuthor, best, solution, comment);
        }

        return sb.ToString();
    }

    /// <summary>A collection as read, written again.</summary>
    public static string Write(LevelCollection collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        return Write(collection.Title, collection.Author, collection.Description, collection.Levels.Select(l => (l.Title, l.Author, l.Comment, l.Board, l.Best, l.Solution)));
    }

    private static void Fields(StringBuilder sb, string? title, string? author, LevelBest? best, string? solution, string? comment)
    {
        if (OneLine(title) is { } t)
        {
            sb.Append("Title: ").Append(t).Append('\n');
        }

        if (OneLine(author) is { } a)
        {
            sb.Append("Author: ").Append(a).Append('\n');
        }

        if (best is not null)
        {
            sb.Append("Best: ").Append(best).Append('\n');
        }

        if (OneLine(solution) is { } s)
        {
            sb.Append("Solution: ").Append(s).Append('\n');
        }

        if (!string.IsNullOrWhiteSpace(comment))
        {
            sb.Append("Comment:\n").Append(comment.Trim().ReplaceLineEndings("\n")).Append("\nComment-End:\n");
        }
    }

    private static string? OneLine(string? text) =>
        string.IsNullOrWhiteSpace(text) ? null : text.ReplaceLineEndings(" ").Trim();
}
