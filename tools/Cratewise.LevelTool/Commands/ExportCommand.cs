/*
 * Builds the "export" command, which turns one level file or a folder of them into a single plain
 * text. The handler first settles the list of files, then checks the output target, then reads
 * each file into a titled board. The text is formatted and written after the last file has been
 * read, so a bad file leaves the output untouched.
 */
using System.CommandLine;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Cratewise.Levels.Text;
using Spectre.Console;

namespace Cratewise.LevelTool.Commands;

/// <summary><c>export DIR|FILE</c>: level files to the plain-text format, each under a "Level N" title.</summary>
internal static class ExportCommand
{
    public static Command Create()
    {
        var source = new Argument<string>("DIR|FILE") { Description = "A level file or a folder of level_N.json files." };
        var output = new Option<FileInfo?>("--out") { Description = "Write here instead of standard output." };
        var command = new Command("export", "Write level files in the plain-text level format.") { source, output };
        command.SetAction(parse => Run(parse.GetValue(source)!, parse.GetValue(output)));
        return command;
    }

    private static int Run(string source, FileInfo? output)
    {
        string[] files;
        if (Directory.Exists(source))
        {
            // The order of this list is the order of the levels in the text; nothing below sorts
            // them again.
            files = LevelFolder.InOrder(source);
        }
        else if (File.Exists(source))
        {
            // A single file becomes a list of one, so both kinds of source share the loop below.
            // Its name need not match level_N.json.
            files = [source];
        }
        else
        {
            AnsiConsole.MarkupLineInterpolated($"[red]No file or folder {source}[/]");
            return 2;
        }

        if (output is not null && Directory.Exists(output.FullName))
        {
            AnsiConsole.MarkupLineInterpolated($"[red]--out {output.FullName} is a folder; it must name a file.[/]");
            return 2;
        }

        var levels = new List<(string?, Board)>();
        foreach (var f in files)
        {
            try
            {
                var level = LevelFileFormat.Read(InputFiles.ReadAllBytes(f));
                // The title comes from the number inside the file, so a renamed file keeps its
                // level number.
                levels.Add(($"Level {level.LevelIndex}", level.ToBoard()));
            }
            catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
            {
                // Stops at the first failure with 1, while a bad source or target gives 2.
                AnsiConsole.MarkupLineInterpolated($"[red]{Path.GetFileName(f)}: {e.Message}[/]");
                return 1;
            }
        }

        return TextOutput.Write(TextLevelFormat.WriteAll(levels), output);
    }
}
