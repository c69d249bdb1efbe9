namespace Cratewise.Engine.Resources;

/// <summary>A plain UTF-8 text file (".txt"), read whole.</summary>
public sealed class TextAsset : Asset
{
    internal TextAsset(string path, string file)
        : base(path, file)
    {
        Text = Storage.NativeFile.ReadAllText(file, MaxBytes);
    }

    /// <summary>Larger text files are not read: the game's own are a few kilobytes.</summary>
    public const long MaxBytes = 8L << 20;

    /// <summary>The file's text (a byte-order mark is dropped).</summary>
    public string Text { get; }
}
