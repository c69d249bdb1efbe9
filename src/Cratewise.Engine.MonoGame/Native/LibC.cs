using System.Runtime.InteropServices;

namespace Cratewise.Engine.MonoGame.Native;

/// <summary>The C library's heap, on Linux with glibc, and its environment.</summary>
internal static class LibC
{
    private static readonly Lazy<MallocTrimFunction?> MallocTrim = new(Load);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int MallocTrimFunction(nuint pad);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetEnvFunction([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetEnvFunction([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    /// <summary>
    /// Gives the heap's free pages back to the system. The software GL driver allocates the drawing buffers anew at
    /// every window size from its threads' own heap arenas, which keep what is freed; after a run of resizes that
    /// is tens of mebibytes the process holds for nothing. Does nothing where the call does not exist.
    /// </summary>
    public static void TrimHeap() => MallocTrim.Value?.Invoke(0);

    private static MallocTrimFunction? Load() => Export<MallocTrimFunction>("malloc_trim");

    /// <summary>
    /// Sets an environment variable for native code unless it is set already; does nothing where the call does
    /// not exist. The runtime keeps its own copy of the environment on Unix, which native libraries (the GL
    /// driver) never read, so this goes to the C library.
    /// </summary>
    public static void SetEnvironmentDefault(string name, string value)
    {
        if (Environment.GetEnvironmentVariable(name) is null && Export<SetEnvFunction>("setenv") is { } setenv)
        {
            _ = setenv(name, value, 0);
        }
    }

    /// <summary>The value native code sees for an environment variable; null where it is not set or cannot be read.</summary>
    public static string? NativeEnvironmentValue(string name) =>
        Export<GetEnvFunction>("getenv") is { } getenv ? Marshal.PtrToStringUTF8(getenv(name)) : null;

    private static T? Export<T>(string name)
        where T : Delegate =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var library) && NativeLibrary.TryGetExport(library, name, out var address)
            ? Marshal.GetDelegateForFunctionPointer<T>(address)
            : null;
}
