using System.Text;

namespace Cratewise.Engine.Resources;

/// <summary>An OpenType or TrueType font file.</summary>
public sealed class FontAsset : Asset
{
    internal FontAsset(string path, string file)
        : base(path, file)
    {
    }

    /// <summary>The resource path of the font that texts use when they name none.</summary>
    public const string DefaultPath = "Fonts/CratewiseSans";

    /// <summary>The default font, or none when it is not among the resources.</summary>
    public static FontAsset? Default => EngineRuntime.Current.Resources.DefaultFont;

    private HashSet<int>? characters;

    /// <summary>The font file's bytes.</summary>
    public byte[] ReadBytes() => Storage.NativeFile.ReadAllBytes(FilePath, 64L << 20);

    /// <summary>Whether the font has a glyph for the character (a Unicode code point).</summary>
    public bool HasGlyph(int codePoint) => (characters ??= FontCharacterMap.Read(ReadBytes())).Contains(codePoint);

    /// <summary>The characters of <paramref name="text"/> that the font cannot draw (spaces and line breaks aside).</summary>
    public IReadOnlyList<string> MissingCharacters(string text)
    {
        var missing = new List<string>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsWhiteSpace(rune) && !HasGlyph(rune.Value) && !missing.Contains(rune.ToString()))
            {
                missing.Add(rune.ToString());
            }
        }

        return missing;
    }
}
