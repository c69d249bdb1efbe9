using System.CommandLine;
using Cratewise.Engine.Storage;
using Cratewise.Levels.Solving;

namespace Cratewise.LevelTool.Commands;

/// <summary>
/// How the tool reads the files it is given and how far its searches may go: a level or text file must be a
/// regular file no larger than the game's level read accepts, read without blocking on a pipe or reading a device
/// forever; the searches stop at <c>--max-memory</c>.
/// </summary>
internal static class InputFiles
{
    /// <summary>The largest level or text file read: the game's own limit for the files it reads.</summary>
    public const long MaxBytes = FileRequest.MaxBytes;

    /// <summary>The bytes of <paramref name="path"/>; an <see cref="IOException"/> with a one-line reason when it is no readable regular file.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        if (Directory.Exists(path))
        {
            throw new IOException($"{path} is a folder, not a level file.");
        }

        try
        {
            return NativeFile.ReadAllBytes(path, MaxBytes);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
    }

    /// <summary>The <c>--max-memory</c> option: megabytes each search may take.</summary>
    public static Option<long> MaxMemoryOption() => new("--max-memory")
    {
        Description = "Megabytes each search may take before it gives up.",
        DefaultValueFactory = _ => SearchLimits.DefaultMemoryBytes >> 20,
    };

    /// <summary>The bytes of a <c>--max-memory</c> value, or null (with a message) when it is not a positive number.</summary>
    public static long? MemoryBytes(long megabytes)
    {
        if (megabytes < 1 || megabytes > (long.MaxValue >> 20))
        {
            Spectre.Console.AnsiConsole.MarkupLineInterpolated($"[red]--max-memory {megabytes} is out of range; give megabytes, at least 1.[/]");
            return null;
        }

        return megabytes << 20;
    }

    /// <summary>The one-line reason a search gave up.</summary>
    public static string GaveUp(SolveResult result, long maxMemory) => result.MemoryLimitReached
        ? $"Gave up after {result.Expanded} states: the search reached its memory cap of {maxMemory >> 20} MB (--max-memory)."
        : $"Gave up after {result.Expanded} states.";
}
