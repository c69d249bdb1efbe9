/*
 * Turns a resource type and path into a loaded object and keeps the outcome in a dictionary. Load
 * picks the extensions and reader for the type; LoadFile then searches the roots for the first
 * existing file. A missing or unreadable file gives null, which is kept as well, so asking again
 * neither searches the disk nor repeats the report.
 */
using Cratewise.Engine.Diagnostics;

namespace Cratewise.Engine.Resources;

/// <summary>Finds resource files under the resource roots (first root wins) and keeps what was loaded.</summary>
internal sealed class ResourceCache(IReadOnlyList<string> roots)
{
    private readonly Dictionary<(Type, string), object?> cache = [];

    private FontAsset? defaultFont;
    /// <summary>
    /// Needed beside the field because null is also a finished result: no default font was found.
    /// </summary>
    private bool defaultFontLooked;

    public IReadOnlyList<string> Roots => roots;

    /// <summary>The default font, looked up once: every text without a font of its own asks for it when drawn.</summary>
    public FontAsset? DefaultFont
    {
        get
        {
            if (!defaultFontLooked)
            {
                defaultFont = (FontAsset?)Load(typeof(FontAsset), FontAsset.DefaultPath);
                defaultFontLooked = true;
            }

            return defaultFont;
        }
    }

    public object? Load(Type type, string path)
    {
        if (cache.TryGetValue((type, path), out var hit))
        {
            return hit;
        }

        object? loaded = null;
        // A type outside this chain throws ArgumentException, which the filter below lets through,
        // so nothing is cached for it.
        try
        {
            loaded = type == typeof(Template) ? LoadFile(path, [".json"], static (p, f) => Template.Parse(p, Storage.NativeFile.ReadAllText(f, TextAsset.MaxBytes)))
                : type == typeof(Sprite) ? LoadFile(path, [".png"], Sprite.Read)
                : type == typeof(AudioClip) ? LoadFile(path, [".wav"], AudioClip.Read)
                : type == typeof(FontAsset) ? LoadFile(path, [".otf", ".ttf"], static (p, f) => new FontAsset(p, f))
                : type == typeof(TextAsset) ? LoadFile(path, [".txt"], static (p, f) => new TextAsset(p, f))
                : throw new ArgumentException($"{type.Name} is not a resource type", nameof(type));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"resource \"{path}\" cannot be read: {e.Message}");
            ResourceProblems.Report(path, e.Message);
        }

        cache[(type, path)] = loaded;
        return loaded;
    }

    private T? LoadFile<T>(string path, string[] extensions, Func<string, string, T> read)
        where T : class
    {
        if (!Resources.IsInsideTheFolders(path))
        {
            return null;
        }

        // Roots are the outer loop, so "X.ttf" in the first root beats "X.otf" in the second;
        // extension order decides only within one root.
        foreach (var root in roots)
        {
            foreach (var ext in extensions)
            {
                var file = Path.Combine(root, path + ext);
                if (File.Exists(file))
                {
                    // If the reader throws, the search ends here and later roots are not tried.
                    return read(path, file);
                }
            }
        }

        return null;
    }
}
