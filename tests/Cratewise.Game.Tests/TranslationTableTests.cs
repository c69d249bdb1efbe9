using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Cratewise.Testing.Shared;

namespace Cratewise.Game.Tests;

/// <summary>
/// The English table: how entries and patterns translate, which lines it refuses, and that every text the game
/// can show (templates, panels, the editor, the test ads) has an entry.
/// </summary>
public sealed partial class TranslationTableTests
{
    private static readonly string GameSource = Path.Combine(Repository.Root, "src", "Cratewise.Game");

    [Theory]
    [InlineData("开始游戏", "Play")]
    [InlineData("当前: 12步", "Moves: 12")]
    [InlineData("画笔：目标上的箱子", "Brush: crate on a goal")]
    [InlineData("已保存：/d/level_3.json；注意：没有玩家；注意：游戏读的是 level_4.json。移到 Level 文件夹后游戏才会读到",
        "Saved: /d/level_3.json; note: there is no player; note: the game reads level_4.json. The game reads it once it is moved into the Level folder")]
    [InlineData("没有保存：关卡编号 Index 要填整数（只能是数字，不能有空格），现在是空", "Not saved: Level Index must be a whole number (digits only, no spaces); it is empty")]
    [InlineData("没有打开：关卡编号 Index 要填整数（只能是数字，不能有空格），现在是“1 2”", "Not opened: Level Index must be a whole number (digits only, no spaces); it is “1 2”")]
    [InlineData("LEVEL 7", "LEVEL 7")]
    [InlineData("/tmp/level_1.json", "/tmp/level_1.json")]
    [InlineData("画笔：没有这个词", null)]
    [InlineData("从来没有的文字", null)]
    public void TheShippedTableTranslatesTextsAndTheirParts(string chinese, string? english)
    {
        Assert.Equal(english, Shipped().Translate(chinese));
    }

    [Theory]
    [InlineData("甲比乙多3步", "A beats B by 3 moves")]
    [InlineData("3在甲", "A holds 3")]
    [InlineData("甲比乙比甲多2步", "A beats B比A by 2 moves")]
    [InlineData("甲比乙多步", "A beats B by  moves")]
    [InlineData("甲比丙多3步", null)]
    [InlineData("甲比乙多3", null)]
    public void PatternsTakeEachPartAsShortAsTheRestAllows(string chinese, string? english)
    {
        var table = TranslationTable.Parse(string.Join('\n',
            "甲 = A",
            "乙 = B",
            "乙比甲 = B比A",
            "{0}比{1}多{2}步 = {0} beats {1} by {2} moves",
            "{1}在{0} = {0} holds {1}"));

        Assert.Empty(table.Problems);
        Assert.Equal(english, table.Translate(chinese));
    }

    [Theory]
    [InlineData("撤销1步", "Undo 1 move")]
    [InlineData("撤销3步", "Undo 3 moves")]
    [InlineData("撤销0步", "Undo 0 moves")]
    [InlineData("电脑最佳: 1步", "Computer's best: 1 move")]
    [InlineData("我的最佳: 21步", "Your best: 21 moves")]
    [InlineData("箱子 1 个，目标只有 0 个", "1 crate but only 0 goals")]
    [InlineData("可解：最少 11 步，其中推箱 1 次", "Solvable: at least 11 moves, with 1 push")]
    public void CountedTextsTakeTheSingularForOneAndThePluralOtherwise(string chinese, string english)
    {
        Assert.Equal(english, Shipped().Translate(chinese));
    }

