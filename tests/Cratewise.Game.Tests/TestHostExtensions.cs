using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

internal static class TestHostExtensions
{
    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames.</summary>
    public static void StepUntil(this TestHost host, Func<bool> done, int limit = 120)
    {
        for (var i = 0; i < limit && !done(); i++)
        {
            host.Step();
        }

        Assert.True(done(), $"not reached within {limit} frames");
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, for work that ends on pool threads (reads, searches) and
    /// whose results the frames then take up; fails after <paramref name="seconds"/> of real time.
    /// </summary>
    public static void WaitFor(this TestHost host, Func<bool> done, int seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until)
        {
            host.Step();
            Thread.Sleep(2);
        }

        Assert.True(done(), "not reached in time");
    }
}
