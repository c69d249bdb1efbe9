/*
 * Checks that world rectangles and hierarchy activity follow changes made higher up the tree. Both
 * tests read a value, change an ancestor or a parent link, and read again, so a result kept from
 * the first read and not refreshed would fail. Positions are measured from the canvas centre.
 */
using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;

namespace Cratewise.Engine.Tests;

public sealed class TransformTests
{
    // A 400×400 root at the canvas centre, a 100×100 child 50 to its right, and a 20×20 grandchild 10 further.
    [Theory]
    [InlineData("root moves", 160f, 0f, 20f)]
    [InlineData("root scales", 120f, 0f, 40f)]
    [InlineData("child anchors on the right edge", 260f, 0f, 20f)]
    [InlineData("root grows under right anchors", 360f, 0f, 20f)]
    [InlineData("child leaves the moved root", 60f, 0f, 20f)]
    [InlineData("grandchild moves to the root", 10f, 0f, 20f)]
    public void AWorldRectFollowsEveryChangeAboveItAfterItWasRead(string change, float x, float y, float size)
    {
        using var host = TestHost.Start();
        var root = Build.Rect("Root", Vector2.Zero, new Vector2(400, 400));
        var child = Build.Rect("Child", new Vector2(50, 0), new Vector2(100, 100), root);
        var grandchild = Build.Rect("Grandchild", new Vector2(10, 0), new Vector2(20, 20), child);
        // Reading before the change matters: 50 + 10 = 60 is the value that a stale rectangle
        // would still report afterwards.
        Assert.Equal(new Vector2(60, 0), grandchild.Transform.WorldRect.Center);
        host.Step();

        switch (change)
        {
            case "root moves":
                root.Transform.LocalPosition = new Vector2(100, 0);
                break;
            // Scaling the root doubles the offsets below it as well as the sizes: 60 becomes 120
            // and 20 becomes 40.
            case "root scales":
                root.Transform.LocalScale = new Vector2(2, 2);
                break;
            case "child anchors on the right edge":
                // The root's right edge is at 200, so the child's centre moves to 200 + 50 = 250
                // and the grandchild's to 260.
                child.Transform.AnchorMin = child.Transform.AnchorMax = new Vector2(1f, 0.5f);
                break;
            case "root grows under right anchors":
                child.Transform.AnchorMin = child.Transform.AnchorMax = new Vector2(1f, 0.5f);
                // Reads again between the two changes, so that growing the root is tested against
                // a fresh rectangle. Its right edge then goes from 200 to 300, and the grandchild
                // from 260 to 360.
                Assert.Equal(260f, grandchild.Transform.WorldRect.Center.X);
                root.Transform.Size = new Vector2(600, 400);
                break;
            case "child leaves the moved root":
                root.Transform.LocalPosition = new Vector2(100, 0);
                Assert.Equal(160f, grandchild.Transform.WorldRect.Center.X);
                // Reparenting keeps the local position, not the world one: without the root's 100,
                // the grandchild is back at 50 + 10 = 60.
                child.Transform.SetParent(null);
                break;
            case "grandchild moves to the root":
                // The local offset of 10 now counts from the root's centre, so the child's 50
                // drops out.
                grandchild.Transform.SetParent(root.Transform);
                break;
        }

        Assert.Equal(new Rect(new Vector2(x, y), new Vector2(size, size)), grandchild.Transform.WorldRect);
    }

    /// <summary>
    /// The child itself is never deactivated here; its activity changes through its parents alone
    /// until it is destroyed. Moving it under an inactive parent must switch it off at once, and
    /// moving it out must switch it back on.
    /// </summary>
    [Fact]
    public void ActivityInTheHierarchyFollowsParentsAndReparenting()
    {
        using var host = TestHost.Start();
        var root = Build.Object("Root");
        var child = Build.Object("Child", root);
        var hidden = Build.Object("Hidden", active: false);
        Assert.True(child.ActiveInHierarchy);

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(child.ActiveInHierarchy);

        child.Transform.SetParent(hidden.Transform);
        Assert.False(child.ActiveInHierarchy);
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);

        Scenes.SceneObject.Destroy(child);
        // The child's state is read after a frame has run, once the destruction has been carried
        // out.
        host.Step();
        Assert.False(child.ActiveInHierarchy);
    }
}
