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
    public static FontAsset? Default => Resources.Load<FontAsset>(DefaultPath);

    /// <summary>The font file's bytes.</summary>
    public byte[] ReadBytes() => File.ReadAllBytes(FilePath);
}
