using Cratewise.Engine.MonoGame.Native;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// When the window gives memory back: the C heap after the window's size changed (once the frames redrawn for the
/// new size are done), both heaps after a scene's first frame, and both at the first quiet second after a load.
/// </summary>
internal sealed class MemoryHousekeeping
{
    // A driver may take a new drawable size some frames after the window changed; the frames drawn meanwhile
    // make its buffers anew.
    private static readonly TimeSpan TrimHeapAfterChange = DesktopGame.RedrawAfterChange + TimeSpan.FromSeconds(0.5);
    private readonly IdleCompaction compaction = new();

    // When the heap is next trimmed: once the frames redrawn after the window's size last changed are done, since
    // the driver makes its buffers anew for the new size while it draws those. Any change of the window's size
    // counts, not only one this class applies to the back buffer: the framework follows a resize by the player
    // itself, so the back buffer mostly has the window's size already when it is looked at here.
    private TimeSpan? trimHeapAt;
    private int scenesCompacted;

    /// <summary>The window's size changed at <paramref name="now"/>.</summary>
    public void SizeChanged(TimeSpan now) => trimHeapAt = now + TrimHeapAfterChange;

    /// <summary>Before a frame: trims the heap when the redraws after a size change are done.</summary>
    public void BeforeFrame(TimeSpan now)
    {
        if (trimHeapAt is { } due && now >= due)
        {
            trimHeapAt = null;
            LibC.TrimHeap();
        }
    }

    /// <summary>
    /// After a frame's update. After a load the C heap also holds what the driver and the decoders freed (texture
    /// copies, pixel buffers); the quiet second that compacts the managed heap gives those pages back too.
    /// </summary>
    public void AfterFrame(TimeSpan now)
    {
        if (compaction.AfterFrame(now))
        {
            LibC.TrimHeap();
        }
    }

    /// <summary>
    /// After a frame was shown. A scene's first frame has made the textures of its pictures, and what they were
    /// decoded into is garbage now (the start-up work's too, after the first frame): it is collected at once
    /// rather than at the first quiet second, while the pages it took are still the process's largest share.
    /// </summary>
    public void AfterShown(int scenesLoaded)
    {
        if (scenesLoaded != scenesCompacted)
        {
            scenesCompacted = scenesLoaded;
            compaction.Now();
            LibC.TrimHeap();
        }
    }
}