    /// <summary>
    /// Every text that counts something (a number followed by a measure word: 步, 个, 次, 格, 颗, 关) and whose
    /// English puts a word after the number says that word in the singular for one: the English uses
    /// {n:one|other} for that number.
    /// </summary>
    [Fact]
    public void EveryCountedTextHasItsPluralForms()
    {
        var lines = File.ReadAllLines(Path.Combine(GameSource, "resources", "Lang", "en.txt"))
            .Where(l => l.Contains(" = ", StringComparison.Ordinal) && !l.StartsWith('#'))
            .Select(l => (Chinese: l[..l.IndexOf(" = ", StringComparison.Ordinal)], English: l[(l.IndexOf(" = ", StringComparison.Ordinal) + 3)..]))
            .ToList();
        var missing = new List<string>();
        var counted = 0;
        foreach (var (chinese, english) in lines)
        {
            var plural = TranslationTable.CountedParts(english);
            foreach (Match m in CountedNumber().Matches(chinese))
            {
                var slot = m.Groups[1].Value[0] - '0';
                if (!Regex.IsMatch(english, @"\{" + slot + @"\} (\p{L}{2,}|\{" + slot + ":)"))
                {
                    continue;
                }

                counted++;
                if (!plural.Contains(slot))
                {
                    missing.Add(chinese + " = " + english);
                }
            }
        }

        Assert.True(counted >= 8, "the scan finds the counted texts");
        Assert.Empty(missing);
    }

    [Fact]
    public void BadLinesAreNamedAndLeftOutWhileTheRestIsUsed()
    {
        var table = TranslationTable.Parse(string.Join('\n',
            "# a comment",
            "好 = Good",
            "没有等号",
            "空的 = ",
            "好 = Fine",
            "多{1} = More {1}",
            "少{0} = Less {1}",
            "两次{0}{0} = Twice {0}",
            "{0} = Anything",
            "行{0}\\n{1} = Line {0}\\n{1}",
            "坏 = Bad {0}"));

        Assert.Equal("Good", table.Translate("好"));
        Assert.Equal("Line 1\nGood", table.Translate("行1\n好"));
        Assert.Null(table.Translate("多3"));
        Assert.Null(table.Translate("坏"));
        Assert.Equal(
            ["line 3", "line 4", "line 5", "line 6", "line 7", "line 8", "line 9", "line 11"],
            table.Problems.Select(p => p[..p.IndexOf(':', StringComparison.Ordinal)]));
    }

    [Fact]
    public void TheShippedTableHasNoBadLine()
    {
        Assert.Empty(Shipped().Problems);
    }

