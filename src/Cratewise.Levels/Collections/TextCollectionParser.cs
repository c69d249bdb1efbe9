using System.Text;

namespace Cratewise.Levels.Collections;

/// <summary>
/// The plain-text collection form. Every line is a board row (board characters, run-length digits and '|' only,
/// with at least one wall), blank, or text; lines between "Comment:" and "Comment-End:" are text whatever they hold.
/// Text before the first board, in paragraphs of its own, is the collection's header. A level's own text is the
/// text just above its board in the same paragraph (its title unless a "Title:" field gives one) and the text
/// after it up to the next board: fields ("Title:", "Author:", "Comment:", "Best:", "Solution:") and comment lines. A single line standing
/// alone between two levels titles the next one when that board has no line of its own above it.
/// </summary>
internal sealed class TextCollectionParser
{
    private const string RowChars = "#@+$*.-_ |\t0123456789";

    private readonly string[] lines;
    private readonly Kind[] kinds;

    public TextCollectionParser(string text)
    {
        lines = text.ReplaceLineEndings("\n").Split('\n');
        kinds = Classify(lines);
    }

    private enum Kind
    {
        Blank,
        Row,
        Text,

        /// <summary>A "Comment:" line that opens a block up to its "Comment-End:".</summary>
        CommentStart,

        /// <summary>A line inside a comment block, its end line included.</summary>
        CommentBody,
    }

    public string? Title { get; private set; }

    public string? Author { get; private set; }

    public string? Description { get; private set; }

    public IEnumerable<CollectionEntry> Entries()
    {
        var number = 0;
        var header = new List<int>();
        var pre = new List<int>();
        var loose = new List<int>();
        (int First, int End, List<int> Pre, List<int> Post)? current = null;
        var afterRows = false;
        var i = 0;
        while (i < lines.Length)
        {
            switch (kinds[i])
            {
                case Kind.Blank:
                    if (pre.Count > 0 && current is { } before)
                    {
                        // A line alone in its paragraph between two levels ("Level 7") titles the next board when that has
                        // no title line; a line below a board stays that board's.
                        before.Post.AddRange(loose);
                        loose.Clear();
                        if (!afterRows && pre.Count == 1 && kinds[pre[0]] == Kind.Text && !IsField(lines[pre[0]]))
                        {
                            loose.Add(pre[0]);
                        }
                        else
                        {
                            before.Post.AddRange(pre);
                        }
                    }
                    else
                    {
                        header.AddRange(pre);
                    }

                    pre.Clear();
                    afterRows = false;
                    i++;
                    break;
                case Kind.Row:
                    if (current is { } done)
                    {
                        (pre.Count == 0 ? pre : done.Post).AddRange(loose);
                        loose.Clear();
                        yield return Finish(++number, done.First, done.End, done.Pre, done.Post);
                    }
                    else
                    {
                        ReadHeader(header);
                    }

                    var end = i;
                    while (end < lines.Length && kinds[end] == Kind.Row)
                    {
                        end++;
                    }

                    current = (i, end, [.. pre], []);
                    pre.Clear();
                    afterRows = true;
                    i = end;
                    break;
                default:
                    // Right below a board, fields and comment blocks are its own; other lines may title the next board.
                    var block = kinds[i] == Kind.CommentStart ? BlockEnd(i) : i + 1;
                    var target = afterRows && current is { } open && (IsField(lines[i]) || kinds[i] == Kind.CommentStart) ? open.Post : pre;
                    for (var k = i; k < block; k++)
                    {
                        target.Add(k);
                    }

                    i = block;
                    break;
            }
        }

        if (current is { } last)
        {
            last.Post.AddRange(loose);
            last.Post.AddRange(pre);
            yield return Finish(++number, last.First, last.End, last.Pre, last.Post);
        }
        else
        {
            header.AddRange(pre);
            ReadHeader(header);
        }
    }

    private static Kind[] Classify(string[] lines)
    {
        var kinds = new Kind[lines.Length];
        var nextEnd = new int[lines.Length + 1];
        var nextStart = new int[lines.Length + 1];
        nextEnd[lines.Length] = nextStart[lines.Length] = int.MaxValue;
        for (var i = lines.Length - 1; i >= 0; i--)
        {
            nextEnd[i] = FieldName(lines[i]) == "comment-end" ? i : nextEnd[i + 1];
            nextStart[i] = FieldName(lines[i]) == "comment" ? i : nextStart[i + 1];
        }

        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (FieldName(line) == "comment" && nextEnd[i + 1] < nextStart[i + 1])
            {
                kinds[i] = Kind.CommentStart;
                for (var k = i + 1; k <= nextEnd[i + 1]; k++)
                {
                    kinds[k] = Kind.CommentBody;
                }

                i = nextEnd[i + 1];
                continue;
            }

            kinds[i] = string.IsNullOrWhiteSpace(line) ? Kind.Blank : IsRow(line) ? Kind.Row : Kind.Text;
        }

