/*
 * Checks how many rasterizer workers are chosen for a window size and core count, and that the
 * choice arrives in the C library's environment. The second test changes that environment for the
 * whole process, so it saves the old value first and restores it in a finally block.
 */
using System.Runtime.InteropServices;
using Cratewise.Engine.MonoGame.Native;

namespace Cratewise.Engine.MonoGame.Tests;

public sealed class SoftwareRasterizerThreadsTests
{
    /// <summary>
    /// The pixel count is rounded to the nearest million: 2560 x 1440 is 3.69 million and gives 4,
    /// 2160 x 3840 is 8.29 million and gives 8. Cores cap that, but the floor of two wins over the
    /// cap, as the single-core row shows.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 15, 2)]
    [InlineData(1080, 1920, 15, 2)]
    [InlineData(2560, 1440, 15, 4)]
    [InlineData(2160, 3840, 15, 8)]
    [InlineData(2160, 3840, 4, 4)]
    [InlineData(7680, 4320, 15, 15)]
    [InlineData(320, 240, 1, 2)]
    public void OneWorkerPerMillionPixelsAtLeastTwoAtMostOnePerCore(int width, int height, int cores, int workers) =>
        Assert.Equal(workers, SoftwareRasterizerThreads.Workers((long)width * height, cores));

    // The driver reads the variable with the C library's getenv, so that is what is checked, not the runtime's copy.
    [Theory]
    [InlineData(null, "2")]
    [InlineData("8", "8")]
    [InlineData("0", "0")]
    public void TheWorkerCountReachesNativeCodeUnlessThePlayerSetOne(string? set, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var before = LibC.NativeEnvironmentValue(SoftwareRasterizerThreads.Variable);
        try
        {
            SetBoth(set);
            SoftwareRasterizerThreads.Limit(540, 960, fullscreen: false, chosen: set);
            // With nothing set, 540 x 960 yields the minimum of 2; a value already set stays, even
            // "0".
            Assert.Equal(expected, LibC.NativeEnvironmentValue(SoftwareRasterizerThreads.Variable));
        }
        finally
        {
            SetBoth(before);
        }
    }

    private static void SetBoth(string? value)
    {
        Environment.SetEnvironmentVariable(SoftwareRasterizerThreads.Variable, value);
        // On Linux the runtime's setter changes only its own copy, so the native one is set
        // separately.
        _ = value is null ? UnsetEnv(SoftwareRasterizerThreads.Variable) : SetEnv(SoftwareRasterizerThreads.Variable, value, 1);
    }

    [DllImport("libc.so.6", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc.so.6", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
