using System.Diagnostics;

namespace Cratewise.WindowTests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--data-dir", "/dev/null", "is a file")]
    [InlineData("--data-dir", "/proc/cratewise", "cannot be used as the data folder")]
    [InlineData("--data-dir", "", "needs a folder name")]
    [InlineData("--data-dir", "FILE", "is a file")]
    [InlineData("--size", "99999x99999", "--size takes")]
    [InlineData("--size", "0x-5", "--size takes")]
    [InlineData("--lang", "fr", "--lang takes")]
    public async Task ABadOptionPrintsOneLineAndExitsWithTwoWithoutAWindow(string option, string value, string message)
    {
        var file = Path.GetTempFileName();
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(DesktopProcess.ExecutablePath());
            info.ArgumentList.Add(option);
            info.ArgumentList.Add(value == "FILE" ? file : value);
            using var p = Process.Start(info)!;
            var errorRead = p.StandardError.ReadToEndAsync();
            var output = await p.StandardOutput.ReadToEndAsync();
            var error = await errorRead;
            Assert.True(p.WaitForExit(30_000));

            Assert.Equal(2, p.ExitCode);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(message, line, StringComparison.Ordinal);
            Assert.Contains("Usage:", output, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
