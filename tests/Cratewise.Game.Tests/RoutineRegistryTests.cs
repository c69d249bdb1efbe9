/*
 * Checks how two registries, CoroutinesController and CoroutinesManager, file routine handles in a
 * list per name. Plain opens add to the list, forced opens stop and replace what it holds, and
 * closing takes one handle out. The two iterators at the end supply a routine that never ends and
 * one that ends at once. Ticks written to a shared list show which routines ran and in what order.
 */
using Cratewise.Engine.Routines;
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class RoutineRegistryTests
{
    [Fact]
    public void PlainOpensUnderOneNameRunSideBySide()
    {
        using var host = TestHost.Start();
        var ticks = new List<string>();
        var registry = CoroutinesController.Instance;

        registry.Open("PcController", Ticker("a", ticks));
        registry.Open("PcController", Ticker("b", ticks));
        host.Step(2);

        // Three rounds come from two steps because Open already runs a routine to its first yield:
        // a and b on opening, then a, b on each step.
        Assert.Equal(["a", "b", "a", "b", "a", "b"], ticks);
        Assert.Equal(2, registry.GetListByName("PcController")!.Count);
    }

    [Fact]
    public void AForcedOpenStopsEveryRoutineOfTheName()
    {
        using var host = TestHost.Start();
        var ticks = new List<string>();
        var game = CoroutinesController.Instance;
        var ads = CoroutinesManager.Instance!;
        var old = new[]
        {
            game.Open("PcController", Ticker("g1", ticks)),
            game.Open("PcController", Ticker("g2", ticks)),
            ads.Open("b1_Wait", Ticker("a1", ticks)),
            ads.Open("b1_Wait", Ticker("a2", ticks)),
        };

        var newGame = game.Open("PcController", Ticker("g3", ticks), isForce: true);
        var newAd = ads.Open("b1_Wait", Ticker("a3", ticks), isForce: true);
        // Opening wrote entries of its own; clearing them leaves only the ticks of the step that
        // follows, so a stopped routine that still ran would show up.
        ticks.Clear();
        host.Step();

        Assert.All(old, h => Assert.True(h.WasStopped));
        Assert.Equal(["g3", "a3"], ticks);
        Assert.Equal([newGame], game.GetListByName("PcController")!);
        Assert.Equal([newAd], ads.GetListByName("b1_Wait")!);
        // Both forced opens met two old handles, yet one line is expected, so only one of the two
        // registries logs the count.
        Assert.Equal(["Count2"], host.LogLines);
    }

    [Fact]
    public void AForcedOpenUnderANewNameIsAPlainOpenAndLogsNothing()
    {
        using var host = TestHost.Start();

        var handle = CoroutinesManager.Instance!.Open("r1_Wait", Ticker("x", []), isForce: true);

        Assert.Equal([handle], CoroutinesManager.Instance!.GetListByName("r1_Wait")!);
        Assert.Empty(host.LogLines);
    }

    [Fact]
    public void ReadsOfOneLevelFileRunSideBySideButEndedOnesAreNotKeptOnceTheNameIsFiledAgain()
    {
        using var host = TestHost.Start();
        var path = Application.PackageDataPath + "/Level/level_1.json";
        var texts = 0;
        Tools.Instance.LoadJsonToInit("level_1", _ => texts++);
        // No step runs between the two reads, so both are still filed when the count of 2 is
        // checked.
        Tools.Instance.LoadJsonToInit("level_1", _ => texts++);
        Assert.Equal(2, CoroutinesController.Instance.GetListByName(path)!.Count);
        host.StepUntil(() => texts == 2);

        // Every read files its handle under the file's path; the ended ones must not pile up over a long session.
        for (var i = 3; i <= 20; i++)
        {
            Tools.Instance.LoadJsonToInit("level_1", _ => texts++);
            host.StepUntil(() => texts == i);
        }

        // Filing a read drops the ended handles of that path, but nothing is filed after the
        // twentieth, so its own handle is the one that stays.
        Assert.Single(CoroutinesController.Instance.GetListByName(path)!);
    }

    [Fact]
    public void ClosingUnfilesTheHandleAndStopsOnlyWhatStillRuns()
    {
        using var host = TestHost.Start();
        var game = CoroutinesController.Instance;
        var ads = CoroutinesManager.Instance!;
        var ended = game.Open("once", Once());
        var running = game.Open("once", Ticker("t", []));
        var adRunning = ads.Open("i1_Wait", Ticker("t", []));
        host.Step();
        Assert.True(ended.IsDone);

        // An ended routine is only taken off the list; WasStopped stays false because there was
        // nothing left to stop.
        game.Close("once", ended);
        Assert.False(ended.WasStopped);
        Assert.Equal([running], game.GetListByName("once")!);
        // The name has to match: closing a live handle under a name it was not filed under leaves
        // it running. Such a name still reads as null afterwards, while a name whose last handle
        // was closed reads as an empty list.
        game.Close("never", running);
        game.Close("other", running);
        Assert.False(running.IsDone);
        game.Close("once", running);
        Assert.True(running.WasStopped);
        Assert.Empty(game.GetListByName("once")!);
        Assert.Null(game.GetListByName("never"));

        ads.Close("i1_Wait", null);
        Assert.Equal([adRunning], ads.GetListByName("i1_Wait")!);
        ads.Close("i1_Wait", adRunning);
        Assert.True(adRunning.WasStopped);
        Assert.Empty(ads.GetListByName("i1_Wait")!);
    }

    [Fact]
    public void RoutinesOutliveTheirCallerButTheAdRegistryDiesWithItsScene()
    {
        using var host = TestHost.Start(new TestHostOptions { Scene = "TestEmpty" });
        var ticks = new List<string>();
        var game = CoroutinesController.Instance.Open("PcController", Ticker("g", ticks));
        var ad = CoroutinesManager.Instance!.Open("b1_Wait", Ticker("a", ticks));

        Cratewise.Engine.Scenes.SceneManager.LoadScene("TestEmpty");
        // This step completes the scene change; the ticks are cleared after it, so the next step
        // records only routines that outlived the scene.
        host.Step();
        ticks.Clear();
        host.Step();

        Assert.False(game.IsDone);
        Assert.True(ad.IsDone);
        Assert.Equal(["g"], ticks);
    }

    private static IEnumerator<Wait?> Ticker(string name, List<string> ticks)
    {
        while (true)
        {
            // The name is added before the yield, so each resume leaves exactly one entry.
            ticks.Add(name);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// The lone yield break makes this an iterator that is done the first time it is advanced.
    /// </summary>
    private static IEnumerator<Wait?> Once()
    {
        yield break;
    }
}
