namespace Cratewise.Testing.Shared;

/// <summary>The checkout the tests run from: the nearest directory above the test assembly that holds Cratewise.slnx.</summary>
internal static class Repository
{
    private static readonly Lazy<string> RootPath = new(FindRoot);

    public static string Root => RootPath.Value;

    /// <summary>The shipped level files.</summary>
    public static string LevelFolder => Path.Combine(Root, "src", "Cratewise.Game", "assets", "Level");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cratewise.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Cratewise.slnx above " + AppContext.BaseDirectory);
    }
}
