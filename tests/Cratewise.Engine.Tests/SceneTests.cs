/*
 * Checks scene loading and the queries that search the loaded objects. A load is only requested by
 * LoadScene and takes effect in the next step, so each test steps before looking at the new roots.
 * The queries are checked against a small tree in which some objects are inactive themselves and
 * others only through a parent.
 */
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Tests;

public sealed class SceneTests
{
    [Fact]
    public void LoadingASceneKeepsObjectsMarkedToStayAndDropsTheRest()
    {
        using var host = TestHost.Start(new TestHostOptions { Scene = "First" });
        var keeper = Build.Recorded("Keeper");
        var held = Build.Recorded("Held", keeper.SceneObject);
        // Marking a child keeps its whole tree: the root Keeper survives the load with it.
        SceneObject.DontDestroyOnLoad(held.SceneObject);
        var level = host.Get<Recorder>("Level")!;
        host.Step();

        SceneManager.LoadScene("Second");
        // Nothing has changed yet; the old scene's roots stay until the step.
        Assert.Equal(["Level", "Hud", "Keeper"], host.RootNames);
        host.Step();

        Assert.Equal(["Keeper", "Menu"], host.RootNames);
        Assert.Equal("Second", SceneManager.ActiveSceneName);
        Assert.False(level.IsAlive);
        Assert.True(held.IsAlive);
        // Notes of the current frame only, which leaves out the Awake and OnEnable that Keeper and
        // Held got when they were built.
        var notes = host.Notes(host.Host.FrameCount);
        Assert.Contains("Level.OnDestroy", notes);
        Assert.Contains("Board.OnDestroy", notes);
        Assert.Contains("Hud.OnDestroy", notes);
        Assert.DoesNotContain(notes, n => n.StartsWith("Keeper.On", StringComparison.Ordinal) || n.StartsWith("Held.On", StringComparison.Ordinal));
        var menu = host.Get<Recorder>("Menu")!;
        // The partner recorded during Awake is the Title object itself, so references within a
        // scene are resolved before Awake runs.
        Assert.Same(host.Find("Menu/Title"), menu.PartnerAtAwake);

        SceneManager.LoadScene("First");
        host.Step();
        Assert.Equal(["Keeper", "Level", "Hud"], host.RootNames);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// A scene that is absent and one that is malformed behave alike: one error naming the scene,
    /// with the old roots and active name kept.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("Broken")]
    public void ASceneThatCannotBeReadLeavesTheLoadedSceneInPlace(string name)
    {
        using var host = TestHost.Start(new TestHostOptions { Scene = "First" });
        SceneManager.LoadScene(name);
        host.Step();

        Assert.Equal(["Level", "Hud"], host.RootNames);
        Assert.Equal("First", SceneManager.ActiveSceneName);
        Assert.Single(host.Errors, e => e.Contains($"scene \"{name}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void QueriesSeeActiveObjectsOnly()
    {
        using var host = TestHost.Start();
        var shown = Build.Object("Shown");
        // The inactive twin is created first, so a search that ignored active state would return
        // it instead of the second one.
        var hiddenTwin = Build.Object("Twin", shown, active: false);
        hiddenTwin.Tag = "Team";
        hiddenTwin.AddComponent<Image>();
        var twin = Build.Object("Twin", shown);
        twin.Tag = "Team";
        var twinImage = twin.AddComponent<Image>();
        var closed = Build.Object("Closed", active: false);
        // Lonely is active itself but sits under an inactive parent, which is enough to hide it
        // from every query here.
        var lonely = Build.Object("Lonely", closed);
        lonely.Tag = "Lonely";
        var lonelyImage = lonely.AddComponent<Image>();

        Assert.Same(twin, SceneObject.Find("Twin"));
        Assert.Same(twin, SceneObject.FindWithTag("Team"));
        Assert.Same(twinImage, SceneObject.FindFirstOfType<Image>());
        Assert.Equal([twinImage], SceneObject.FindAllOfType<Image>());
        Assert.Null(SceneObject.Find("Lonely"));
        Assert.Null(SceneObject.FindWithTag("Lonely"));
        Assert.Null(SceneObject.FindFirstOfType<Toggle>());

        closed.SetActive(true);
        twin.SetActive(false);

        Assert.Same(lonely, SceneObject.Find("Lonely"));
        Assert.Same(lonely, SceneObject.FindWithTag("Lonely"));
        Assert.Null(SceneObject.Find("Twin"));
        Assert.Equal([lonelyImage], SceneObject.FindAllOfType<Image>());
        hiddenTwin.SetActive(true);
        // Results follow tree order: the first twin lies under Shown, which comes before Closed
        // and its child Lonely.
        Assert.Equal([hiddenTwin.GetComponent<Image>()!, lonelyImage], SceneObject.FindAllOfType<Image>());
    }
}