    /// <summary>
    /// Every Chinese text of a template or a scene (texts and input placeholders) has an English entry, and every
    /// Chinese piece of a string in the code of the panels, the editor and the test ads (log lines aside) is part
    /// of an entry. A new text fails here until it has its line in resources/Lang/en.txt.
    /// </summary>
    [Fact]
    public void EveryTextTheGameShowsHasAnEnglishEntry()
    {
        var table = Shipped();
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameSource, "resources"), "*.json", SearchOption.AllDirectories))
        {
            foreach (var text in TemplateTexts(JsonNode.Parse(File.ReadAllText(file))).Where(TranslationTable.HasChinese))
            {
                if (table.Translate(text) is null)
                {
                    missing.Add($"{Path.GetFileName(file)}: {text}");
                }
            }
        }

        // A built text ("当前: " + n + "步") is covered when each of its fixed pieces is part of one entry.
        var keys = table.Keys.Select(k => PlaceholderOrHole().Replace(k, "\u0001")).ToList();
        var parts = keys.SelectMany(k => k.Split('\u0001')).Where(p => p.Length > 0).ToHashSet();
        foreach (var file in ShownCode())
        {
            foreach (var (line, number) in File.ReadLines(file).Select((l, i) => (l, i + 1)))
            {
                var code = line.TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal) || line.Contains("Log.", StringComparison.Ordinal))
                {
                    continue;
                }

                foreach (Match literal in StringLiteral().Matches(line))
                {
                    var text = Regex.Unescape(literal.Groups[1].Value);
                    foreach (var piece in PlaceholderOrHole().Split(text).Where(TranslationTable.HasChinese))
                    {
                        if (!Covered(piece, keys, parts))
                        {
                            missing.Add($"{Path.GetFileName(file)}:{number}: {piece}");
                        }
                    }
                }
            }
        }

        Assert.True(missing.Count == 0, "texts without an English entry in resources/Lang/en.txt:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void TheCoverageCheckSeesAStringLiteralAndAPlaceholder()
    {
        Assert.Equal(["无法打开 ", "：", "x{n}"], StringLiteral().Matches("Say(\"无法打开 \" + name + \"：\" + e.Message + $\"x{n}\");").Select(m => m.Groups[1].Value));
        Assert.True(Covered("；注意：没有玩家", ["\u0001；注意：\u0001", "没有玩家"], ["；注意：", "没有玩家"]));
        Assert.False(Covered("没有人", ["\u0001；注意：\u0001", "没有玩家"], ["；注意：", "没有玩家"]));
        Assert.Equal(["宽", "标题"], TemplateTexts(JsonNode.Parse("""{ "components": [ { "type": "InputField", "placeholder": "宽" } ], "children": [ { "components": [ { "type": "Text", "content": "标题" } ] } ] }""")));
    }

    /// <summary>
    /// Whether a fixed piece of a built text is part of an entry, or is whole entries or whole fixed parts of
    /// patterns followed by a part of an entry ("；注意：" + "没有玩家").
    /// </summary>
    private static bool Covered(string piece, List<string> keys, HashSet<string> parts) =>
        keys.Any(k => k.Contains(piece, StringComparison.Ordinal))
        || parts.Any(p => p.Length < piece.Length && piece.StartsWith(p, StringComparison.Ordinal) && Covered(piece[p.Length..], keys, parts));

    [GeneratedRegex(@"\{(\d)\} ?[步个次格颗关]")]
    private static partial Regex CountedNumber();

    internal static TranslationTable Shipped() =>
        TranslationTable.Parse(File.ReadAllText(Path.Combine(GameSource, "resources", "Lang", "en.txt")));

    /// <summary>The code whose strings reach the screen: the panels, the play screen, the editor and its check, the test ads and the ad inspector.</summary>
    private static IEnumerable<string> ShownCode()
    {
        string[] folders = ["menus", "play", "framework"];
        foreach (var folder in folders)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(GameSource, folder), "*.cs"))
            {
                yield return file;
            }
        }

        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameSource, "devtools"), "MapMaker*.cs"))
        {
            yield return file;
        }

        yield return Path.Combine(GameSource, "devtools", "LevelCheck.cs");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repository.Root, "src", "Cratewise.AdSdk"), "*.cs"))
        {
            yield return file;
        }

        yield return Path.Combine(GameSource, "devtools", "AdInspector.cs");
        yield return Path.Combine(GameSource, "data", "SaveProblemNotice.cs");
    }

    private static List<string> TemplateTexts(JsonNode? node)
    {
        var texts = new List<string>();
        Collect(node);
        return texts;

        void Collect(JsonNode? n)
        {
            switch (n)
            {
                case JsonObject obj:
                    if (obj["type"] is JsonValue type && type.TryGetValue<string>(out var kind) && kind is "Text" or "InputField")
                    {
                        foreach (var key in new[] { "content", "placeholder" })
                        {
                            if (obj[key] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0)
                            {
                                texts.Add(s);
                            }
                        }
                    }

                    foreach (var (_, child) in obj)
                    {
                        Collect(child);
                    }

                    break;
                case JsonArray array:
                    foreach (var item in array)
                    {
                        Collect(item);
                    }

                    break;
            }
        }
    }

    // A string literal, plain or interpolated ($"…{x}…"); group 1 is its text.
    [GeneratedRegex("\\$?\"((?:[^\"\\\\]|\\\\.)*)\"")]
    private static partial Regex StringLiteral();

    // {0} in a table key, {expression} in an interpolated string.
    [GeneratedRegex("\\{[^{}]*\\}")]
    private static partial Regex PlaceholderOrHole();
}
