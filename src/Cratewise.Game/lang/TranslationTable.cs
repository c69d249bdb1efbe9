using System.Globalization;

/// <summary>
/// The English texts of the game, keyed by the Chinese text the game shows. A file of lines
/// <c>源文本 = English</c>; "#" starts a comment line, "\n" stands for a line break. A key with {0}, {1}… is a
/// pattern for a text built from parts ("当前: {0}步 = Moves: {0}"): each part is translated on its own (it may
/// be a number, a file name or another text of the table) and put where the English side names it. Where the
/// English counts something, <c>{0:move|moves}</c> stands for the first word when part 0 is 1 and the second
/// otherwise ("撤销{0}步 = Undo {0} {0:move|moves}").
/// </summary>
public sealed class TranslationTable
{
    private const int MaxDepth = 6;
    private const int MaxRemembered = 4096;

    private readonly Dictionary<string, string> exact = new(StringComparer.Ordinal);
    private readonly List<Pattern> patterns = [];
    private readonly Dictionary<string, string> remembered = new(StringComparer.Ordinal);
    private readonly List<string> problems = [];

    private TranslationTable()
    {
    }

    /// <summary>The number of plain entries and of patterns.</summary>
    public int Count => exact.Count + patterns.Count;

    /// <summary>What was wrong with lines of the file, one text per bad line ("line 12: …").</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>The keys of the table as written (patterns with their {0}, {1}…), in file order.</summary>
    public IReadOnlyList<string> Keys { get; private set; } = [];

    /// <summary>Reads a table; bad lines are left out and named in <see cref="Problems"/>.</summary>
    public static TranslationTable Parse(string text)
    {
        var table = new TranslationTable();
        var keys = new List<string>();
        var patternKeys = new HashSet<string>(StringComparer.Ordinal);
        var number = 0;
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            number++;
            var line = raw.Trim().TrimStart('\uFEFF');
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var cut = line.IndexOf(" = ", StringComparison.Ordinal);
            if (cut <= 0)
            {
                table.Bad(number, "no \" = \" between the Chinese and the English text: " + line);
                continue;
            }

            var key = Unescape(line[..cut].Trim());
            var value = Unescape(line[(cut + 3)..].Trim());
            if (value.Length == 0)
            {
                table.Bad(number, "no English text for " + key);
                continue;
            }

            if (table.exact.ContainsKey(key) || !patternKeys.Add(key))
            {
                table.Bad(number, "a second entry for " + key);
                continue;
            }

            if (Placeholders(key).Count == 0)
            {
                if (Placeholders(value).Count > 0 || Counted(value).Count > 0)
                {
                    table.Bad(number, "the English text has a {n} that the Chinese text lacks: " + key);
                    continue;
                }

                table.exact[key] = value;
                keys.Add(key);
                continue;
            }

            if (Pattern.Make(key, value) is { } pattern)
            {
                table.patterns.Add(pattern);
                keys.Add(key);
            }
            else
            {
                table.Bad(number, "every {n} must appear once in the Chinese text, and the English text may use only those: " + key);
            }
        }

