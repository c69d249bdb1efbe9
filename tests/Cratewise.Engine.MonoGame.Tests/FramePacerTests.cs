namespace Cratewise.Engine.MonoGame.Tests;

/// <summary>Where the frame loop rests between frames, on a 10 ms grid, with times given rather than read from a clock.</summary>
public sealed class FramePacerTests
{
    private static TimeSpan Ms(double ms) => TimeSpan.FromMilliseconds(ms);

    [Fact]
    public void FramesKeepToTheGridWhateverTheyCost()
    {
        var pacer = new FramePacer(Ms(10));
        pacer.Started(Ms(0));
        Assert.Equal((Ms(2.5), Ms(10)), pacer.Rest(Ms(1)));

        // Started on its deadline, a frame that costs 7 ms rests 3 ms; one that ends past the next deadline but
        // before the one after it drops only the missed frame.
        pacer.Started(Ms(10));
        Assert.Equal(Ms(20), pacer.Rest(Ms(17)).WaitUntil);
        pacer.Started(Ms(20));
        Assert.Equal((Ms(32), Ms(40)), pacer.Rest(Ms(32)));
    }

    [Fact]
    public void AFrameRunForInputLeavesTheGridAsItWas()
    {
        var pacer = new FramePacer(Ms(10));
        pacer.Started(Ms(0));
        Assert.Equal(Ms(10), pacer.Rest(Ms(1)).WaitUntil);

        // Input woke the loop at 4 ms: the next frame is still due at 10 ms.
        pacer.Started(Ms(4));
        Assert.Equal((Ms(6.5), Ms(10)), pacer.Rest(Ms(5)));

        // A stream of input runs frames no closer together than a quarter of the period.
        pacer.Started(Ms(6.5));
        Assert.Equal(Ms(9), pacer.Rest(Ms(7)).SleepUntil);
    }

    [Fact]
    public void AfterALongStallTheGridStartsOverRatherThanCatchingUp()
    {
        var pacer = new FramePacer(Ms(10));
        pacer.Started(Ms(0));
        pacer.Rest(Ms(1));
        pacer.Started(Ms(10));
        Assert.Equal((Ms(2000), Ms(2010)), pacer.Rest(Ms(2000)));
    }
}
