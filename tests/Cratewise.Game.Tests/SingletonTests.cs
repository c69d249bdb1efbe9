/*
 * Covers three kinds of singleton. GameManager takes an object placed in the scene or creates a
 * hidden one, and keeps it across scene loads. CoroutinesManager is found by object name or
 * created, and dies with its scene. Tools is a plain object that lasts for one run of the host.
 * Scene loads are followed by a step before anything is checked, because the step completes the
 * change.
 */
using Ad.Tool;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class SingletonTests
{
    private const string DuplicateError = "INSTANCE'S MUCH BE SINGLE(单例对象不唯一)";

    [Fact]
    public void FirstAccessCreatesAHiddenHostThatSurvivesSceneLoads()
    {
        using var host = TestHost.Start(new TestHostOptions { Scene = "TestEmpty" });

        var manager = GameManager.Instance;

        Assert.Equal("GameManager(SINGLETON)", manager.SceneObject.Name);
        // The hiding flag sits on the scene object, while the component itself carries none.
        Assert.Equal(HideFlags.HideInHierarchy, manager.SceneObject.HideFlags);
        Assert.Equal(HideFlags.None, manager.HideFlags);
        Assert.Same(manager, GameManager.Instance);
        SceneManager.LoadScene("TestEmpty");
        host.Step();
        Assert.True(manager.IsAlive);
        Assert.Same(manager, GameManager.Instance);
        Assert.Single(SceneObject.FindAllOfType<GameManager>());
        Assert.Empty(host.Errors);

        // A restart begins a new run, so the static instance must not carry over from the old one.
        host.Restart("TestEmpty");
        Assert.NotSame(manager, GameManager.Instance);
        Assert.True(GameManager.Instance.IsAlive);
    }

    [Fact]
    public void APlacedObjectIsTakenAndKeptAcrossSceneLoads()
    {
        using var host = TestHost.Start(new TestHostOptions { Scene = "TestOneGameManager" });
        var placed = host.Get<GameManager>("Placed")!;
        // Set to something other than None first, so the check below shows that taking the object
        // resets the flag.
        placed.HideFlags = HideFlags.HideInInspector;

        Assert.Same(placed, GameManager.Instance);
        Assert.Equal(HideFlags.None, placed.HideFlags);
        SceneManager.LoadScene("TestEmpty");
        host.Step();

        Assert.True(placed.IsAlive);
        Assert.Same(placed, GameManager.Instance);
        // The placed object now stands beside the root of the newly loaded scene.
        Assert.Equal(["Placed", "Floor"], host.RootNames);
    }

    [Fact]
    public void TwoPlacedObjectsLogTheDuplicateErrorOnceAndOneOfThemIsUsed()
    {
        using var host = TestHost.Start(new TestHostOptions { Scene = "TestTwoGameManagers" });

        var first = GameManager.Instance;
        var again = GameManager.Instance;

        Assert.Same(host.Get<GameManager>("PlacedFirst"), first);
        Assert.Same(first, again);
        // Two accesses give one error, so the search for duplicates runs on the first access and
        // not on the second. The extra object is reported but left in the scene.
        Assert.Equal([DuplicateError], host.Errors);
        Assert.Equal(["PlacedFirst", "PlacedSecond"], host.RootNames);
    }

    [Fact]
    public void TheAdSideSingletonIsFoundOrCreatedByItsSimpleName()
    {
        using (var host = TestHost.Start(new TestHostOptions { Scene = "TestPlacedCoroutinesManager" }))
        {
            Assert.Same(host.Get<CoroutinesManager>("CoroutinesManager"), CoroutinesManager.Instance);
            Assert.Equal(["CoroutinesManager"], host.RootNames);
        }

        using (var host = TestHost.Start(new TestHostOptions { Scene = "TestEmpty" }))
        {
            var created = CoroutinesManager.Instance!;
            Assert.Equal("CoroutinesManager", created.SceneObject.Name);
            Assert.Equal(HideFlags.None, created.SceneObject.HideFlags);
            SceneManager.LoadScene("TestEmpty");
            host.Step();
            // Unlike GameManager, this one is lost with the scene, and the next access makes a new
            // one instead of returning the dead instance.
            Assert.False(created.IsAlive);
            var remade = CoroutinesManager.Instance!;
            Assert.NotSame(created, remade);
            Assert.True(remade.IsAlive);
        }
    }

    [Fact]
    public void AnObjectWithTheNameButNoComponentGivesNoneUntilOneIsAdded()
    {
        using var host = TestHost.Start(new TestHostOptions { Scene = "TestNamedWithoutComponent" });

        // An object of the right name blocks creation even without the component, so the result is
        // null. That null is not remembered: once the component is added, the next access finds
        // it.
        Assert.Null(CoroutinesManager.Instance);
        var added = host.Find("CoroutinesManager")!.AddComponent<CoroutinesManager>();
        Assert.Same(added, CoroutinesManager.Instance);
    }

    [Fact]
    public void ThePlainSingletonIsMadeOncePerRun()
    {
        using var host = TestHost.Start();
        var tools = Tools.Instance;
        Assert.Same(tools, Tools.Instance);
        Assert.Same(AdTool.Instance, AdTool.Instance);

        host.Restart();
        // The instance belongs to a run, so a reference held over a restart is no longer the
        // current one.
        Assert.NotSame(tools, Tools.Instance);
    }
}
