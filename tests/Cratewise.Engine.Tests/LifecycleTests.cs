/*
 * Checks which lifecycle calls a component receives, in what order and on which frame. Every test
 * starts a host, builds recorded components whose calls land in one shared journal, and compares
 * that journal with an exact list. Activation, enabling and reparenting are noted at once, while
 * Start, Update and destruction need a host step. Taking the note count as a mark lets a later
 * assertion look only at what followed.
 */
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;

namespace Cratewise.Engine.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void AComponentGoesThroughAwakeEnableStartUpdateDisableAndDestroy()
    {
        using var host = TestHost.Start();
        var recorder = Build.Recorded("A");
        Assert.Equal(["A.Awake", "A.OnEnable"], host.Notes());

        var mark = host.Notes().Count;
        host.Step(2);
        recorder.SceneObject.SetActive(false);
        host.Step();
        recorder.SceneObject.SetActive(true);
        host.Step();
        // Destruction is deferred: the component is still alive after this call, gets one more
        // Update in the next step, and only then OnDisable and OnDestroy. The second step shows
        // that nothing follows.
        SceneObject.Destroy(recorder.SceneObject);
        Assert.True(recorder.IsAlive);
        host.Step();
        host.Step();

        Assert.Equal(
            ["A.Start", "A.Update", "A.Update", "A.OnDisable", "A.OnEnable", "A.Update", "A.Update", "A.OnDisable", "A.OnDestroy"],
            host.NotesSince(mark));
        Assert.False(recorder.IsAlive);
    }

    [Fact]
    public void ADisabledComponentGetsNoUpdatesAndStartsOnlyOnceEnabled()
    {
        using var host = TestHost.Start();
        var recorder = Build.Recorded("A");
        recorder.Enabled = false;
        // Two steps while disabled leave no notes, not even Start, which waits for the first step
        // after enabling.
        host.Step(2);
        recorder.Enabled = true;
        host.Step();
        // Toggling between steps is noted immediately as OnDisable and OnEnable, but Start does
        // not run again.
        recorder.Enabled = false;
        recorder.Enabled = true;
        host.Step();

        Assert.Equal(
            ["A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable", "A.Start", "A.Update", "A.OnDisable", "A.OnEnable", "A.Update"],
            host.Notes());
    }

    [Fact]
    public void ActivatingAndDeactivatingASubtreeCallsItsActiveComponentsInTreeOrder()
    {
        using var host = TestHost.Start();
        var root = Build.Recorded("Root", active: false).SceneObject;
        var first = Build.Recorded("First", root).SceneObject;
        Build.Recorded("Deep", first);
        var off = Build.Recorded("Off", root, active: false).SceneObject;
        Build.Recorded("UnderOff", off);
        Build.Recorded("Last", root);
        host.Step();
        Assert.Empty(host.Notes());

        root.SetActive(true);
        Assert.Equal(
            ["Root.Awake", "Root.OnEnable", "First.Awake", "First.OnEnable", "Deep.Awake", "Deep.OnEnable", "Last.Awake", "Last.OnEnable"],
            host.Notes());

        var mark = host.Notes().Count;
        host.Step();
        // All Starts of the frame come before its first Update, each group in tree order, parent
        // before child.
        Assert.Equal(
            ["Root.Start", "First.Start", "Deep.Start", "Last.Start", "Root.Update", "First.Update", "Deep.Update", "Last.Update"],
            host.NotesSince(mark));

        mark = host.Notes().Count;
        root.SetActive(false);
        Assert.Equal(["Root.OnDisable", "First.OnDisable", "Deep.OnDisable", "Last.OnDisable"], host.NotesSince(mark));

        mark = host.Notes().Count;
        // Off is switched on while its parent is still inactive, so this adds no notes. When Root
        // follows, Off and UnderOff wake for the first time in their tree position, between Deep
        // and Last, while the others only get OnEnable.
        off.SetActive(true);
        root.SetActive(true);
        Assert.Equal(
            [
                "Root.OnEnable", "First.OnEnable", "Deep.OnEnable",
                "Off.Awake", "Off.OnEnable", "UnderOff.Awake", "UnderOff.OnEnable",
                "Last.OnEnable",
            ],
            host.NotesSince(mark));
    }

    [Fact]
    public void MovingAnObjectUnderAnInactiveParentDisablesItAndBackEnablesIt()
    {
        using var host = TestHost.Start();
        var hidden = Build.Object("Hidden", active: false);
        var moving = Build.Recorded("Moving");
        host.Step();

        var mark = host.Notes().Count;
        // The object's own active flag is untouched; the inactive parent alone disables it, within
        // this call and without a step.
        moving.Transform.SetParent(hidden.Transform);
        Assert.False(moving.IsActiveAndEnabled);
        moving.Transform.SetParent(null);
        Assert.Equal(["Moving.OnDisable", "Moving.OnEnable"], host.NotesSince(mark));
    }
}
