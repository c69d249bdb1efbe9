using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

/// <summary>
/// The English texts of the game, keyed by the Chinese text the game shows. A file of lines
/// <c>源文本 = English</c>; "#" starts a comment line, "\n" stands for a line break. A key with {0}, {1}… is a
/// pattern for a text built from parts ("当前: {0}步 = Moves: {0}"): each part is translated on its own (it may
/// be a number, a file name or another text of the table) and put where the English side names it.
/// </summary>
public sealed class TranslationTable
{
    private const int MaxDepth = 6;
    private const int MaxRemembered = 4096;
    private static readonly Regex Placeholder = new(@"\{(\d)\}", RegexOptions.CultureInvariant);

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

            if (table.exact.ContainsKey(key) || table.patterns.Any(p => p.Key == key))
            {
                table.Bad(number, "a second entry for " + key);
                continue;
            }

            if (!Placeholder.IsMatch(key))
            {
                if (Placeholder.IsMatch(value))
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
                var match = pattern.Regex.Match(source);
                if (!match.Success)
                {
                    continue;
                }

                var parts = new string?[pattern.Slots];
                var whole = true;
                for (var i = 0; i < parts.Length && whole; i++)
                {
                    parts[i] = Translate(match.Groups["p" + i.ToString(CultureInfo.InvariantCulture)].Value, depth + 1);
                    whole = parts[i] is not null;
                }

                if (whole)
                {
                    result = Placeholder.Replace(pattern.Value, m => parts[m.Groups[1].Value[0] - '0']!);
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

    private sealed record Pattern(string Key, string Value, Regex Regex, int Slots, int FixedLength)
    {
        public static Pattern? Make(string key, string value)
        {
            var regex = new StringBuilder("^");
            var seen = new HashSet<int>();
            var at = 0;
            var fixedLength = 0;
            foreach (Match m in Placeholder.Matches(key))
            {
                var slot = m.Groups[1].Value[0] - '0';
                if (!seen.Add(slot))
                {
                    return null;
                }

                regex.Append(Regex.Escape(key[at..m.Index]));
                fixedLength += m.Index - at;
                regex.Append("(?<p").Append(slot.ToString(CultureInfo.InvariantCulture)).Append(">.*?)");
                at = m.Index + m.Length;
            }

            regex.Append(Regex.Escape(key[at..])).Append('$');
            fixedLength += key.Length - at;
            var slots = seen.Max() + 1;
            if (fixedLength == 0 || seen.Count != slots || Placeholder.Matches(value).Any(m => !seen.Contains(m.Groups[1].Value[0] - '0')))
            {
                return null;
            }

            return new Pattern(key, value, new Regex(regex.ToString(), RegexOptions.Singleline | RegexOptions.CultureInvariant), slots, fixedLength);
        }
    }
}
