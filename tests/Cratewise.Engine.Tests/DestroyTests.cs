/*
 * Checks that Destroy is deferred: objects and components stay reachable until the frame ends, and
 * then disappear together with their children. Tests build objects in a host, step once where they
 * must already be running, call Destroy, and step again to let it take effect. Recorder components
 * note their lifecycle calls, which host.Notes returns in order.
 */
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Tests;

public sealed class DestroyTests
{
    [Fact]
    public void DestroyingChildrenInACountingLoopReachesEveryChildAndTheyAreGoneAfterTheFrame()
    {
        using var host = TestHost.Start();
        var list = Build.Recorded("List");
        var children = Enumerable.Range(0, 5).Select(i => Build.Recorded("Item" + i, list.SceneObject)).ToList();
        host.Step();
        // The value -1 cannot be a child count, so the check for 5 also proves that the update
        // ran.
        var countDuringFrame = -1;
        list.OnUpdate = () =>
        {
            // The callback clears itself so that the loop runs in one update only.
            list.OnUpdate = null;
            var t = list.Transform;
            // Counting upwards works because the child list does not shrink during the frame. If
            // Destroy removed at once, Item1 would move to index 0 and be skipped, and only items
            // 0, 2 and 4 would be reached.
            for (var i = 0; i < t.ChildCount; i++)
            {
                SceneObject.Destroy(t.GetChild(i).SceneObject);
            }

            countDuringFrame = t.ChildCount;
        };

        host.Step();

        Assert.Equal(5, countDuringFrame);
        Assert.Equal(0, list.Transform.ChildCount);
        Assert.All(children, c => Assert.False(c.SceneObject.IsAlive));
        var notes = host.Notes();
        Assert.All(children, c => Assert.Single(notes, n => n == c.Label + ".OnDestroy"));
        Assert.True(list.IsAlive);
    }

    [Fact]
    public void ADestroyedObjectIsAbsentEverywhereOnceTheFrameEnds()
    {
        using var host = TestHost.Start();
        var parent = Build.Object("Parent");
        var child = Build.Object("Child", parent);
        child.Tag = "Marked";
        var image = child.AddComponent<Image>();
        host.Step();

        SceneObject.Destroy(parent);
        // The second call in the same frame must neither fail nor report an error.
        SceneObject.Destroy(parent);
        // Destroying the parent has not yet hidden the child; name lookup still finds it until the
        // step below.
        Assert.Same(child, SceneObject.Find("Child"));
        host.Step();

        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(image.IsAlive);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("Child"));
        Assert.Null(SceneObject.FindWithTag("Marked"));
        Assert.Empty(SceneObject.FindAllOfType<Image>());
        Assert.Null(host.Find("Parent"));
        Assert.DoesNotContain("Parent", host.RootNames);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void DestroyingObjectsTwiceOrNothingIsHarmless()
    {
        using var host = TestHost.Start();
        var recorder = Build.Recorded("Once");
        SceneObject.Destroy(recorder.SceneObject);
        host.Step();
        // Here the object is already gone, unlike a repeated call within one frame. Null and a
        // component of the dead object are passed as well, and OnDestroy must still have run once.
        SceneObject.Destroy(recorder.SceneObject);
        SceneObject.Destroy((SceneObject?)null);
        SceneObject.Destroy(recorder);
        host.Step();

        Assert.Single(host.Notes(), n => n == "Once.OnDestroy");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        using var host = TestHost.Start();
        var recorder = Build.Recorded("Holder");
        var image = recorder.SceneObject.AddComponent<Image>();
        host.Step();

        SceneObject.Destroy(recorder);
        // A destroyed component also stays attached until the frame ends.
        Assert.Same(recorder, recorder.SceneObject.GetComponent<Recorder>());
        host.Step();

        Assert.Null(recorder.SceneObject.GetComponent<Recorder>());
        Assert.Same(image, recorder.SceneObject.GetComponent<Image>());
        Assert.True(recorder.SceneObject.IsAlive);
        // OnDisable comes before OnDestroy, and nothing is noted after them.
        Assert.Equal(["Holder.OnDisable", "Holder.OnDestroy"], host.Notes().TakeLast(2));
        // The count is taken after removal, so an equal value one frame later shows that the
        // component is no longer updated.
        var updates = recorder.Updates;
        host.Step();
        Assert.Equal(updates, recorder.Updates);
    }
}
