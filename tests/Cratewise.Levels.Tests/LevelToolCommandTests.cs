using System.Diagnostics;
using Cratewise.Testing.Shared;

namespace Cratewise.Levels.Tests;

/// <summary>The level tool's commands on inputs that used to stop it with a stack trace, and its collection commands.</summary>
public sealed class LevelToolCommandTests : IDisposable
{
    private const string Small = "#####\n#@$.#\n#####\n";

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
        var text = Path.Combine(folder, "levels.txt");
        File.WriteAllText(text, Small + "\n" + Small);
        string Resolve(string name) => name switch { "FOLDER" => folder, "FILE" => text, _ => Path.Combine(folder, "out") };

        var (code, stdout) = RunTool("import", Resolve(file), "--out", Resolve(output), "--index", index);

        Assert.Equal(2, code);
        Assert.Contains(message, stdout.ReplaceLineEndings(" "), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(folder, "out")));
    }

    [Fact]
    public void ImportReportsALevelTooLargeToSolveAndWritesTheOthers()
    {
        var open = string.Join("\n", Enumerable.Range(0, 12).Select(y => y is 0 or 11 ? new string('#', 16) : y == 2 ? "# @ $ .        #" : "#              #"));
        var text = Path.Combine(folder, "levels.txt");
        File.WriteAllText(text, open + "\n\n" + Small);
        var output = Path.Combine(folder, "out");

        var (code, stdout) = RunTool("import", text, "--out", output, "--index", "5");

        Assert.Equal(1, code);
        Assert.Contains("at most 128 floor cells", stdout.ReplaceLineEndings(" "), StringComparison.Ordinal);
        Assert.Equal(["level_6.json"], Directory.GetFiles(output).Select(Path.GetFileName));
    }

    [Fact]
    public void ImportReadsAnyCollectionFormAndNamesALevelWithAProblemByItsNumber()
    {
        var text = Path.Combine(folder, "levels.xml");
        File.WriteAllText(text, "<a><LevelCollection><Level><L>#####</L><L>#@$.#</L><L>#####</L></Level><Level><L>####</L><L>#@.#</L><L>####</L></Level>"
            + "<Level><L>\t######</L><L>\t#@$ .#</L><L>\t######</L></Level></LevelCollection></a>", System.Text.Encoding.Unicode);
        var output = Path.Combine(folder, "out");

        var (code, stdout) = RunTool("import", text, "--out", output);

        Assert.Equal(1, code);
        Assert.Contains("level 2: Line 1, column 1: The level has no box. Not written.", stdout.ReplaceLineEndings(" "), StringComparison.Ordinal);
        Assert.Equal(["level_1.json", "level_2.json"], Directory.GetFiles(output).Select(Path.GetFileName).Order());
    }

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
        var fifo = Path.Combine(folder, "level_1.json");
        using (var mkfifo = Process.Start("mkfifo", [fifo]))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        var huge = Path.Combine(folder, "huge.txt");
        using (var f = File.Create(huge))
        {
            f.SetLength(40L << 20);
        }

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

    [Theory]
    [InlineData("solve", "", "1024")]
    [InlineData("solve", "--check --max-memory 150", "150")]
    [InlineData("import", "--out OUT --max-memory 150", "150")]
    public void The_open_room_with_twenty_boxes_ends_in_gave_up_at_the_memory_cap(string command, string options, string megabytes)
    {
        var room = Path.Combine(folder, "room.txt");
        File.WriteAllText(room, SearchMemoryTests.OpenRoom + "\n");
        var args = new[] { command, room }.Concat(options.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a.Replace("OUT", Path.Combine(folder, "out"), StringComparison.Ordinal))).ToArray();

        var (code, stdout) = RunTool(args);

        Assert.Equal(1, code);
        Assert.Contains($"the search reached its memory cap of {megabytes} MB", stdout.ReplaceLineEndings(" "), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder, "out", "level_1.json")));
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
        Assert.Equal(0, RunTool("collection", "export", exported, "--out", again).Code);

        var collection = Cratewise.Levels.Collections.CollectionReader.ReadFile(exported);
        Assert.Equal("Cratewise", collection.Title);
        Assert.Empty(collection.Problems);
        Assert.Equal(60, collection.Levels.Count);
        for (var n = 1; n <= 60; n++)
        {
            var board = Cratewise.Levels.Files.LevelFileFormat.Read(File.ReadAllBytes(Path.Combine(Repository.LevelFolder, $"level_{n}.json"))).ToBoard();
            Assert.Equal(($"Level {n}", Cratewise.Levels.Collections.LevelKey.Of(board)), (collection.Levels[n - 1].Title, collection.Levels[n - 1].Key));
        }

        Assert.Equal(File.ReadAllBytes(exported), File.ReadAllBytes(again));
    }

    private static (int Code, string Output) RunTool(params string[] args)
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        var tool = Path.Combine(Repository.Root, "tools", "Cratewise.LevelTool", "bin", configuration, "net10.0", "Cratewise.LevelTool.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(tool);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["COLUMNS"] = "200";
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));
        return (process.ExitCode, output + errors.Result);
    }
}
