using System.Runtime.InteropServices;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.MonoGame.Native;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// How many worker threads Mesa's software rasterizer may use. By default it starts one per core and wakes every
/// one of them for each scene it draws; the game's frames mostly redraw a few small rectangles, so on a machine
/// with many cores the waking costs far more than the drawing (with fifteen workers, about three fifths of the
/// CPU while playing went to putting them to sleep and waking them again). A whole-window frame (a level's first,
/// a panel opening) still wants them, in proportion to its pixels: so one worker per million pixels of the window
/// the game starts with (of the screen, for a fullscreen start), at least two and at most one per core. A window
/// enlarged later keeps the count it started with; the next start, at the remembered size, gets the count for
/// it. A value set in the environment is kept; drivers other than Mesa's software rasterizer do not read it.
/// </summary>
internal static class SoftwareRasterizerThreads
{
    public const string Variable = DiagnosticSwitches.SoftwareRasterizerThreadsVariable;
    private const long PixelsPerWorker = 1_000_000;

    /// <summary>The worker count for a window of <paramref name="pixels"/> on a machine of <paramref name="cores"/> cores.</summary>
    public static int Workers(long pixels, int cores) =>
        (int)Math.Clamp((pixels + (PixelsPerWorker / 2)) / PixelsPerWorker, 2, Math.Max(2, cores));

    /// <summary>
    /// Sets the worker count for native code where the environment does not name one (<paramref name="chosen"/>,
    /// the variable's value when the process started). The driver reads it when the first GL context of the
    /// process is made, so this must come before the window; and since the C library's environment must not change
    /// while another thread reads it, before any other thread starts.
    /// </summary>
    public static void Limit(int width, int height, bool fullscreen, string? chosen)
    {
        if (chosen is not null || !OperatingSystem.IsLinux())
        {
            return;
        }

        var pixels = fullscreen && ScreenSize() is { } screen ? (long)screen.Width * screen.Height : (long)width * height;
        LibC.SetEnvironmentDefault(Variable, Workers(pixels, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The X display's default screen size; null where there is no X display to ask.</summary>
    private static (int Width, int Height)? ScreenSize()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)
            || !NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(library, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(library, "XDisplayWidth", out var displayWidth)
            || !NativeLibrary.TryGetExport(library, "XDisplayHeight", out var displayHeight))
        {
            return null;
        }

        var display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            var screen = Marshal.GetDelegateForFunctionPointer<DisplayInt>(defaultScreen)(display);
            var measure = Marshal.GetDelegateForFunctionPointer<ScreenInt>(displayWidth);
            return (measure(display, screen), Marshal.GetDelegateForFunctionPointer<ScreenInt>(displayHeight)(display, screen));
        }
        finally
        {
            _ = Marshal.GetDelegateForFunctionPointer<DisplayInt>(close)(display);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DisplayInt(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ScreenInt(IntPtr display, int screen);
}
