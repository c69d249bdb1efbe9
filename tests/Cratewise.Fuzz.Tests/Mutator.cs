/*
 * Builds damaged test input out of a valid text. Mutate applies one to three random edits through
 * MutateText, each to the result of the one before, then encodes the text and sometimes flips a
 * bit. Edits that need a number, an entry or a key find it with the generated patterns and leave
 * the text alone when nothing matches. One Random feeds every choice, Pick's included, so an extra
 * or reordered call changes the cases after it.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Cratewise.Fuzz.Tests;

/// <summary>
/// Seeded mutations of a valid file: numbers swapped for edge values, keys written twice, entries replaced,
/// spans deleted, doubled or truncated, tokens and byte-order marks inserted, bytes flipped. The same seed gives
/// the same cases.
/// </summary>
internal sealed partial class Mutator
{
    /// <summary>
    /// Each item is spliced in as raw JSON, so "1", null and [] change the value's type, while
    /// 4294967296 is 2^32, beyond a 32-bit integer.
    /// </summary>
    private static readonly string[] Numbers =
        ["0", "-1", "1", "5", "7", "8", "-8", "1000", "1001", "65536", "2147483647", "-2147483648", "4294967296", "1.0", "1e3", "\"1\"", "null", "[]"];

    private static readonly string[] Tokens =
        ["{", "}", "[", "]", ",", ":", "\"", "null", "true", "\"x\"", "\uFEFF", "// c\n", "/* c */", "\\u0000", " ", "\n", "\t", "é", "中"];

    private static readonly string[] Entries =
        ["null", "{}", "[]", "{\"x\": 0}", "{\"x\": 0, \"y\": 0, \"type\": 9}", "{\"x\": 0, \"y\": 0, \"type\": 5}", "{\"x\": -1, \"y\": 0, \"type\": 1}", "\"entry\""];

    private readonly Random random;

    public Mutator(int seed)
    {
        random = new Random(seed);
    }

    public byte[] Mutate(string seedText)
    {
        var text = seedText;
        var rounds = 1 + random.Next(3);
        for (var i = 0; i < rounds; i++)
        {
            text = MutateText(text);
        }

        var bytes = Encoding.UTF8.GetBytes(text);
        // The string edits encode to valid UTF-8; only this flip, in one case of eight, can break
        // the encoding itself. The length test comes first because an empty array has no byte to
        // index.
        if (bytes.Length > 0 && random.Next(8) == 0)
        {
            bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        }

        return bytes;
    }

    /// <summary>
    /// Needs a non-empty list: with no items, index 0 is out of range.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[random.Next(items.Count)];

    private string MutateText(string text)
    {
        // An earlier round can cut the text to nothing, and the character swap below needs
        // something to index.
        if (text.Length == 0)
        {
            return Pick(Tokens);
        }

        switch (random.Next(11))
        {
            case 0:
            case 1:
                return ReplaceMatch(text, NumberPattern(), _ => Pick(Numbers));
            case 2:
                return DoubleKey(text);
            case 3:
                return ReplaceMatch(text, EntryPattern(), _ => Pick(Entries));
            case 4:
            {
                var at = random.Next(text.Length);
                return text.Remove(at, Math.Min(text.Length - at, 1 + random.Next(30)));
            }

            case 5:
            {
                var at = random.Next(text.Length);
                var span = text.Substring(at, Math.Min(text.Length - at, 1 + random.Next(200)));
                return text.Insert(at, span);
            }

            case 6:
                return text.Insert(random.Next(text.Length + 1), Pick(Tokens));
            case 7:
                return text[..random.Next(text.Length)];
            case 8:
                return random.Next(2) == 0 ? "\uFEFF" + text : text + Pick(Tokens);
            case 9:
            {
                // Many copies of one entry: long files and repeated cells.
                var match = Pick(EntryPattern().Matches(text).ToList() is { Count: > 0 } m ? m : [Match.Empty]);
                // The copies go in front of the match, each with its own comma, so an array stays
                // well formed: {a} becomes {a}, {a}. Match.Empty has no success, which leaves the
                // text as it was.
                return match.Success ? text.Insert(match.Index, string.Concat(Enumerable.Repeat(match.Value + ", ", 1 + random.Next(500)))) : text;
            }

            default:
            {
                var a = random.Next(text.Length);
                var b = random.Next(text.Length);
                var chars = text.ToCharArray();
                (chars[a], chars[b]) = (chars[b], chars[a]);
                return new string(chars);
            }
        }
    }

    private string DoubleKey(string text)
    {
        var pairs = KeyValuePattern().Matches(text);
        if (pairs.Count == 0)
        {
            return text;
        }

        var pair = pairs[random.Next(pairs.Count)];
        var copy = "\"" + pair.Groups[1].Value + "\": " + (random.Next(2) == 0 ? pair.Groups[2].Value : Pick(Numbers));
        // The copy may land on either side, so a changed value can be the first or the last of the
        // two: "x": 1 may become "x": 1001, "x": 1 or the reverse.
        return random.Next(2) == 0
            ? text.Insert(pair.Index, copy + ", ")
            : text.Insert(pair.Index + pair.Length, ", " + copy);
    }

    private string ReplaceMatch(string text, Regex pattern, Func<Match, string> replacement)
    {
        var matches = pattern.Matches(text);
        if (matches.Count == 0)
        {
            return text;
        }

        var m = matches[random.Next(matches.Count)];
        return text[..m.Index] + replacement(m) + text[(m.Index + m.Length)..];
    }

    /// <summary>
    /// Also hits digits inside names, such as the 3 of level_3.
    /// </summary>
    [GeneratedRegex(@"-?\d+")]
    private static partial Regex NumberPattern();

    [GeneratedRegex(@"\{[^{}\[\]]*\}")]
    private static partial Regex EntryPattern();

    [GeneratedRegex("\"(\\w+)\"\\s*:\\s*(-?\\d+|\"[^\"]*\")")]
    private static partial Regex KeyValuePattern();
}
