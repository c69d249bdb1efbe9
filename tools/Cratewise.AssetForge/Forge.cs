using System.Text;
using Cratewise.AssetForge.Audio;
using Cratewise.AssetForge.Drawing;
using Cratewise.AssetForge.Sprites;

namespace Cratewise.AssetForge;

/// <summary>
/// Draws every sprite, synthesises every sound and writes them, with the desktop icons, the contact sheet
/// and the sample board, below an output root laid out like the repository.
/// </summary>
public static class Forge
{
    /// <summary>Where the game loads resources from, relative to the repository root.</summary>
    public const string ResourcesPath = "src/Cratewise.Game/resources";

    public const string DocsPath = "docs/art";

    /// <summary>The built-in sets drawn on sheets of their own, each file below the game's package data with its sheet.</summary>
    public static readonly (string Set, string Sheet)[] SetSheets =
    [
        ("src/Cratewise.Game/assets/Collections/lessons.txt", DocsPath + "/lessons-sheet.png"),
        ("src/Cratewise.Game/assets/Collections/advanced.txt", DocsPath + "/advanced-sheet.png"),
    ];

    /// <summary>The English texts, read for the sheets' titles.</summary>
    public const string EnglishPath = ResourcesPath + "/Lang/en.txt";

    /// <summary>The font the title art and the contact sheet's labels are set in.</summary>
    public const string FontPath = ResourcesPath + "/Fonts/CratewiseSans.otf";

    /// <summary>
    /// Writes everything below <paramref name="outputRoot"/>; the font is read from <paramref name="fontFile"/>.
    /// Returns the written files relative to the output root, sorted.
    /// </summary>
    public static IReadOnlyList<string> Run(string outputRoot, string fontFile)
    {
        using var fonts = new FontSet(fontFile);
        var sprites = BuildSprites(fonts);
        var written = new List<string>();

        foreach (var sprite in sprites)
        {
            written.Add(Write(outputRoot, $"{ResourcesPath}/{sprite.Name}.png", SpriteCanvas.EncodePng(sprite.Bitmap)));
            if (sprite.Slice is { } slice)
            {
                written.Add(Write(outputRoot, $"{ResourcesPath}/{sprite.Name}.slice.json", Encoding.ASCII.GetBytes(slice.ToJson())));
            }
        }

        var icons = DesktopIcons.RenderAll();
        var iconPngs = icons.ToDictionary(i => i.Key, i => SpriteCanvas.EncodePng(i.Value));
        foreach (var size in DesktopIcons.LinuxSizes)
        {
            written.Add(Write(outputRoot, DesktopIcons.PngPath(size), iconPngs[size]));
        }

        written.Add(Write(outputRoot, DesktopIcons.IcnsPath, DesktopIcons.Icns(iconPngs)));
        written.Add(Write(outputRoot, DesktopIcons.IcoPath, DesktopIcons.Ico(iconPngs)));
        written.Add(Write(outputRoot, DesktopIcons.WindowIconPath, DesktopIcons.Bmp(icons[DesktopIcons.WindowIconSize])));

        written.Add(Write(outputRoot, $"{ResourcesPath}/Audio/BGM.wav", WaveFile.Encode(MusicLoop.Render())));
        written.Add(Write(outputRoot, $"{ResourcesPath}/Audio/Move.wav", WaveFile.Encode(MoveSound.Render())));
        written.Add(Write(outputRoot, $"{ResourcesPath}/Audio/Goal.wav", WaveFile.Encode(CueSounds.Goal())));
        written.Add(Write(outputRoot, $"{ResourcesPath}/Audio/Win.wav", WaveFile.Encode(CueSounds.Win())));
        written.Add(Write(outputRoot, $"{ResourcesPath}/Audio/Click.wav", WaveFile.Encode(CueSounds.Click())));

        using (var sheet = ContactSheet.Render(sprites, DesktopIcons.LinuxSizes.Select(size => icons[size]).ToList(), fonts))
        {
            written.Add(Write(outputRoot, $"{DocsPath}/contact-sheet.png", SpriteCanvas.EncodePng(sheet)));
        }

        // The sets and their English are read from the checkout the font comes from.
        var repository = RepositoryRoot.Find(Path.GetDirectoryName(Path.GetFullPath(fontFile))!);
        var english = English(File.ReadAllLines(Path.Combine(repository, EnglishPath)));
        foreach (var (set, sheetPath) in SetSheets)
        {
            var collection = Cratewise.Levels.Collections.CollectionReader.ReadFile(Path.Combine(repository, set));
            using var sheet = SetSheet.Render(collection, english, sprites, fonts);
            written.Add(Write(outputRoot, sheetPath, SpriteCanvas.EncodePng(sheet)));
        }

        using (var board = SampleBoard.Render(sprites))
        {
            written.Add(Write(outputRoot, $"{DocsPath}/sample-board.png", SpriteCanvas.EncodePng(board)));
        }

        written.Add(Write(outputRoot, $"{DocsPath}/sample-board.scene.json", SampleScene.Build()));

        foreach (var sprite in sprites)
        {
            sprite.Bitmap.Dispose();
        }

        foreach (var icon in icons.Values)
        {
            icon.Dispose();
        }

        written.Sort(StringComparer.Ordinal);
        return written;
    }

    /// <summary>Every sprite of the set in a fixed order.</summary>
    internal static List<ForgedSprite> BuildSprites(FontSet fonts)
    {
        var sprites = new List<ForgedSprite>();
        sprites.AddRange(BoardSprites.All());
        sprites.AddRange(LevelSprites.All());
        sprites.AddRange(SkinSprites.All(fonts));
        sprites.AddRange(HelpSprites.All());
        return sprites;
    }

    // The "Chinese = English" lines of the game's English table; patterns and comments are not needed here.
    private static Func<string, string?> English(string[] lines)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            var cut = line.IndexOf(" = ", StringComparison.Ordinal);
            if (cut > 0 && !line.StartsWith('#'))
            {
                table.TryAdd(line[..cut].Trim(), line[(cut + 3)..].Trim());
            }
        }

        return text => table.GetValueOrDefault(text);
    }

    private static string Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return relative;
    }
}
