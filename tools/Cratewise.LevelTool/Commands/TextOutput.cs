using Cratewise.Engine.Storage;
using Spectre.Console;

namespace Cratewise.LevelTool.Commands;

/// <summary>Where a command's text goes: standard output, or the <c>--out</c> file, replaced atomically.</summary>
internal static class TextOutput
{
    /// <summary>Writes <paramref name="text"/>; the exit code, 1 with one line naming the file when it cannot be written.</summary>
    public static int Write(string text, FileInfo? output)
    {
        if (output is null)
        {
            Console.Write(text);
            return 0;
        }

        try
        {
            if (output.Directory is { Exists: false } missing)
            {
                throw new DirectoryNotFoundException($"there is no folder {missing.FullName}");
            }

            AtomicFile.WriteAllText(output.FullName, text, byteOrderMark: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]--out {output.FullName}: {e.Message}[/]");
            return 1;
        }

        return 0;
    }
}
