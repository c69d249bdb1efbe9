/*
 * Checks a button's visual states, when it clicks, and what may cover it. Each test builds buttons
 * in a fresh host and drives the pointer frame by frame, either with host.Frame and a held flag or
 * with host.Click. Results are read from the button's State, from the drawn rectangle's colour, or
 * from listeners on OnClick. The shared points serve both as button positions and as pointer
 * positions.
 */
using System.Numerics;
using Cratewise.Engine.Hosting.Headless;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Tests;

public sealed class ButtonTests
{
    /// <summary>
    /// The buttons are 300 wide and their positions 400 apart, so A and B never overlap, and
    /// Outside lies 600 away vertically, beyond their height of 200.
    /// </summary>
    private static readonly Vector2 OnA = new(-200, 0);
    private static readonly Vector2 OnB = new(200, 0);
    private static readonly Vector2 Outside = new(0, 600);
    private static readonly Color Base = Color.Parse("#E8A33D");

    [Fact]
    public void AButtonShowsHoverAndPressedStatesAsTints()
    {
        using var host = TestHost.Start();
        var button = Build.Button("A", OnA, new Vector2(300, 200), color: Base);

        host.Frame(Outside);
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.Equal(Base, Fill(host, "A").Color);

        host.Frame(OnA);
        Assert.Equal(SelectionState.Hovered, button.State);
        Assert.Equal(Base * button.HoverTint, Fill(host, "A").Color);

        host.Frame(OnA, down: true);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(Base * button.PressedTint, Fill(host, "A").Color);

        // With the pointer held but moved away the button looks normal again, although a return
        // before the release can still click, as the gesture theory shows.
        host.Frame(Outside, down: true);
        Assert.Equal(SelectionState.Normal, button.State);

        // Disabled takes precedence over hovered: the pointer is over the button in this frame.
        button.Interactable = false;
        host.Frame(OnA);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(Base * button.DisabledTint, Fill(host, "A").Color);
    }

    [Theory]
    [InlineData("press A, release on A", "A")]
    [InlineData("press A, release on B", "")]
    [InlineData("press outside, release on A", "")]
    [InlineData("press A, leave, come back, release on A", "A")]
    [InlineData("press A, leave, release outside", "")]
    [InlineData("hover B without pressing", "")]
    public void AClickFiresOnlyOnReleaseOverTheButtonItWentDownOn(string gesture, string clicked)
    {
        using var host = TestHost.Start();
        var clicks = new List<string>();
        Build.Button("A", OnA, new Vector2(300, 200)).OnClick.AddListener(() => clicks.Add("A"));
        Build.Button("B", OnB, new Vector2(300, 200)).OnClick.AddListener(() => clicks.Add("B"));
        host.Frame(Outside);

        // Each gesture becomes the points visited with the pointer held, then the point where it
        // is let go. Hovering B has no held points, so it falls to the last arm.
        var (presses, release) = gesture switch
        {
            "press A, release on A" => (new[] { OnA }, OnA),
            "press A, release on B" => ([OnA, OnB], OnB),
            "press outside, release on A" => ([Outside, OnA], OnA),
            "press A, leave, come back, release on A" => ([OnA, Outside, OnA], OnA),
            "press A, leave, release outside" => ([OnA, Outside], Outside),
            _ => (Array.Empty<Vector2>(), OnB),
        };
        foreach (var at in presses)
        {
            host.Frame(at, down: true);
        }

        host.Frame(release);
        // A second frame with the pointer up must add nothing. A repeated click would make the
        // result "AA".
        host.Frame(release);

        Assert.Equal(clicked, string.Concat(clicks));
    }

    [Theory]
    [InlineData("later root, raycast target", false)]
    [InlineData("later root, not a raycast target", true)]
    [InlineData("earlier root sorted above", false)]
    [InlineData("earlier root sorted below", true)]
    [InlineData("child of the button", true)]
    public void AnImageAboveAButtonBlocksItOnlyWhenItIsARaycastTarget(string overlay, bool clicks)
    {
        using var host = TestHost.Start();
        var clicked = false;
        // Roots created later lie on top, so an overlay made before the button would be below it.
        // The sort order overrides this: 1 lifts it above the button, and -1 keeps it below.
        if (overlay.StartsWith("earlier", StringComparison.Ordinal))
        {
            var below = Overlay(null);
            below.SceneObject.AddComponent<Canvas>().SortOrder = overlay.EndsWith("above", StringComparison.Ordinal) ? 1 : -1;
        }

        var button = Build.Button("A", OnA, new Vector2(300, 200));
        button.OnClick.AddListener(() => clicked = true);
        if (overlay.StartsWith("later", StringComparison.Ordinal))
        {
            Overlay(null).RaycastTarget = !overlay.Contains("not a raycast target", StringComparison.Ordinal);
        }
        else if (overlay == "child of the button")
        {
            // A child covers its button but does not block it. Its RaycastTarget stays at the
            // default, the same setting that blocks in the "earlier root sorted above" case.
            Overlay(button.SceneObject);
        }

        host.Click("A");

        Assert.Equal(clicks, clicked);

        // The overlay is centred and large enough to cover button A. It is half transparent, but
        // what decides blocking is RaycastTarget and the stacking.
        static Image Overlay(Scenes.SceneObject? parent)
        {
            var image = Build.Rect("Overlay", Vector2.Zero, new Vector2(1080, 1920), parent).AddComponent<Image>();
            image.Color = Color.Black.WithAlpha(0.5f);
            return image;
        }
    }

    [Fact]
    public void ADisabledButtonDoesNotClick()
    {
        using var host = TestHost.Start();
        var clicked = false;
        var button = Build.Button("A", OnA, new Vector2(300, 200));
        button.OnClick.AddListener(() => clicked = true);
        button.Interactable = false;

        host.Click("A");

        Assert.False(clicked);
    }

    /// <summary>
    /// Finds the button's fill by exact equality of rectangles. Single throws when no rectangle
    /// matches or when two do, so a second image of the same size and place would break these
    /// tests.
    /// </summary>
    private static DrawCall Fill(TestHost host, string name)
    {
        var rect = host.Find(name)!.Transform.WorldRect;
        return host.Draw().Single(c => c.Kind == "rect" && c.Rect == rect);
    }
}
