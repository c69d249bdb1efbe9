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
}
