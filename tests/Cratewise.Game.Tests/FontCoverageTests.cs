/*
 * Gathers the characters the game may display and asks the shipped font which of them lack a
 * glyph. The main test pours four sources into one StringBuilder: printable ASCII, text fields of
 * the JSON templates, the translation files, and string literals in the game's C# sources.
 * CollectTexts walks each template, and StringLiteral picks the literals out of each source line.
 * A second test tries fixed Chinese phrases, then an emoji expected to be absent. Both tests start
 * a TestHost before they load the font.
 */
using System.Text.Json.Nodes;
using System.Text;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Testing;
using Cratewise.Testing.Shared;

namespace Cratewise.Game.Tests;

/// <summary>Every character the game can put on screen has a glyph in the shipped font.</summary>
public sealed partial class FontCoverageTests
{
    [Fact]
    public void FontCoversTemplateTextsCodeTextsTranslationsAndPrintableAscii()
    {
        using var host = TestHost.Start();
        var font = Resources.Load<FontAsset>(FontAsset.DefaultPath);
        Assert.NotNull(font);

        var texts = new StringBuilder();
        // Runs from '!' to '~', 94 characters; the space at 0x20 and the control character at 0x7F
        // stay out.
        for (var c = 0x21; c < 0x7F; c++)
        {
            texts.Append((char)c);
        }

        var resources = Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources");
        var templates = Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories).Where(f => !f.EndsWith(".slice.json", StringComparison.Ordinal)).ToList();
        foreach (var file in templates)
        {
            CollectTexts(JsonNode.Parse(File.ReadAllText(file)), texts);
        }

        // Every language's texts: the translation tables as a whole.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(resources, "Lang"), "*.txt"))
        {
            texts.Append(File.ReadAllText(file));
        }

        // Texts built in code (labels, prefixes) are string literals of the game's sources.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repository.Root, "src", "Cratewise.Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (!file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                // Lines that are wholly comment are dropped, so a character used only there needs
                // no glyph.
                foreach (var line in File.ReadLines(file).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)))
                {
                    foreach (System.Text.RegularExpressions.Match literal in StringLiteral().Matches(line))
                    {
                        // The value keeps its quotes and escapes as written: "\n" adds a backslash
                        // and an n, both already in the ASCII run.
                        texts.Append(literal.Value);
                    }
                }
            }
        }

        var missing = font.MissingCharacters(texts.ToString());
        Assert.True(missing.Count == 0, "characters without a glyph: " + string.Join(" ", missing.Select(m => $"{m} (U+{char.ConvertToUtf32(m, 0):X4})")));
    }

    [Theory]
    [InlineData("当前: 12步")]
    [InlineData("电脑最佳: 30步")]
    [InlineData("设置 音乐 音效 重新开始 返回 下一关 关卡")]
    public void FontCoversCommonChineseForNewLabels(string text)
    {
        using var host = TestHost.Start();
        var font = Resources.Load<FontAsset>(FontAsset.DefaultPath)!;
        Assert.Empty(font.MissingCharacters(text));
        Assert.False(font.HasGlyph(0x1F600), "an emoji is outside the subset, so the check can fail");
    }

    private static void CollectTexts(JsonNode? node, StringBuilder texts)
    {
        switch (node)
        {
            case JsonObject obj:
                // GetValue<string> throws on a number or an object, so the kind is tested first; a
                // node whose type is missing or not a string is only walked.
                var type = obj["type"]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? obj["type"]!.GetValue<string>() : null;
                if (type is "Text" or "InputField")
                {
                    foreach (var key in new[] { "content", "placeholder" })
                    {
                        if (obj[key] is JsonValue v && v.TryGetValue<string>(out var s))
                        {
                            texts.Append(s);
                        }
                    }
                }

                // Children are visited whatever the node's type, so a text nested in another text
                // is found too. A null or a scalar matches no case and ends the recursion.
                foreach (var (_, child) in obj)
                {
                    CollectTexts(child, texts);
                }

                break;
            case JsonArray array:
                foreach (var item in array)
                {
                    CollectTexts(item, texts);
                }

                break;
        }
    }

    /// <summary>
    /// A backslash takes the character after it along, so an escaped quote does not end the match:
    /// "a\"b" is one literal.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial System.Text.RegularExpressions.Regex StringLiteral();
}
