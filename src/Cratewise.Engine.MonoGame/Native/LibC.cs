using System.Runtime.InteropServices;

namespace Cratewise.Engine.MonoGame.Native;

/// <summary>The C library's heap, on Linux with glibc.</summary>
internal static class LibC
{
    private static readonly Lazy<MallocTrimFunction?> MallocTrim = new(Load);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int MallocTrimFunction(nuint pad);

    /// <summary>
    /// Gives the heap's free pages back to the system. The software GL driver allocates the drawing buffers anew at
    /// every window size from its threads' own heap arenas, which keep what is freed; after a run of resizes that
    /// is tens of mebibytes the process holds for nothing. Does nothing where the call does not exist.
    /// </summary>
    public static void TrimHeap() => MallocTrim.Value?.Invoke(0);

    private static MallocTrimFunction? Load()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var library))
        {
            return null;
        }

        return NativeLibrary.TryGetExport(library, "malloc_trim", out var address) ? Marshal.GetDelegateForFunctionPointer<MallocTrimFunction>(address) : null;
    }
}
