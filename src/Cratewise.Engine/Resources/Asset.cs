namespace Cratewise.Engine.Resources;

/// <summary>A resource loaded from a file under a resource root, named by its path without extension.</summary>
public abstract class Asset
{
    private protected Asset(string path, string file)
    {
        Path = path;
        FilePath = file;
    }

    /// <summary>Resource path without extension, e.g. "Sprite/BOX".</summary>
    public string Path { get; }

    /// <summary>The last segment of <see cref="Path"/>.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>The file the asset was read from.</summary>
    public string FilePath { get; }

    /// <summary>A slot for the backend's own object (texture, sound, font system); set lazily by the backend.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => Path;
}
