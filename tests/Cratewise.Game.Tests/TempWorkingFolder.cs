namespace Cratewise.Game.Tests;

/// <summary>A fresh folder made the working directory while it lives; disposed, the old directory is back and the folder gone.</summary>
public sealed class TempWorkingFolder : IDisposable
{
    private readonly string previous = Environment.CurrentDirectory;

    public TempWorkingFolder()
    {
        Directory.CreateDirectory(Path);
        Environment.CurrentDirectory = Path;
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cratewise-shots-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        Environment.CurrentDirectory = previous;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
