/*
 * Anchors the tool's default output and its font lookup to the repository, from whichever
 * directory inside it the tool starts.
 */
namespace Cratewise.AssetForge;

/// <summary>Finds the repository: the nearest directory, walking up, that holds Cratewise.slnx.</summary>
public static class RepositoryRoot
{
    public const string Marker = "Cratewise.slnx";

    public static string Find(string start)
    {
        // Parent is null at the filesystem root, which ends the walk: /a/b tries /a/b, /a, then /.
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, Marker)))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"no {Marker} in {start} or any directory above it");
    }
}
