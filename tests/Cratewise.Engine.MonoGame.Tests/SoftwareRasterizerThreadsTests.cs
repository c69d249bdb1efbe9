using System.Runtime.InteropServices;
using Cratewise.Engine.MonoGame.Native;

namespace Cratewise.Engine.MonoGame.Tests;

public sealed class SoftwareRasterizerThreadsTests
{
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
            SoftwareRasterizerThreads.Limit();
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
        _ = value is null ? UnsetEnv(SoftwareRasterizerThreads.Variable) : SetEnv(SoftwareRasterizerThreads.Variable, value, 1);
    }

    [DllImport("libc.so.6", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc.so.6", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
