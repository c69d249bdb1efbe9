/*
 * Measures how many managed bytes the test thread allocates while a host runs and draws a
 * scrolling screen of sixty buttons. The constructor builds a fresh host and screen for each test,
 * and both tests drive them through one helper that sets the pointer, runs a frame and draws it.
 * Frames run before the first reading let one-time work finish, so only the thirty frames after it
 * are measured.
 */
using System.Numerics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Input;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;
using Cratewise.Testing.Shared;

namespace Cratewise.Engine.Tests;

/// <summary>Frames of a level-selection-shaped screen make no garbage once nothing changes but the pointer.</summary>
public sealed class FrameAllocationTests : IDisposable
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int Buttons = 60;

    private readonly string userData = Path.Combine(Path.GetTempPath(), "cratewise-alloc-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly CountingPlatform platform = new();
    private readonly GameHost host;
    private readonly SceneObject screen;

    public FrameAllocationTests()
    {
        host = new GameHost(ScrollGridScreen.QuietOptions(userData, captureLog: true), platform);
        var sprite = Engine.Resources.Resources.Load<Sprite>("Sprites/Tile");
        Assert.NotNull(sprite);
        screen = ScrollGridScreen.Build(Buttons, sprite);
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(userData, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SteadyFramesOfAScrollingGridOfButtonsAllocateNothing(bool pointerMoves)
    {
        // Two points over different buttons of the first rows; moving between them changes the hovered button.
        InputSnapshot[] pointers = [new() { Pointer = new Vector2(-120f, 500f) }, new() { Pointer = new Vector2(130f, 260f) }];
        var hovered = new HashSet<Selectable>();
        Frames(30, pointerMoves ? pointers : null, hovered);
        // Clearing a HashSet keeps its capacity, so adding the same widgets again in the measured
        // run does not itself allocate and spoil the count.
        hovered.Clear();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(30, pointerMoves ? pointers : null, hovered);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The counter is reset before each frame, so these totals belong to the last frame alone
        // and not to all thirty.
        Assert.Equal(Buttons, platform.Counter.Sprites);
        Assert.Equal(Buttons + 1, platform.Counter.Texts);
        Assert.Equal(pointerMoves ? 2 : 0, hovered.Count);
    }

    [Fact]
    public void AfterTheGridScrollsFramesSettleBackToNoGarbage()
    {
        var first = screen.Transform.Find("Scroll/Content/Level1")!;
        Frames(5, null, null);
        var restY = first.WorldRect.Center.Y;

        platform.Headless.Queued.Enqueue(new InputSnapshot { Pointer = new Vector2(0f, 0f), Scroll = -1f });
        Frames(5, null, null);
        // One scroll step of -1 lifts the content by 160 units, which shows that the layout really
        // moved before the measurement starts.
        Assert.Equal(restY + 160f, first.WorldRect.Center.Y, 3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(30, null, null);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private void Frames(int count, InputSnapshot[]? pointers, HashSet<Selectable>? hovered)
    {
        for (var i = 0; i < count; i++)
        {
            if (pointers is not null)
            {
                // The index wraps, so with two pointers the even frames use the first and the odd
                // frames the second, and the hovered button changes in every frame.
                platform.Headless.Held = pointers[i % pointers.Length];
            }

            platform.Counter.Reset();
            host.RunFrame(FrameSeconds);
            host.Draw();
            if (host.Runtime.UI.Hovered is { } widget && hovered is not null && !hovered.Contains(widget))
            {
                hovered.Add(widget);
            }
        }
    }
}
