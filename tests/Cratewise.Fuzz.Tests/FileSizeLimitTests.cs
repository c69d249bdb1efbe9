using System.Diagnostics;

namespace Cratewise.Fuzz.Tests;

/// <summary>A process whose file-size limit is smaller than the game's files (ulimit -f, SIGXFSZ ignored).</summary>
public sealed class FileSizeLimitTests
{
    [Fact]
    public async Task WritesPastTheFileSizeLimitFailAsWritesAndTheGameGoesOn()
    {
        var directory = Directory.CreateTempSubdirectory("cratewise-fsize-").FullName;
        try
        {
            // 4 blocks of 1 KiB: the first-run progress (about 5 KiB) and the log outgrow it.
            var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add("trap '' XFSZ; ulimit -f 4; exec dotnet \"$0\" write-big \"$1\"");
            info.ArgumentList.Add(typeof(FileSizeLimitTests).Assembly.Location);
            info.ArgumentList.Add(directory);

            // The runtime's double-mapped code memory is a file of its own, larger than the limit.
            info.Environment["DOTNET_EnableWriteXorExecute"] = "0";
            using var child = Process.Start(info)!;
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

            Assert.True(child.ExitCode == 0, "exit " + child.ExitCode + ": " + await errors);
            Assert.Equal("went on", (await output).Trim());
            Assert.False(File.Exists(Path.Combine(directory, "PlayerInfo.json")));
            Assert.Empty(Directory.GetFiles(directory, ".*.tmp"));
            var log = File.ReadAllText(Path.Combine(directory, "cratewise.log"));
            Assert.Contains("进度无法保存：", log, StringComparison.Ordinal);
            Assert.Contains("File too large", log, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
