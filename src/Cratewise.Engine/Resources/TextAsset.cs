namespace Cratewise.Engine.Resources;

/// <summary>A plain UTF-8 text file (".txt"), read whole.</summary>
public sealed class TextAsset : Asset
{
    internal TextAsset(string path, string file)
        : base(path, file)
    {
        Text = File.ReadAllText(file);
    }

    /// <summary>The file's text (a byte-order mark is dropped).</summary>
    public string Text { get; }
}
