/*
 * Builds the "collection" command with two subcommands, each ending in a handler whose return
 * value becomes the exit code. Checking parses a collection and prints its level count and
 * problems. Exporting gathers boards from a folder of level files, or levels from a collection
 * file, into one string and hands it to TextOutput once everything has been read. Messages built
 * from input go through interpolated markup, which escapes the inserted values, so square brackets
 * in a path or title are printed and not parsed as styling.
 */
using System.CommandLine;
using System.Globalization;
using Cratewise.Levels.Collections;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Spectre.Console;

namespace Cratewise.LevelTool.Commands;

/// <summary>
/// <c>collection check FILE</c>: a collection read as the game reads it, its levels counted and its problems listed
/// with their numbers (exit 1 on a problem, 2 when the file is refused). <c>collection export [SOURCE]</c>: a folder
/// of level files (the shipped levels by default) or a collection written as one plain-text collection.
/// </summary>
internal static class CollectionCommand
{
    /// <summary>
    /// Relative, so it resolves against the current directory: an export without SOURCE finds this
    /// folder when run from the repository's root, and otherwise ends in the "No file or folder"
    /// branch.
    /// </summary>
    private const string ShippedLevels = "src/Cratewise.Game/assets/Level";

    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "A collection file, plain text or XML, in any of the encodings the game reads." };
        var check = new Command("check", "Read a collection as the game does: its levels, and its problems with their numbers.") { file };
        check.SetAction(parse => Check(parse.GetValue(file)!));

        var source = new Argument<string>("SOURCE")
        {
            Description = "A folder of level_N.json files or a collection file; the shipped levels (" + ShippedLevels + ") when left out.",
            DefaultValueFactory = _ => ShippedLevels,
        };
        var output = new Option<FileInfo?>("--out") { Description = "Write here instead of standard output." };
        var title = new Option<string?>("--title") { Description = "The collection's title (for a folder; a collection keeps its own)." };
        var export = new Command("export", "Write levels as one plain-text collection that the game and check read back.") { source, output, title };
        export.SetAction(parse => Export(parse.GetValue(source)!, parse.GetValue(output), parse.GetValue(title)));

        return new Command("collection", "Check level collections and write them.") { check, export };
    }

    /// <summary>
    /// Problems inside a readable collection don't throw; they come back in the Problems list
    /// beside the levels that could be read. An exception means the file as a whole was refused,
    /// hence the separate exit code 2.
    /// </summary>
    private static int Check(string path)
    {
        LevelCollection collection;
        try
        {
            collection = CollectionReader.ReadFile(path);
        }
        catch (CollectionFileException e)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]{e.Message}[/]");
            return 2;
        }

        var name = collection.Title is { } t ? $"{Path.GetFileName(path)} ({t})" : Path.GetFileName(path);
        AnsiConsole.MarkupLineInterpolated(CultureInfo.InvariantCulture, $"{name}: {collection.Levels.Count} levels read, {collection.Problems.Count} problems");
        foreach (var problem in collection.Problems)
        {
            AnsiConsole.MarkupLineInterpolated(CultureInfo.InvariantCulture, $"[red]Level {problem.Number}: {problem.Reason}[/]");
        }

        return collection.Problems.Count == 0 ? 0 : 1;
    }

    private static int Export(string source, FileInfo? output, string? title)
    {
        // Tested before any level is read, so a wrong --out ends the run at once.
        if (output is not null && Directory.Exists(output.FullName))
        {
            AnsiConsole.MarkupLineInterpolated($"[red]--out {output.FullName} is a folder; it must name a file.[/]");
            return 2;
        }

        string text;
        if (Directory.Exists(source))
        {
            var files = LevelFolder.InOrder(source).ToList();
            if (files.Count == 0)
            {
                AnsiConsole.MarkupLineInterpolated($"[red]{source} holds no level_N.json file.[/]");
                return 2;
            }

            // Each tuple starts with the level's title; the two nulls leave its optional texts
            // unset, since a level file supplies only the board and its number here.
            var levels = new List<(string?, string?, string?, Board)>();
            foreach (var f in files)
            {
                try
                {
                    var level = LevelFileFormat.Read(InputFiles.ReadAllBytes(f));
                    // The title takes the number stored in the file, not the one in its name: a
                    // LevelIndex of 7 gives "Level 7".
                    levels.Add((string.Create(CultureInfo.InvariantCulture, $"Level {level.LevelIndex}"), null, null, level.ToBoard()));
                }
                catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException or ArgumentException)
                {
                    AnsiConsole.MarkupLineInterpolated($"[red]{Path.GetFileName(f)}: {e.Message}[/]");
                    return 1;
                }
            }

            text = CollectionWriter.Write(title ?? "Cratewise", null, null, levels);
        }
        else if (File.Exists(source))
        {
            try
            {
                // Levels with problems are dropped from the output and reported without changing
                // the exit code, unlike in the check subcommand.
                var collection = CollectionReader.ReadFile(source);
                text = CollectionWriter.Write(collection);
                foreach (var problem in collection.Problems)
                {
                    // Goes to standard error because standard output may be carrying the
                    // collection text itself.
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Level {problem.Number} left out: {problem.Reason}"));
                }
            }
            catch (CollectionFileException e)
            {
                AnsiConsole.MarkupLineInterpolated($"[red]{e.Message}[/]");
                return 2;
            }
        }
        else
        {
            AnsiConsole.MarkupLineInterpolated($"[red]No file or folder {source}[/]");
            return 2;
        }

        return TextOutput.Write(text, output);
    }
}
