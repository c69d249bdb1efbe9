namespace Cratewise.AssetForge.Tests;

/// <summary>Two full generator runs into separate temporary folders, shared by the tests of a collection.</summary>
public sealed class ForgeRuns : IDisposable
{
    public ForgeRuns()
    {
        RepoRoot = RepositoryRoot.Find(AppContext.BaseDirectory);
        var font = Path.Combine(RepoRoot, Forge.FontPath);
        First = NewFolder();
        Second = NewFolder();
        FirstFiles = Forge.Run(First, font);
        SecondFiles = Forge.Run(Second, font);
    }

    public string RepoRoot { get; }

    public string First { get; }

    public string Second { get; }

    public IReadOnlyList<string> FirstFiles { get; }

    public IReadOnlyList<string> SecondFiles { get; }

    /// <summary>The path of a resource file in the first run ("Sprite/BOX.png").</summary>
    public string Resource(string relative) => Path.Combine(First, Forge.ResourcesPath, relative);

    public void Dispose()
    {
        Directory.Delete(First, recursive: true);
        Directory.Delete(Second, recursive: true);
    }

    private static string NewFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "cratewise-forge-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(path);
        return path;
    }
}

[CollectionDefinition(Name)]
public sealed class ForgeCollection : ICollectionFixture<ForgeRuns>
{
    public const string Name = "forge runs";
}
