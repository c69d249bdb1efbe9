using System.Runtime;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Gives memory back once the game goes quiet after loading something. Loading a scene or opening a panel leaves
/// decoded pictures, sound data and file bytes behind as garbage on the large-object heap, which the collector
/// neither compacts nor returns to the system by itself, so the process would keep holding it while the player
/// looks at a still screen. Allocation is looked at a second at a time: seconds that allocate more than a little
/// make up a load; the first quiet second after a load of at least a mebibyte runs one blocking, compacting
/// collection. Steady frames allocate nothing, so an idle game compacts once after each load and then not again;
/// a trickle below the quiet limit never adds up to a load.
/// </summary>
internal sealed class IdleCompaction(Func<long> allocatedBytes, Action compact)
{
    private const long Load = 1 << 20;
    private const long QuietLimit = 64 << 10;
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(1);
    private long allocatedAtWindow;
    private TimeSpan windowStart;
    private long loaded;

    public IdleCompaction()
        : this(() => GC.GetTotalAllocatedBytes(), CompactEverything)
    {
    }

    /// <summary>Called once a frame; returns whether it compacted.</summary>
    public bool AfterFrame(TimeSpan now)
    {
        if (now - windowStart < Window)
        {
            return false;
        }

        var allocated = allocatedBytes();
        var inWindow = allocated - allocatedAtWindow;
        (allocatedAtWindow, windowStart) = (allocated, now);
        if (inWindow > QuietLimit)
        {
            loaded += inWindow;
            return false;
        }

        if (loaded < Load)
        {
            loaded = 0;
            return false;
        }

        loaded = 0;
        compact();
        allocatedAtWindow = allocatedBytes();
        return true;
    }

    /// <summary>
    /// Compacts at once, for a moment when much has just become garbage together (a scene's decoded pictures,
    /// once its first frame has made their textures). The count goes on: what the load allocates after this
    /// is still compacted at the first quiet second.
    /// </summary>
    public void Now() => compact();

    private static void CompactEverything()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
