using System.Text;
using Cratewise.Levels.Model;
using Cratewise.Levels.Text;

namespace Cratewise.Levels.Collections;

/// <summary>
/// Writes levels as a plain-text collection that <see cref="CollectionReader"/> reads back with the same boards,
/// titles, authors and comments: the header's "Title:" and "Author:" fields and its description in a comment
/// block, then each board followed by its fields, the levels separated by blank lines; LF line ends, no
/// byte-order mark needed (plain ASCII boards, UTF-8 texts).
/// </summary>
public static class CollectionWriter
{
    public static string Write(string? title, string? author, string? description, IEnumerable<(string? Title, string? Author, string? Comment, Board Board)> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var sb = new StringBuilder();
        Fields(sb, title, author, description);
        foreach (var (levelTitle, levelAuthor, comment, board) in levels)
        {
            if (sb.Length > 0)
            {
                sb.Append('\n');
            }

            sb.Append(TextLevelFormat.Write(board)).Append('\n');
            Fields(sb, levelTitle, levelAuthor, comment);
        }

        return sb.ToString();
    }

    /// <summary>A collection as read, written again.</summary>
    public static string Write(LevelCollection collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        return Write(collection.Title, collection.Author, collection.Description, collection.Levels.Select(l => (l.Title, l.Author, l.Comment, l.Board)));
    }

    private static void Fields(StringBuilder sb, string? title, string? author, string? comment)
    {
        if (OneLine(title) is { } t)
        {
            sb.Append("Title: ").Append(t).Append('\n');
        }

        if (OneLine(author) is { } a)
        {
            sb.Append("Author: ").Append(a).Append('\n');
        }

        if (!string.IsNullOrWhiteSpace(comment))
        {
            sb.Append("Comment:\n").Append(comment.Trim().ReplaceLineEndings("\n")).Append("\nComment-End:\n");
        }
    }

    private static string? OneLine(string? text) =>
        string.IsNullOrWhiteSpace(text) ? null : text.ReplaceLineEndings(" ").Trim();
}
