/*
 * Runs the built game as a child process with options or environment variables it must refuse, and
 * checks how it ends. Each test passes its arguments and variables to RunAsync, which returns the
 * exit code and both output streams once the process is gone. A refusal means exit code 2 and
 * exactly one non-empty line on standard error. The tests share no running game, only a temporary
 * file that serves as a path which exists but is not a folder.
 */
using System.Diagnostics;

namespace Cratewise.WindowTests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row gets its own empty file and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string file = Path.GetTempFileName();

    /// <summary>
    /// Attribute arguments must be constants, so the word FILE marks the rows whose value is
    /// replaced by the temporary file's path at run time.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "/dev/null", "is a file")]
    [InlineData("--data-dir", "/proc/cratewise", "cannot be used as the data folder")]
    [InlineData("--data-dir", "", "needs a folder name")]
    [InlineData("--data-dir", "FILE", "is a file")]
    [InlineData("--size", "99999x99999", "--size takes")]
    [InlineData("--size", "0x-5", "--size takes")]
    [InlineData("--ads", "offline,nofill", "--ads takes normal, offline, nofill, slow or flaky")]
    [InlineData("--ads", "2", "--ads takes")]
    [InlineData("--bogus", "x", "unknown or incomplete option: --bogus")]
    [InlineData("--lang", "fr", "--lang takes")]
    public async Task ABadOptionPrintsOneLineAndExitsWithTwoWithoutAWindow(string option, string value, string message)
    {
        var (code, output, error) = await RunAsync(new Dictionary<string, string?>(), option, value == "FILE" ? file : value);

        Assert.Equal(2, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.Contains("Usage:", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The variable under test is written last into the dictionary, so for XDG_DATA_HOME it
    /// replaces the null set just before; only the HOME row keeps the relative path.
    /// </summary>
    [Theory]
    [InlineData("XDG_DATA_HOME", "FILE", "/Cratewise cannot be used as the data folder")]
    [InlineData("XDG_DATA_HOME", "/proc", "/proc/Cratewise cannot be used as the data folder")]
    [InlineData("HOME", "/proc", "/proc/.local/share/Cratewise cannot be used as the data folder")]
    public async Task AnUnusableDefaultDataFolderGetsTheSameOneLineAndExitAsABadDataDir(string variable, string value, string message)
    {
        // A relative XDG_DATA_HOME is ignored, as the XDG rules say: the home folder's one is used.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = variable == "HOME" ? "relative/data" : null, [variable] = value == "FILE" ? file : value };
        var (code, output, error) = await RunAsync(environment);

        Assert.Equal(2, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("the default data folder ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
        // Unlike a bad option, a bad default folder prints no usage text.
        Assert.Empty(output);
    }

    [Fact]
    public async Task ADataFolderWhosePathLeavesNoRoomForTheGamesFilesIsRefusedAtStart()
    {
        // Under 4,096 characters, with room for a short name but not for the game's own temporary files.
        var root = Path.Combine(Path.GetTempPath(), "cratewise-long-" + Guid.NewGuid().ToString("N")[..8]);
        var deep = root;
        while (deep.Length < 4066 - 201)
        {
            deep = Path.Combine(deep, new string('d', 200));
        }

        // The loop adds 201 characters a round (separator and name) and ends at 3865 to 4065, so
        // this last name brings the path to 4066. From a 28-character root, 20 rounds give 4048,
        // and a separator and 17 letters complete it.
        deep = Path.Combine(deep, new string('e', 4066 - deep.Length - 1));
        Directory.CreateDirectory(deep);
        try
        {
            var (code, _, error) = await RunAsync(new Dictionary<string, string?>(), "--data-dir", deep);

            Assert.Equal(2, code);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.EndsWith("cannot be used as the data folder: its path is too long for the files the game keeps there", line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    public void Dispose() => File.Delete(file);

    private static async Task<(int Code, string Output, string Error)> RunAsync(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(DesktopProcess.ExecutablePath());
        foreach (var a in args)
        {
            // ArgumentList passes each value as its own argument, so the empty folder name reaches
            // the game too.
            info.ArgumentList.Add(a);
        }

        foreach (var (key, value) in environment)
        {
            info.Environment[key] = value;
        }

        using var p = Process.Start(info)!;
        // Standard error is read while standard output is awaited; read one after the other, a
        // full pipe could block the game and the test with it.
        var errorRead = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        var error = await errorRead;
        // ExitCode can be read only after the process has ended, which the closed streams alone do
        // not prove.
        Assert.True(p.WaitForExit(30_000));
        return (p.ExitCode, output, error);
    }
}