        // The pattern with the most fixed text wins where several fit.
        table.patterns.Sort((a, b) => b.FixedLength.CompareTo(a.FixedLength));
        table.Keys = keys;
        return table;
    }

    /// <summary>
    /// The English for <paramref name="source"/>, or null when the table has none. A text without Chinese in it
    /// (a number, a file name, English already) is its own English.
    /// </summary>
    public string? Translate(string source) => Translate(source, 0);

    /// <summary>Whether <paramref name="text"/> holds a Chinese (or other CJK) character.</summary>
    public static bool HasChinese(string text)
    {
        foreach (var ch in text)
        {
            if (ch is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF')
            {
                return true;
            }
        }

        return false;
    }

    private string? Translate(string source, int depth)
    {
        if (exact.TryGetValue(source, out var hit))
        {
            return hit;
        }

        if (remembered.TryGetValue(source, out var known))
        {
            return known;
        }

        string? result = null;
        if (depth < MaxDepth)
        {
            foreach (var pattern in patterns)
            {
                if (pattern.Match(source) is not { } captured)
                {
                    continue;
                }

                var parts = new string?[pattern.Slots];
                var whole = true;
                for (var i = 0; i < parts.Length && whole; i++)
                {
                    parts[i] = Translate(captured[i], depth + 1);
                    whole = parts[i] is not null;
                }

                if (whole)
                {
                    result = Fill(pattern.Value, parts);
                    break;
                }
            }
        }

        // A text without Chinese in it (a number, a file name, English already) is its own English.
        result ??= HasChinese(source) ? null : source;
        if (result is not null)
        {
            if (remembered.Count >= MaxRemembered)
            {
                remembered.Clear();
            }

            remembered[source] = result;
        }

        return result;
    }

    private void Bad(int line, string why) => problems.Add("line " + line.ToString(CultureInfo.InvariantCulture) + ": " + why);

    private static string Unescape(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal);

    // The {0}…{9} of a text: where each starts and which part it names.
    private static List<(int Index, int Slot)> Placeholders(string text)
    {
        var found = new List<(int Index, int Slot)>();
        for (var i = 0; i + 2 < text.Length; i++)
        {
            if (text[i] == '{' && char.IsAsciiDigit(text[i + 1]) && text[i + 2] == '}')
            {
                found.Add((i, text[i + 1] - '0'));
                i += 2;
            }
        }

        return found;
    }

    // The {0:one|other} of an English text: where each starts, its length, which part it counts, and its two words.
    private static List<(int Index, int Length, int Slot, string One, string Other)> Counted(string text)
    {
        var found = new List<(int, int, int, string, string)>();
        for (var i = 0; i + 3 < text.Length; i++)
        {
            if (text[i] != '{' || !char.IsAsciiDigit(text[i + 1]) || text[i + 2] != ':')
            {
                continue;
            }

            var end = text.IndexOf('}', i + 3);
            var words = end < 0 ? [] : text[(i + 3)..end].Split('|');
            if (words.Length == 2)
            {
                found.Add((i, end - i + 1, text[i + 1] - '0', words[0], words[1]));
                i = end;
            }
        }

        return found;
    }

    private static string Fill(string value, string?[] parts)
    {
        var filled = new System.Text.StringBuilder(value.Length + 16);
        var at = 0;
        var pieces = Placeholders(value).Select(p => (p.Index, Length: 3, Text: parts[p.Slot]))
            .Concat(Counted(value).Select(c => (c.Index, c.Length, Text: (string?)(parts[c.Slot] == "1" ? c.One : c.Other))))
            .OrderBy(p => p.Index);
        foreach (var (index, length, text) in pieces)
        {
            filled.Append(value, at, index - at).Append(text);
            at = index + length;
        }

        return filled.Append(value, at, value.Length - at).ToString();
    }

    /// <summary>Which parts the English side of <paramref name="value"/> counts with a {n:one|other}.</summary>
    public static IReadOnlySet<int> CountedParts(string value) => Counted(value).Select(c => c.Slot).ToHashSet();

    /// <summary>
    /// A key with parts: its fixed texts around the parts, and which part each gap holds. A text fits when it
    /// starts and ends with the outer fixed texts and holds the inner ones in order; each part is taken as short
    /// as it can be, the earlier ones first, as long as the rest still fits.
    /// </summary>
    private sealed record Pattern(string Key, string Value, string[] Fixed, int[] Order, int Slots, int FixedLength)
    {
        public static Pattern? Make(string key, string value)
        {
            var found = Placeholders(key);
            var texts = new List<string>();
            var order = new List<int>();
            var seen = new HashSet<int>();
            var at = 0;
            foreach (var (index, slot) in found)
            {
                if (!seen.Add(slot))
                {
                    return null;
                }

                texts.Add(key[at..index]);
                order.Add(slot);
                at = index + 3;
            }

            texts.Add(key[at..]);
            var fixedLength = texts.Sum(t => t.Length);
            var slots = seen.Max() + 1;
            if (fixedLength == 0 || seen.Count != slots || Placeholders(value).Any(p => !seen.Contains(p.Slot))
                || Counted(value).Any(c => !seen.Contains(c.Slot)))
            {
                return null;
            }

            return new Pattern(key, value, [.. texts], [.. order], slots, fixedLength);
        }

        /// <summary>The parts of <paramref name="source"/> by slot, or null when it does not fit.</summary>
        public string[]? Match(string source)
        {
            var head = Fixed[0];
            if (source.Length < FixedLength || !source.StartsWith(head, StringComparison.Ordinal))
            {
                return null;
            }

            var parts = new string[Slots];
            return MatchFrom(source, head.Length, 0, parts) ? parts : null;
        }

        private bool MatchFrom(string source, int from, int gap, string[] parts)
        {
            var next = Fixed[gap + 1];
            if (gap == Order.Length - 1)
            {
                var end = source.Length - next.Length;
                if (end < from || !source.EndsWith(next, StringComparison.Ordinal))
                {
                    return false;
                }

                parts[Order[gap]] = source[from..end];
                return true;
            }

            for (var at = source.IndexOf(next, from, StringComparison.Ordinal); at >= 0;
                 at = at + 1 > source.Length ? -1 : source.IndexOf(next, at + 1, StringComparison.Ordinal))
            {
                parts[Order[gap]] = source[from..at];
                if (MatchFrom(source, at + next.Length, gap + 1, parts))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
