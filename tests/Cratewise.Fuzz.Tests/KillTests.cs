using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Cratewise.Engine.Json;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;
using Xunit.Abstractions;

namespace Cratewise.Fuzz.Tests;

/// <summary>
/// A child process saves progress and preferences in a loop and is killed (SIGKILL) at random moments. After each
/// kill every file loads and holds the last round's content or the one before; once the game has started again
/// no temporary file is left and nothing is reported broken.
/// </summary>
public sealed class KillTests(ITestOutputHelper output)
{
    [Fact]
    public void AKillDuringSavesLeavesEveryFileWholeAndTheNextStartRemovesTheTemporaryFiles()
    {
        var directory = Directory.CreateTempSubdirectory("cratewise-kill-").FullName;
        var random = new Random(FuzzSettings.Seed + 7);
        var kills = FuzzSettings.Kills;
        var leftTemporary = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (var k = 0; k < kills; k++)
            {
                var acknowledged = RunAndKill(directory, random);
                leftTemporary += Directory.GetFiles(directory, ".*.tmp").Length > 0 ? 1 : 0;

                var progress = GameRecords.FromJson<PlayerInfo>(File.ReadAllText(Path.Combine(directory, "PlayerInfo.json")))!;
                var counts = progress.levelDatas.Select(d => d.historyCount).Distinct().ToList();
                var saved = Assert.Single(counts);
                Assert.InRange(saved, acknowledged, acknowledged + 1);
                var preferences = (JsonObject)JsonText.Parse(File.ReadAllText(Path.Combine(directory, "preferences.json")))!;
                var (bgm, sound) = ((int)preferences["BGM"]!, (int)preferences["BtnSound"]!);
                Assert.InRange(bgm, acknowledged, saved);
                Assert.InRange(sound, acknowledged, bgm);

                using var host = TestHost.Start(new TestHostOptions { UserDataDirectory = directory });
                Assert.Empty(Directory.GetFiles(directory, ".*.tmp"));
                PlayerInfo? loaded = null;
                Tools.Instance.LoadPlayerData(ref loaded);
                Assert.All(loaded.levelDatas, d => Assert.Equal(saved, d.historyCount));
                Assert.Equal((bgm, sound), (Preferences.GetInt("BGM"), Preferences.GetInt("BtnSound")));
                Assert.Empty(host.Errors);
            }
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }

        var summary = string.Create(CultureInfo.InvariantCulture, $"kill test: {kills} kills, {leftTemporary} left a temporary file that the next start removed, every file whole, {clock.Elapsed.TotalSeconds:0.0} s");
        output.WriteLine(summary);
        File.AppendAllText(Path.Combine(AppContext.BaseDirectory, "fuzz-report.txt"), summary + Environment.NewLine);
    }

    /// <summary>Starts the save loop, kills it a random moment after its first completed round, and returns the last round it reported.</summary>
    private static int RunAndKill(string directory, Random random)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(KillTests).Assembly.Location);
        info.ArgumentList.Add("save-loop");
        info.ArgumentList.Add(directory);
        using var child = Process.Start(info)!;
        var last = -1;
        using var started = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                Volatile.Write(ref last, int.Parse(line, CultureInfo.InvariantCulture));
                started.Set();
            }
        });
        reader.Start();
        var errors = child.StandardError.ReadToEndAsync();
        Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "the save loop did not start: " + (child.HasExited ? errors.Result : "no output"));

        // The rounds take a few milliseconds each, so the kill lands anywhere inside one.
        Thread.Sleep(random.Next(0, 40));
        child.Kill();
        Assert.True(child.WaitForExit(30_000));
        reader.Join();
        return Volatile.Read(ref last);
    }
}
