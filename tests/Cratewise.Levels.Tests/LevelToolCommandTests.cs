using System.Diagnostics;
using Cratewise.Testing.Shared;

namespace Cratewise.Levels.Tests;

/// <summary>The level tool's import command on inputs that used to stop it with a stack trace.</summary>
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
