using System.Runtime.InteropServices;

namespace Cratewise.Desktop;

/// <summary>
/// Whether the game can show a window: on Linux without a display the window library falls back to drawing
/// off screen, and the game would run where nobody can see it.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Why no window can be shown, or null when one can (or the system does not say).</summary>
    public static string? Problem()
    {
        // Elsewhere the system always has a screen; a chosen video driver is taken as the one wanted.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
        {
            return null;
        }

        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            var socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "", wayland);
            if (File.Exists(socket))
            {
                return null;
            }
        }

        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set; Cratewise needs a graphical session to show its window"
                : $"no display: the Wayland display {wayland} cannot be reached and DISPLAY is not set";
        }

        return CanOpenX11Display() == false
            ? $"no display: the X display {x} cannot be opened; Cratewise needs a graphical session to show its window"
            : null;
    }

    /// <summary>Whether the X server named by DISPLAY answers; null where the X library is not there to ask.</summary>
    private static bool? CanOpenX11Display()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            return null;
        }

        // The library stays loaded: the window opens the same one.
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
            {
            return null;
        }

        var display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }

        _ = Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(display);
        return true;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(IntPtr display);
}
