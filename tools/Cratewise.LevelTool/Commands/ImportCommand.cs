/*
 * Builds the "import" command, which reads a collection, solves each board and writes it as a
 * numbered level file with the solution's moves and pushes. Arguments, the collection and the
 * output folder are checked first, and a failure there ends the run with 2. After that, trouble
 * with one level is reported and counted while the rest go on. The exit code is 0 when that count
 * stays at zero and 1 otherwise.
 */
using System.CommandLine;
using Cratewise.Engine.Storage;
using Cratewise.Levels.Files;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Collections;
using Spectre.Console;

namespace Cratewise.LevelTool.Commands;

/// <summary>
/// <c>import FILE --index N --out DIR</c>: the levels of a collection (read as the game reads it) to level files,
/// numbered on from N and solved for bestCount; a level with a problem is named with its number and left out.
/// </summary>
internal static class ImportCommand
{
    public static Command Create()
    {
        var file = new Argument<FileInfo>("FILE") { Description = "A collection file (plain text or XML) with one or more levels." };
        var index = new Option<int>("--index") { Description = "Number of the first level written.", DefaultValueFactory = _ => 1 };
        var output = new Option<DirectoryInfo>("--out") { Description = "Folder for level_N.json.", Required = true };
        var memory = InputFiles.MaxMemoryOption();
        var command = new Command("import", "Convert plain-text levels to level files; bestCount and AI come from the solver.") { file, index, output, memory };
        command.SetAction(parse => Run(parse.GetValue(file)!, parse.GetValue(index), parse.GetValue(output)!, parse.GetValue(memory)));
        return command;
    }

    private static int Run(FileInfo file, int index, DirectoryInfo output, long megabytes)
    {
        // MemoryBytes prints its own message for a value out of range, so null needs no further
        // report here. A valid value comes back in bytes: 512 becomes 536870912.
        if (InputFiles.MemoryBytes(megabytes) is not { } maxMemory)
        {
            return 2;
        }

        if (Directory.Exists(file.FullName))
        {
            AnsiConsole.MarkupLineInterpolated($"[red]{file.FullName} is a folder; FILE is a plain-text file of levels.[/]");
            return 2;
        }

        if (File.Exists(output.FullName))
        {
            AnsiConsole.MarkupLineInterpolated($"[red]--out {output.FullName} is a file; it must be a folder.[/]");
            return 2;
        }

        if (index < 1)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]--index {index} is out of range; level numbers start at 1.[/]");
            return 2;
        }

        LevelCollection collection;
        try
        {
            collection = CollectionReader.Read(InputFiles.ReadAllBytes(file.FullName), file.Name);
        }
        catch (Exception e) when (e is CollectionFileException or IOException or UnauthorizedAccessException)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]{file.Name}: {e.Message}[/]");
            return 2;
        }

        var levels = collection.Levels;

        // Checks the last number to be used, in long so that the sum itself can't overflow.
        // Starting at 2147483647, one level fits, but two would need 2147483648 and are refused.
        // This keeps index + i within int in the loop below.
        if ((long)index + levels.Count - 1 > int.MaxValue)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]--index {index} is out of range for {levels.Count} levels.[/]");
            return 2;
        }

        try
        {
            output.Create();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]--out {output.FullName}: {e.Message}[/]");
            return 2;
        }

        foreach (var problem in collection.Problems)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]level {problem.Number}: {problem.Reason} Not written.[/]");
        }

        // Levels the reader rejected count as failures from the start, so the exit code is 1 even
        // if all the readable ones are written.
        var failed = collection.Problems.Count;
        for (var i = 0; i < levels.Count; i++)
        {
            var board = levels[i].Board;
            // The output number follows the position among the readable levels. A level rejected
            // by the reader takes no number, but one that fails here leaves a gap: from index 10,
            // three levels with the second unsolvable give level_10.json and level_12.json.
            var n = index + i;
            SolveResult result;
            try
            {
                // The memory cap applies to each level's search separately, beside the default
                // limit on expansions.
                result = new MoveSolver(board).Solve(new SearchLimits(SearchLimits.DefaultExpansions, maxMemory));
            }
            catch (NotSupportedException e)
            {
                // Messages carry two numbers: levels[i].Number is the level's place in the
                // collection, and n is the file it would have become.
                AnsiConsole.MarkupLineInterpolated($"[red]level {levels[i].Number}: {e.Message} level_{n}.json not written[/]");
                failed++;
                continue;
            }

            if (!result.Solved)
            {
                // Unsolved has two meanings: a search that hit a limit proves nothing about the
                // level, while one that ended without hitting a limit shows that it has no
                // solution.
                var why = result.LimitReached ? InputFiles.GaveUp(result, maxMemory) : $"not solvable ({result.Expanded} states);";
                AnsiConsole.MarkupLineInterpolated($"[red]level {levels[i].Number}: {why} level_{n}.json not written[/]");
                failed++;
                continue;
            }

            var path = Path.Combine(output.FullName, $"level_{n}.json");
            try
            {
                AtomicFile.WriteAllBytes(path, LevelFileFormat.Write(LevelFile.FromBoard(board, n, result.Moves, result.Pushes)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A failed write costs just this level; files already written stay and the next
                // level is still tried.
                AnsiConsole.MarkupLineInterpolated($"[red]level_{n}.json: {e.Message}[/]");
                failed++;
                continue;
            }

            AnsiConsole.MarkupLineInterpolated($"level_{n}.json: {result.Moves} moves, {result.Pushes} pushes, {board.Width}x{board.Height}");
        }

        return failed == 0 ? 0 : 1;
    }
}