        return kinds;
    }

    private static bool IsRow(string line)
    {
        var wall = false;
        foreach (var c in line)
        {
            if (!RowChars.Contains(c, StringComparison.Ordinal))
            {
                return false;
            }

            wall |= c == '#';
        }

        return wall;
    }

    /// <summary>The lowercase name of a "Name: value" line ("title", "comment-end"), or none for other text.</summary>
    private static string? FieldName(string line)
    {
        var t = line.AsSpan().Trim().TrimStart(';').TrimStart();
        var colon = t.IndexOf(':');
        if (colon <= 0 || colon > 24)
        {
            return null;
        }

        foreach (var c in t[..colon])
        {
            if (!char.IsAsciiLetter(c) && c != '-' && c != '_')
            {
                return null;
            }
        }

        return t[..colon].ToString().ToLowerInvariant();
    }

    private static bool IsField(string line) => FieldName(line) is not null;

    private static string FieldValue(string line)
    {
        var t = line.Trim().TrimStart(';').TrimStart();
        return t[(t.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim();
    }

    private static string Plain(string line) => line.Trim().TrimStart(';').Trim();

    private int BlockEnd(int start)
    {
        var k = start + 1;
        while (k < kinds.Length && kinds[k] == Kind.CommentBody)
        {
            k++;
        }

        return k;
    }

    private CollectionEntry Finish(int number, int first, int end, List<int> pre, List<int> post)
    {
        var rows = new List<(string, int)>(end - first);
        for (var r = first; r < end; r++)
        {
            rows.Add((LevelBuilder.ExpandTabs(lines[r]).TrimEnd(), r + 1));
        }

        var preText = ReadTexts(pre);
        var postText = ReadTexts(post);
        var plain = preText.Plain.Concat(postText.Plain).ToList();
        var title = preText.Title ?? postText.Title;
        if (title is null && preText.Plain.Count > 0)
        {
            title = preText.Plain[0];
            plain.RemoveAt(0);
        }

        var comment = string.Join('\n', preText.Comments.Concat(postText.Comments).Concat(plain));
        return LevelBuilder.Build(
            number,
            rows,
            title,
            preText.Author ?? postText.Author,
            comment,
            postText.Best ?? preText.Best,
            postText.Solution ?? preText.Solution);
    }

    private void ReadHeader(List<int> header)
    {
        var text = ReadTexts(header);
        var plain = text.Plain;
        Title = text.Title;
        if (Title is null && plain.Count > 0)
        {
            Title = plain[0];
            plain = plain[1..];
        }

        Author = text.Author;
        var description = string.Join('\n', text.Comments.Concat(plain));
        Description = string.IsNullOrWhiteSpace(description) ? null : description.Trim();
        header.Clear();
    }

    private (string? Title, string? Author, string? Best, string? Solution, List<string> Comments, List<string> Plain) ReadTexts(List<int> indices)
    {
        string? title = null, author = null, best = null, solution = null;
        var comments = new List<string>();
        var plain = new List<string>();
        for (var n = 0; n < indices.Count; n++)
        {
            var i = indices[n];
            var line = lines[i];
            if (kinds[i] == Kind.CommentStart)
            {
                var sb = new StringBuilder(FieldValue(line));
                while (n + 1 < indices.Count && kinds[indices[n + 1]] == Kind.CommentBody)
                {
                    n++;
                    var body = lines[indices[n]];
                    if (FieldName(body) != "comment-end")
                    {
                        sb.Append(sb.Length > 0 ? "\n" : string.Empty).Append(body.TrimEnd());
                    }
                }

                comments.Add(sb.ToString().Trim('\n'));
                continue;
            }

            switch (FieldName(line))
            {
                case "title":
                    title ??= FieldValue(line);
                    break;
                case "author":
                    author ??= FieldValue(line);
                    break;
                case "comment":
                    comments.Add(FieldValue(line));
                    break;
                case "best":
                    best ??= FieldValue(line);
                    break;
                case "solution":
                    solution ??= FieldValue(line);
                    break;
                default:
                    if (Plain(line) is { Length: > 0 } p)
                    {
                        plain.Add(p);
                    }

                    break;
            }
        }

        return (string.IsNullOrEmpty(title) ? null : title, string.IsNullOrEmpty(author) ? null : author, best, solution, comments, plain);
    }
}
