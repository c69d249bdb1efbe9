/*
 * Runs the game on a damaged copy of its resources and checks that the problem is named in an
 * on-screen notice. The constructor copies the resources to a temporary folder and connects
 * ResourceProblems.Show to the notice; a test then damages one file and starts a host whose
 * ResourceRoots point at the copy. The level file is the exception, as it is deleted from the
 * host's own package data after the start. The last test needs no host and only bounds the time
 * taken to parse a very large translation table.
 */
using Cratewise.Engine.Resources;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

/// <summary>A broken install: a missing or garbage scene, UI template or level file is named on screen, with a way back.</summary>
public sealed class HostileResourceTests : IDisposable
{
    private const string Notice = ResourceProblemNotice.ObjectName;

    /// <summary>
    /// Every test gets its own copy, so a file broken here stays intact for the others and in the
    /// build output.
    /// </summary>
    private readonly string resources = Directory.CreateTempSubdirectory("cratewise-resources-").FullName;

    public HostileResourceTests()
    {
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "resources"), resources);
        ResourceProblems.Show = ResourceProblemNotice.Show;
    }

    public void Dispose()
    {
        // The hook is static and would otherwise keep showing notices for tests of other classes.
        ResourceProblems.Show = null;
        Directory.Delete(resources, recursive: true);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    public void ABrokenPanelTemplateIsNamedOnScreenAndBackLeavesThePlayerWhereTheyWere(string kind)
    {
        // The damage is done before the host starts, so no intact template can have been loaded
        // earlier.
        Break("UI/PanelLevel.json", kind);
        using var host = TestHost.Start(new TestHostOptions { ResourceRoots = [resources] });
        host.Restart("Enter");
        host.Step();

        host.Click(MenuGame.Works + "PanelStart/StartBtn");
        host.Step(2);

        Assert.Contains("UI/PanelLevel", NoticeText(host), StringComparison.Ordinal);
        Assert.True(host.Find(Notice + "/Box/Back")!.ActiveInHierarchy);
        host.Click(Notice + "/Box/Back");
        host.Step();
        Assert.False(host.Find(Notice)!.ActiveSelf);
        Assert.True(MenuGame.IsOpen(host, "PanelStart"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    public void ABrokenFirstSceneIsNamedOnScreenWithNothingToGoBackTo(string kind)
    {
        Break("Scenes/Enter.json", kind);
        using var host = TestHost.Start(new TestHostOptions { ResourceRoots = [resources] });

        // A broken first scene is reported by a false result and not by an exception, so the host
        // can go on stepping and draw the notice.
        Assert.False(host.Host.LoadFirstScene("Enter"));
        host.Step(2);

        Assert.Contains("Scenes/Enter", NoticeText(host), StringComparison.Ordinal);
        Assert.Contains("重新安装", NoticeText(host), StringComparison.Ordinal);
        // The notice hides its Back button here, since no earlier screen exists; the panel test
        // above expects the same button to be visible.
        Assert.False(host.Find(Notice + "/Box/Back")!.ActiveSelf);
        Assert.Contains(host.Errors, e => e.StartsWith("scene \"Enter\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingLevelFileIsNamedOnScreenInsteadOfAnEmptyBoard()
    {
        using var host = TestHost.Start(new TestHostOptions { ResourceRoots = [resources] });
        host.Restart("Enter");
        host.Step();
        File.Delete(Path.Combine(host.PackageDataDirectory, "Level", "level_1.json"));
        PlayFixture.FreshProgress();

        GameManager.Instance.LoadIndex = 1;
        WindowManager.Instance.Open<PanelGame>()!.Load(1);
        // Opening the level does not fail at once; the missing file shows up during later steps,
        // so the test waits for the notice.
        host.StepUntil(() => host.Find(Notice) is { ActiveSelf: true });

        Assert.Contains("Level/level_1.json", NoticeText(host), StringComparison.Ordinal);
        Assert.Contains(host.LogLines, l => l.StartsWith("Cannot find file:", StringComparison.Ordinal) && l.EndsWith("level_1.json", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("endless device")]
    public async Task ALanguageTableThatIsNoFileIsRefusedAtOnceAndNamedOnScreen(string kind)
    {
        var table = Path.Combine(resources, "Lang", "en.txt");
        // The regular file must go first, because neither mkfifo nor CreateSymbolicLink replaces
        // an existing path.
        File.Delete(table);
        if (kind == "pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [table])!;
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(table, "/dev/zero");
        }

        // Read the old way, a pipe with no writer holds the start forever and the device fills the memory.
        var started = Task.Run(() =>
        {
            // The table is read while the game starts, so the whole start runs in the task and
            // falls under the 20 second limit below.
            var host = LanguageTests.StartGame(new TestHostOptions { Language = "en", ResourceRoots = [resources] }, null);
            host.Step(2);
            return host;
        });
        using var host = await started.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Contains("Lang/en", NoticeText(host), StringComparison.Ordinal);
        Assert.Contains(host.Errors, e => e.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AHugeLanguageTableIsReadInTimeThatGrowsWithItsLength()
    {
        // 200,000 distinct entries with a {0}: checking each against all before it took minutes.
        var lines = Enumerable.Range(0, 200_000).Select(i => "第" + i + "关 {0} = Level " + i + " {0}");
        // The lines are a lazy query, so building and joining them also happens inside the timed
        // task.
        var parse = Task.Run(() => TranslationTable.Parse(string.Join('\n', lines)));

        var table = await parse.WaitAsync(TimeSpan.FromSeconds(20));

        // The full count shows that the speed was not gained by dropping or merging entries.
        Assert.Equal(200_000, table.Keys.Count);
        Assert.Empty(table.Problems);
    }

    private static string NoticeText(TestHost host)
    {
        // Checked first so that a missing notice fails with a clear message instead of a null
        // reference on the next line.
        Assert.True(host.Find(Notice) is { ActiveSelf: true }, "no problem notice on screen");
        return host.Get<Text>(Notice + "/Box/Text")!.Content;
    }

    private void Break(string file, string kind)
    {
        var path = Path.Combine(resources, file);
        if (kind == "missing")
        {
            File.Delete(path);
        }
        else
        {
            // The file stays present but its content is replaced, which takes the parsing failure
            // path instead of the missing file path.
            File.WriteAllBytes(path, [0x7B, 0x22, 0xFF, 0x00, 0x13, 0x37, 0x5D]);
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        // Folders are created first because File.Copy does not create the folder it copies into.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
