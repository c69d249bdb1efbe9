using System.Collections.Concurrent;
using System.Text.Json;
using Cratewise.Engine.Components;
using FontStashSharp;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Start-up work that needs no window, done on pool threads while the window and its GL context are being
/// made: opening the sound device, finding the component types, reading the font (and
/// running the code that measures and draws its glyphs once) and decoding the pictures the first scene names.
/// The code itself is compiled ahead of time in Release builds; compiling the engine's methods here as well
/// brought the first frame no sooner and held about 1.3 MiB more (bench/Cratewise.WindowBench).
/// What the window needs later it takes from here; what is not ready yet it waits for.
/// </summary>
internal sealed class StartupWork
{
    private const string FontPath = "Fonts/CratewiseSans";
    private static readonly string[] FontExtensions = [".otf", ".ttf"];
    private readonly ConcurrentDictionary<string, FontSystem> fonts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Picture> pictures = new(StringComparer.Ordinal);
    private readonly Task warm;

    public StartupWork(DesktopOptions options)
    {
        Audio = Task.Run(MonoGameAudio.OpenDevice);
        var roots = options.Engine.ResourceRoots.ToArray();
        _ = Task.Run(WarmJson);
        warm = Task.Run(() =>
        {
            ComponentRegistry.Resolve("Canvas");
            PrepareFont(roots);
            DecodeScenePictures(roots, options.FirstScene);
        });
    }

    /// <summary>The sound device's opening: null, or what went wrong.</summary>
    public Task<string?> Audio { get; }

    /// <summary>The font system made ahead for a font file, once; null when there is none for it.</summary>
    public FontSystem? TakeFont(string file)
    {
        WaitForWarmUp();
        return fonts.TryRemove(Path.GetFullPath(file), out var system) ? system : null;
    }

    /// <summary>The picture decoded ahead for a file, once; null when there is none for it.</summary>
    public Picture? TakePicture(string file)
    {
        WaitForWarmUp();
        return pictures.TryRemove(Path.GetFullPath(file), out var picture) ? picture : null;
    }

    /// <summary>Drops what the first frames did not take (pictures of objects not shown yet are decoded when they are).</summary>
    public void Finish()
    {
        WaitForWarmUp();
        pictures.Clear();
        fonts.Clear();
    }

    private void WaitForWarmUp()
    {
        try
        {
            warm.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // Only a head start is lost: the same work is done again where it is needed, and reported there.
            Diagnostics.Log.Warning("start-up work done ahead failed: " + e.Message);
        }
    }

    /// <summary>
    /// The first scene reads a configuration file as soon as it starts: running the engine's JSON reader once
    /// here sets up its converters and caches off the window's thread.
    /// </summary>
    private static void WarmJson() => _ = Json.JsonText.Write(Json.JsonText.Parse("""{ "rows": [["a", "b"]], "name": "c" }""")!);

    private void PrepareFont(string[] roots)
    {
        var file = roots.SelectMany(r => FontExtensions.Select(e => Path.Combine(r, FontPath + e))).FirstOrDefault(File.Exists);
        if (file is null)
        {
            return;
        }

        var bytes = Storage.NativeFile.ReadAllBytes(file, FontFileCheck.MaxBytes);
        var system = new FontSystem(MonoGameRenderer.FontSettings());
        system.AddFont(bytes);
        system.GetFont(40).MeasureString("Cratewise 0123456789 步");
        fonts[Path.GetFullPath(file)] = system;

        // Drawing a glyph the first time runs the rasterizer; running it once here compiles it off the window's thread.
        using var source = (new FontSystemSettings().FontLoader ?? new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpSettings())).Load(bytes);
        if (source.GetGlyphId('C') is { } glyph)
        {
            source.GetGlyphMetrics(glyph, 40, out _, out var x0, out var y0, out var x1, out var y1);
            var (w, h) = (Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
            source.RasterizeGlyphBitmap(glyph, 40, new byte[w * h], 0, w, h, w);
        }
    }

    private void DecodeScenePictures(string[] roots, string scene)
    {
        var file = roots.Select(r => Path.Combine(r, "Scenes", scene + ".json")).FirstOrDefault(File.Exists);
        if (file is null)
        {
            return;
        }

        using var document = JsonDocument.Parse(Storage.NativeFile.ReadAllBytes(file, Resources.TextAsset.MaxBytes), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var names = new HashSet<string>(StringComparer.Ordinal);
        CollectSprites(document.RootElement, names);
        foreach (var name in names.Where(Resources.Resources.IsInsideTheFolders))
        {
            var picture = roots.Select(r => Path.Combine(r, name + ".png")).FirstOrDefault(File.Exists);
            if (picture is null)
            {
                continue;
            }

            try
            {
                pictures.TryAdd(Path.GetFullPath(picture), Picture.Decode(picture));
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
            {
                // The renderer meets the same file when it draws it, and reports it then.
            }
        }
    }

    private static void CollectSprites(JsonElement element, HashSet<string> names)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.NameEquals("sprite") && property.Value.ValueKind == JsonValueKind.String && property.Value.GetString() is { Length: > 0 } name)
                    {
                        names.Add(name);
                    }
                    else
                    {
                        CollectSprites(property.Value, names);
                    }
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    CollectSprites(item, names);
                }

                break;
        }
    }
}
