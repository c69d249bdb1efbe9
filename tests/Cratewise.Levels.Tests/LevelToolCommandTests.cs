/*
 * Runs the built level tool as a separate process and judges it from outside: exit code, printed
 * text and the files it leaves. Each test sets up its input in a temporary folder, calls RunTool,
 * and compares the result. In these tests 0 stands for success, 1 for a run in which some level or
 * file failed, and 2 mostly for arguments or input refused at the start. RunTool can put bash in
 * front to set limits or variables for the tool alone. Several tests need Unix features such as
 * mkfifo, /dev/zero, /proc and ulimit.
 */
using System.Diagnostics;
using Cratewise.Testing.Shared;

namespace Cratewise.Levels.Tests;

/// <summary>The level tool's commands on inputs that used to stop it with a stack trace, and its collection commands.</summary>
public sealed class LevelToolCommandTests : IDisposable
{
    /// <summary>
    /// Solved by the single push R, so tests that need a level that works spend no time on
    /// searching.
    /// </summary>
    private const string Small = "#####\n#@$.#\n#####\n";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cratewise-tool-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("FOLDER", "OUT", "1", "is a folder")]
    [InlineData("FILE", "FILE", "1", "is a file; it must be a folder")]
    [InlineData("FILE", "OUT", "0", "--index 0 is out of range")]
    [InlineData("FILE", "OUT", "-3", "--index -3 is out of range")]
    [InlineData("FILE", "OUT", "2147483647", "--index 2147483647 is out of range")]
    public void ImportRefusesBadArgumentsWithOneLineAndExitCodeTwo(string file, string output, string index, string message)
    {
        // Two levels matter for the largest index: the first would be number 2147483647 and the
        // second would go past the range of int.
        var text = Path.Combine(folder, "levels.txt");
        File.WriteAllText(text, Small + "\n" + Small);
        string Resolve(string name) => name switch { "FOLDER" => folder, "FILE" => text, _ => Path.Combine(folder, "out") };

        var (code, stdout) = RunTool("import", Resolve(file), "--out", Resolve(output), "--index", index);

        Assert.Equal(2, code);
        Assert.Contains(message, stdout.ReplaceLineEndings(" "), StringComparison.Ordinal);
        // The refusal has to come before the output folder is created, so a mistyped command
        // leaves nothing behind.
        Assert.False(Directory.Exists(Path.Combine(folder, "out")));
    }

    [Fact]
    public void ImportReportsALevelTooLargeToSolveAndWritesTheOthers()
    {
        // The inside is 14 by 10, which makes 140 open cells, over the 128 named in the message.
        var open = string.Join("\n", Enumerable.Range(0, 12).Select(y => y is 0 or 11 ? new string('#', 16) : y == 2 ? "# @ $ .        #" : "#              #"));
        var text = Path.Combine(folder, "levels.txt");
        File.WriteAllText(text, open + "\n\n" + Small);
        var output = Path.Combine(folder, "out");

        var (code, stdout) = RunTool("import", text, "--out", output, "--index", "5");

        Assert.Equal(1, code);
        Assert.Contains("at most 128 floor cells", stdout.ReplaceLineEndings(" "), StringComparison.Ordinal);
        // Numbering starts at 5 and the level that is too large keeps that number, so the small
        // one is still written as 6.
        Assert.Equal(["level_6.json"], Directory.GetFiles(output).Select(Path.GetFileName));
    }

    [Fact]
    public void ImportReadsAnyCollectionFormAndNamesALevelWithAProblemByItsNumber()
    {
        var text = Path.Combine(folder, "levels.xml");
        // Encoding.Unicode writes UTF-16 with a byte order mark, the collection sits inside
        // another element, and the third level's rows start with tabs. The reader has to cope with
        // all three.
        File.WriteAllText(text, "<a><LevelCollection><Level><L>#####</L><L>#@$.#</L><L>#####</L></Level><Level><L>####</L><L>#@.#</L><L>####</L></Level>"
            + "<Level><L>\t######</L><L>\t#@$ .#</L><L>\t######</L></Level></LevelCollection></a>", System.Text.Encoding.Unicode);
        var output = Path.Combine(folder, "out");

        var (code, stdout) = RunTool("import", text, "--out", output);

        Assert.Equal(1, code);
        Assert.Contains("level 2: Line 1, column 1: The level has no box. Not written.", stdout.ReplaceLineEndings(" "), StringComparison.Ordinal);
        // The message counts positions in the collection, where the level without a box is the
        // second. The files count only levels that could be read, so the third level becomes
        // level_2.json.
        Assert.Equal(["level_1.json", "level_2.json"], Directory.GetFiles(output).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Reading these inputs would not just fail: opening a pipe that has no writer blocks, and
    /// /dev/zero never ends. The tool must look at the kind and size of a file before it reads. The
    /// exit code depends on the command: for the same pipe, solve and import give 2 and export
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData("solve FOLDER", 2, "is a folder, not a level file")]
    [InlineData("solve /dev/zero", 2, "/dev/zero is not a regular file")]
    [InlineData("solve FIFO", 2, "is not a regular file")]
    [InlineData("solve HUGE", 2, "more than the 33554432 this file may have")]
    [InlineData("import FIFO --out OUT", 2, "is not a regular file")]
    [InlineData("export FIFO", 1, "is not a regular file")]
    [InlineData("export LEVEL --out FOLDER", 2, "is a folder; it must name a file")]
    [InlineData("export LEVEL --out FOLDER/missing/levels.txt", 1, "--out")]
    [InlineData("verify LEVELS", 1, "level_1.json is not a regular")]
    [InlineData("solve LEVEL --max-memory 0", 2, "--max-memory 0 is out of range")]
    public void Folders_devices_pipes_and_huge_files_are_refused_with_a_message_unread(string command, int expected, string message)
    {
        var level = Path.Combine(folder, "level_2.json");
        File.Copy(Path.Combine(Repository.Root, "src", "Cratewise.Game", "assets", "Level", "level_2.json"), level);
        // The pipe has the name of a level file, so verify meets it when it goes through the
        // folder.
        var fifo = Path.Combine(folder, "level_1.json");
        using (var mkfifo = Process.Start("mkfifo", [fifo]))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        var huge = Path.Combine(folder, "huge.txt");
        using (var f = File.Create(huge))
        {
            // 40 MiB is 41943040 bytes, above the limit of 33554432. Setting the length avoids
            // writing the content.
            f.SetLength(40L << 20);
        }

        // The command is split before the paths go in, so a temporary path with a space stays one
        // argument. LEVELS must be replaced before LEVEL, or it would turn into the level's path
        // followed by an S.
        var args = command.Split(' ').Select(a => a
            .Replace("FOLDER", folder, StringComparison.Ordinal)
            .Replace("FIFO", fifo, StringComparison.Ordinal)
            .Replace("HUGE", huge, StringComparison.Ordinal)
            .Replace("LEVELS", folder, StringComparison.Ordinal)
            .Replace("LEVEL", level, StringComparison.Ordinal)
            .Replace("OUT", Path.Combine(folder, "out"), StringComparison.Ordinal)).ToArray();

        var (code, stdout) = RunTool(args);

        Assert.Equal(expected, code);
        Assert.Contains(message, stdout.ReplaceLineEndings(""), StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first case passes no option, so its 1024 is the tool's own default cap. The others show
    /// that the message follows --max-memory, for solve and for import.
    /// </summary>
    [Theory]
    [InlineData("solve", "", "1024")]
    [InlineData("solve", "--check --max-memory 150", "150")]
    [InlineData("import", "--out OUT --max-memory 150", "150")]
    public void The_open_room_with_twenty_boxes_ends_in_gave_up_at_the_memory_cap(string command, string options, string megabytes)
    {
        var room = Path.Combine(folder, "room.txt");
        File.WriteAllText(room, SearchMemoryTests.OpenRoom + "\n");
        // Without RemoveEmptyEntries, empty options would reach the tool as an empty argument.
        var args = new[] { command, room }.Concat(options.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a.Replace("OUT", Path.Combine(folder, "out"), StringComparison.Ordinal))).ToArray();

        var (code, stdout) = RunTool(args);

        Assert.Equal(1, code);
        Assert.Contains($"the search reached its memory cap of {megabytes} MB", stdout.ReplaceLineEndings(" "), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder, "out", "level_1.json")));
    }

    [Fact]
    public void ImportPastTheFileSizeLimitLeavesTheLevelFileThatWasThereWhole()
    {
        // A 12x12 room: its level file is several kilobytes, more than the 2 KiB the process may write.
        var room = string.Join("\n", Enumerable.Range(0, 12).Select(y => y is 0 or 11 ? new string('#', 12) : y == 2 ? "# @ $ .    #" : "#          #"));
        var text = Path.Combine(folder, "levels.txt");
        File.WriteAllText(text, room + "\n");
        var output = Path.Combine(folder, "out");
        Directory.CreateDirectory(output);
        var kept = Path.Combine(output, "level_1.json");
        File.Copy(Path.Combine(Repository.Root, "src", "Cratewise.Game", "assets", "Level", "level_1.json"), kept);
        var before = File.ReadAllBytes(kept);

        // ulimit -f counts in units of 1024 bytes, so 2 allows 2 KiB per file. Going past it
        // normally kills the process with SIGXFSZ. The empty trap ignores that signal, and exec
        // passes this on, so the write fails with an error the tool can report.
        var (code, stdout) = RunTool(["import", text, "--out", output], "trap '' XFSZ; ulimit -f 2; ");

        Assert.Equal(1, code);
        Assert.Contains("level_1.json: File too large", stdout.ReplaceLineEndings(""), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(kept));
        // No half-written or temporary file may stay beside the kept level.
        Assert.Equal(["level_1.json"], Directory.GetFiles(output).Select(Path.GetFileName));
    }

    [Fact]
    public void ExportAndImportReplaceALinkWithTheirFileAndLeaveWhatItPointedAtAlone()
    {
        var text = Path.Combine(folder, "levels.txt");
        File.WriteAllText(text, Small);
        var elsewhere = Path.Combine(folder, "elsewhere.txt");
        File.WriteAllText(elsewhere, "not to be written");
        var output = Path.Combine(folder, "out");
        Directory.CreateDirectory(output);
        // Both outputs are links to the same file. Writing through either would overwrite its
        // text, and a null LinkTarget below shows that a file of its own took the link's place.
        File.CreateSymbolicLink(Path.Combine(output, "level_1.json"), elsewhere);
        var exported = Path.Combine(folder, "exported.txt");
        File.CreateSymbolicLink(exported, elsewhere);

        Assert.Equal(0, RunTool("import", text, "--out", output).Code);
        Assert.Equal(0, RunTool("export", Path.Combine(output, "level_1.json"), "--out", exported).Code);

        Assert.Equal("not to be written", File.ReadAllText(elsewhere));
        Assert.Null(new FileInfo(Path.Combine(output, "level_1.json")).LinkTarget);
        Assert.Null(new FileInfo(exported).LinkTarget);
    }

    [Theory]
    [InlineData("FILE")]
    [InlineData("/proc/cratewise-levels")]
    public void GenerateToAnUnusableOutAnswersInOneLineWithTwo(string output)
    {
        // An existing file cannot serve as the output folder, and /proc does not let a folder be
        // created in it, not even by root. The first is refused by what is there, the second only
        // by trying.
        var file = Path.Combine(folder, "taken.json");
        File.WriteAllText(file, "{}");

        var (code, stdout) = RunTool("generate", "--seed", "7", "--count", "1", "--out", output == "FILE" ? file : output);

        Assert.Equal(2, code);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("--out ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stdout, StringComparison.Ordinal);
        Assert.Equal("{}", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("--count", "0")]
    [InlineData("--candidates", "3")]
    [InlineData("--out", "FOLDER")]
    public void GenerateASetWithUnusableOptionsAnswersInOneLineWithTwo(string option, string value)
    {
        var args = new List<string> { "generate", "--set", "advanced", "--seed", "7", "--count", "5", "--candidates", "100", "--out", Path.Combine(folder, "set.txt") };
        // The list is usable as it stands and one value is swapped, so the refusal can only come
        // from that option. With --candidates 3 there are fewer candidates than the 5 levels asked
        // for.
        args[args.IndexOf(option) + 1] = value == "FOLDER" ? folder : value;

        var (code, stdout) = RunTool([.. args]);

        Assert.Equal(2, code);
        Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(File.Exists(Path.Combine(folder, "set.txt")));
    }

    [Fact]
    public void AGiantOneLineLevelIsRefusedBeforeItIsHeldWhole()
    {
        // 30 MB of floor on one line, with a heap of 256 MB: held cell by cell it took more than a gigabyte.
        var giant = Path.Combine(folder, "giant.txt");
        // 30 MiB stays below the file limit of 33554432 bytes, so the size check lets it through
        // and the refusal has to come from reading the level.
        File.WriteAllText(giant, "#@$." + new string(' ', 30 << 20) + "#\n");

        var (code, stdout) = RunTool(["solve", giant], "export DOTNET_GCHeapHardLimit=0x10000000; ");

        Assert.Equal(2, code);
        Assert.Contains("larger than", stdout.ReplaceLineEndings(""), StringComparison.Ordinal);
    }

    [Fact]
    public void Verify_shares_its_memory_only_among_jobs_that_run_and_calls_a_capped_search_not_proven()
    {
        foreach (var n in new[] { 1, 2, 60 })
        {
            File.Copy(Path.Combine(Repository.Root, "src", "Cratewise.Game", "assets", "Level", $"level_{n}.json"), Path.Combine(folder, $"level_{n}.json"));
        }

        var (code, stdout) = RunTool("verify", folder, "-j", "100000");
        Assert.Equal(0, code);
        Assert.Contains("3 levels, 0 failed, 0 not proven", stdout, StringComparison.Ordinal);
        // The 100000 jobs asked for come down to the number of levels or processors, whichever is
        // smaller. Sharing the memory among 100000 would leave each search next to nothing, and
        // the run above could not prove all three levels.
        Assert.Contains($"with {Math.Min(3, Environment.ProcessorCount)} jobs", stdout, StringComparison.Ordinal);

        (code, stdout) = RunTool("verify", folder, "-j", "100000", "--max-memory", "1");
        Assert.Equal(1, code);
        // A search stopped by its cap has shown nothing about the level, so it is counted apart
        // from the failures, yet the exit code is still 1.
        Assert.Contains("3 levels, 0 failed, 1 not proven", stdout, StringComparison.Ordinal);
        Assert.Contains("not proven: The solver reached its memory cap (1 MB)", stdout.ReplaceLineEndings(" "), StringComparison.Ordinal);
    }

    [Fact]
    public void Measure_prints_a_row_per_level_and_the_medians_and_bench_adds_them_on_request()
    {
        var text = Path.Combine(folder, "levels.txt");
        File.WriteAllText(text, "######\n#. $ #\n#  @ #\n######\n\n#####\n#$ .#\n# @ #\n#####\n\n#######\n#     #\n#.$*  #\n#  @  #\n#     #\n#######\n");

        var (code, stdout) = RunTool("measure", text);

        // The second level has its box in a corner and cannot be solved, which is enough for exit
        // code 1.
        Assert.Equal(1, code);
        var rows = stdout.ReplaceLineEndings("\n").Split('\n');
        // After the level number come 2 pushes, the 2 that the distance alone demands, the slack
        // of 0 between them, and 4 moves: right, up, then two pushes left.
        Assert.Matches(@"^\s+1\s+2\s+2\s+0\s+4\s+1\s+0\s+0\.0\s+0\.75\s", rows[1]);
        Assert.Matches(@"^\s+2\s+none\s", rows[2]);
        // The free box is one push from its goal, but the box on the other goal stands where the
        // player must be. That one has to be pushed off and back, which makes 3 pushes against 1
        // and a slack of 2.
        Assert.Matches(@"^\s+3\s+3\s+1\s+2\s", rows[3]);
        // The unsolvable level is left out of the medians: pushes 2 and 3 give 2.5, slack 0 and 2
        // give 1.
        Assert.Contains("2 levels: pushes median 2.5, max 3; slack median 1, max 2", stdout, StringComparison.Ordinal);

        (code, stdout) = RunTool("bench", text, "--measures");
        Assert.Contains("solved 2 of 3", stdout, StringComparison.Ordinal);
        Assert.Contains("2 levels: pushes median 2.5", stdout, StringComparison.Ordinal);

        (code, stdout) = RunTool("measure", Path.Combine(Repository.Root, "src", "Cratewise.Game", "assets", "Level"), "--cheap", "-j", "4");
        Assert.Equal(0, code);
        Assert.Contains("60 levels: pushes median", stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void Bench_prints_a_row_per_level_and_writes_each_solution_as_a_numbered_line()
    {
        var text = Path.Combine(folder, "levels.txt");
        var lost = "#####\n#$ .#\n# @ #\n#####\n";
        File.WriteAllText(text, Small + "\n" + lost + "\n" + "#######\n#@ $ .#\n#######\n");
        var solutions = Path.Combine(folder, "solutions.txt");

        var (code, stdout) = RunTool("bench", text, "--timeout", "10", "-j", "8", "--solutions", solutions);

        Assert.Equal(1, code);
        var rows = stdout.Split('\n').Select(l => l.Trim()).ToArray();
        Assert.Contains(rows, r => r.StartsWith("1  solved", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.StartsWith("2  unsolvable", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.StartsWith("3  solved", StringComparison.Ordinal));
        Assert.Equal("solved 2 of 3", rows.Last(r => r.Length > 0));
        // The number is the level's place in the file, so the unsolvable second level leaves a
        // gap. The order must hold although eight jobs may finish in any order.
        Assert.Equal(["1 R", "3 rRR"], File.ReadAllLines(solutions));
    }

    [Theory]
    [InlineData(Small + "\n" + Small, 0, "2 levels read, 0 problems")]
    [InlineData(Small + "\n####\n#@ #\n####\n\n" + Small, 1, "2 levels read, 1 problems Level 2: Line 5, column 1: The level has no box.")]
    [InlineData("<a><LevelCollection><Level Id=\"x\"><L>#####</L><L>#@$.#</L><L>#####</L></Level></LevelCollection></a>", 0, "1 levels read, 0 problems")]
    [InlineData("no level in here", 2, "holds no level")]
    [InlineData("FOLDER", 2, "is a folder, not a collection file")]
    public void Collection_check_counts_the_levels_and_names_each_problem_by_its_number(string content, int expected, string message)
    {
        var path = Path.Combine(folder, "pack.sok");
        if (content == "FOLDER")
        {
            // The folder gets the collection's own file name, so it is refused for being a folder
            // and not for a missing path or another extension.
            Directory.CreateDirectory(path);
        }
        else
        {
            File.WriteAllText(path, content);
        }

        var (code, stdout) = RunTool("collection", "check", path);

        Assert.Equal(expected, code);
        Assert.Contains(message, stdout.ReplaceLineEndings(" "), StringComparison.Ordinal);
    }

    [Fact]
    public void Collection_export_writes_the_shipped_levels_as_one_collection_that_reads_back()
    {
        var exported = Path.Combine(folder, "shipped.txt");
        var again = Path.Combine(folder, "again.txt");

        Assert.Equal(0, RunTool("collection", "export", Repository.LevelFolder, "--out", exported).Code);
        // The second export reads the first one's file instead of the level folder. Equal bytes at
        // the end show that reading and writing again changes nothing.
        Assert.Equal(0, RunTool("collection", "export", exported, "--out", again).Code);

        var collection = Cratewise.Levels.Collections.CollectionReader.ReadFile(exported);
        Assert.Equal("Cratewise", collection.Title);
        Assert.Empty(collection.Problems);
        Assert.Equal(60, collection.Levels.Count);
        for (var n = 1; n <= 60; n++)
        {
            var board = Cratewise.Levels.Files.LevelFileFormat.Read(File.ReadAllBytes(Path.Combine(Repository.LevelFolder, $"level_{n}.json"))).ToBoard();
            // Comparing title and key at each place also checks the order: sorting by file name as
            // text would put level 10 before level 2.
            Assert.Equal(($"Level {n}", Cratewise.Levels.Collections.LevelKey.Of(board)), (collection.Levels[n - 1].Title, collection.Levels[n - 1].Key));
        }

        Assert.Equal(File.ReadAllBytes(exported), File.ReadAllBytes(again));
    }

    [Fact]
    public void Daily_prints_the_level_of_that_date_as_the_game_makes_it_and_refuses_other_dates()
    {
        var day = new DateOnly(2027, 1, 10);
        var (code, output) = RunTool("daily", "2027-01-10");

        Assert.Equal(0, code);
        // The whole output is compared, and RunTool adds standard error to it, so an extra line on
        // either stream fails the test.
        Assert.Equal(Cratewise.Levels.Generation.DailyLevel.ToText(day, Cratewise.Levels.Generation.DailyLevel.Generate(day)), output);
        Assert.Equal(2, RunTool("daily", "10/01/2027").Code);
    }

    private static (int Code, string Output) RunTool(params string[] args) => RunTool(args, "");

    /// <summary>Runs the tool, through bash with <paramref name="shellSetup"/> first where one is given (limits, variables).</summary>
    private static (int Code, string Output) RunTool(string[] args, string shellSetup)
    {
        // The tests run from a folder like bin/Debug/net10.0, so the parent's name is the build
        // configuration. The tool is taken from the same one and must have been built before.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        var tool = Path.Combine(Repository.Root, "tools", "Cratewise.LevelTool", "bin", configuration, "net10.0", "Cratewise.LevelTool.dll");
        var info = new ProcessStartInfo(shellSetup.Length == 0 ? "dotnet" : "bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (shellSetup.Length > 0)
        {
            info.ArgumentList.Add("-c");
            // exec puts dotnet in the place of bash, so the limits stay in force and the exit code
            // is the tool's own.
            info.ArgumentList.Add(shellSetup + "exec dotnet \"$@\"");
            // After -c, bash takes the next argument as $0. Without this filler the path of the
            // tool would land there and be missing from "$@".
            info.ArgumentList.Add("tool");

            // The runtime's double-mapped code memory is a file of its own, which a file-size limit would refuse.
            info.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        }

        info.ArgumentList.Add(tool);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // A wide console keeps most messages on one line; the tests take out the breaks that
        // remain before they search the text.
        info.Environment["COLUMNS"] = "200";
        using var process = Process.Start(info)!;
        // Standard error is read in the background while standard output is drained. Reading one
        // after the other could hang, with the tool waiting on a full pipe that nobody empties.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));
        // Errors follow the normal output in one string, so a test finds a message whichever
        // stream it was written to.
        return (process.ExitCode, output + errors.Result);
    }
}
