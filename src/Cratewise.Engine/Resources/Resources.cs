namespace Cratewise.Engine.Resources;

/// <summary>Loads templates, sprites, audio clips, fonts and text files by resource path without extension; results are cached.</summary>
public static class Resources
{
    /// <summary>The resource at <paramref name="path"/> ("UI/PanelGame", "Sprite/BOX"), or none when missing.</summary>
    public static T? Load<T>(string path)
        where T : class => (T?)Load(typeof(T), path);

    /// <summary>The resource of the given type at <paramref name="path"/>, or none when missing.</summary>
    public static object? Load(Type type, string path) => EngineRuntime.Current.Resources.Load(type, path);

    /// <summary>
    /// Whether a resource path names a file inside the resource folders: relative and without "..". A path that
    /// is not is never looked up, whoever asks for it.
    /// </summary>
    public static bool IsInsideTheFolders(string path) => !path.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(path);
}
