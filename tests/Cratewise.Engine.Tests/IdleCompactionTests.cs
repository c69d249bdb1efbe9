using Cratewise.Engine.MonoGame;

namespace Cratewise.Engine.Tests;

public sealed class IdleCompactionTests
{
    private const long KiB = 1 << 10;
    private const long MiB = 1 << 20;

    /// <summary>
    /// Runs 60 frames a second; <paramref name="perFrame"/> gives the bytes allocated in frame N.
    /// Returns the frames at which the policy compacted.
    /// </summary>
    private static List<int> Run(int frames, Func<int, long> perFrame)
    {
        long allocated = 0;
        var compactions = new List<int>();
        var frame = 0;
        var policy = new IdleCompaction(() => allocated, () => compactions.Add(frame));
        for (frame = 0; frame < frames; frame++)
        {
            allocated += perFrame(frame);
            policy.AfterFrame(TimeSpan.FromSeconds(frame / 60.0));
        }

        return compactions;
    }

    [Fact]
    public void A_load_followed_by_quiet_frames_is_compacted_within_two_seconds()
    {
        var compactions = Run(60 * 10, f => f == 30 ? 3 * MiB : 0);

        var only = Assert.Single(compactions);
        Assert.InRange(only, 90, 150);
    }

    [Fact]
    public void Each_new_load_is_compacted_again_once_the_game_is_quiet()
    {
        var compactions = Run(60 * 10, f => f is 30 or 400 ? 2 * MiB : 0);

        Assert.Equal(2, compactions.Count);
        Assert.InRange(compactions[1], 460, 520);
    }

    [Theory]
    [InlineData(200 * KiB, 0)] // busy: allocates every frame, never quiet
    [InlineData(0, 512 * KiB)] // a load too small to be worth a collection
    [InlineData(1 * KiB, 0)] // a trickle while idle adds up to a mebibyte but is never a load
    public void Busy_frames_small_loads_and_idle_trickles_are_not_compacted(long everyFrame, long once)
    {
        var compactions = Run(60 * 20, f => everyFrame + (f == 30 ? once : 0));

        Assert.Empty(compactions);
    }

    [Fact]
    public void A_long_load_is_compacted_only_after_it_ends()
    {
        // Four seconds of loading at 100 KiB a frame, then quiet.
        var compactions = Run(60 * 10, f => f < 240 ? 100 * KiB : 0);

        var only = Assert.Single(compactions);
        Assert.InRange(only, 300, 360);
    }
}
