using System.Runtime;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Gives memory back once the game goes quiet after loading something. Loading a scene or opening a panel leaves
/// decoded pictures, sound data and file bytes behind as garbage on the large-object heap, which the collector
/// neither compacts nor returns to the system by itself, so the process would keep holding it while the player
/// looks at a still screen. Once at least a mebibyte was allocated since the last compaction and then a whole
/// second of frames allocated next to nothing, one blocking, compacting collection returns the free space. Steady
/// frames allocate nothing, so an idle game compacts once after each load and then not again.
/// </summary>
internal sealed class IdleCompaction(Func<long> allocatedBytes, Action compact)
{
    private const long Burst = 1 << 20;
    private const long Noise = 64 << 10;
    private static readonly TimeSpan QuietFor = TimeSpan.FromSeconds(1);
    private long allocatedAtCompaction;
    private long allocatedAtCheck;
    private TimeSpan quietSince;

    public IdleCompaction()
        : this(() => GC.GetTotalAllocatedBytes(), CompactEverything)
    {
    }

    /// <summary>Called once a frame; returns whether it compacted.</summary>
    public bool AfterFrame(TimeSpan now)
    {
        var allocated = allocatedBytes();
        if (allocated - allocatedAtCheck > Noise)
        {
            allocatedAtCheck = allocated;
            quietSince = now;
            return false;
        }

        if (now - quietSince < QuietFor || allocated - allocatedAtCompaction < Burst)
        {
            return false;
        }

        compact();
        allocatedAtCompaction = allocatedAtCheck = allocatedBytes();
        quietSince = now;
        return true;
    }

    private static void CompactEverything()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
