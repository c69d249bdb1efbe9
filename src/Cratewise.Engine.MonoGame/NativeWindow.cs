using System.Runtime.InteropServices;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// The window's client size as the windowing system has it. SDL reports the size it asked for as soon as it
/// asks (a fullscreen request reports the display's size even where nothing honours it), so on X11 the size
/// is read from the X server itself; elsewhere SDL's figure is the best there is.
/// </summary>
internal sealed class NativeWindow : IDisposable
{
    private const int X11Subsystem = 2;
    private const int InfoSize = 256;
    private readonly IntPtr sdlWindow;
    private readonly IntPtr display;
    private readonly nuint xWindow;
    private readonly GetAttributesFunction? getAttributes;
    private IntPtr attributes;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetVersionFunction(IntPtr version);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWmInfoFunction(IntPtr window, IntPtr info);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetAttributesFunction(IntPtr display, nuint window, IntPtr attributes);

    public NativeWindow(IntPtr sdlWindow)
    {
        this.sdlWindow = sdlWindow;
        if (!OperatingSystem.IsLinux() || sdlWindow == IntPtr.Zero
            || Sdl.Export<GetVersionFunction>("SDL_GetVersion") is not { } version
            || Sdl.Export<GetWmInfoFunction>("SDL_GetWindowWMInfo") is not { } wmInfo
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XGetWindowAttributes", out var getAttributesAddress))
        {
            return;
        }

        // SDL_SysWMinfo: the caller's SDL version (3 bytes), the subsystem (an int at 4), then for X11 the
        // display pointer (at 8) and the window id (at 16).
        var info = Marshal.AllocHGlobal(InfoSize);
        try
        {
            Marshal.Copy(new byte[InfoSize], 0, info, InfoSize);
            version(info);
            if (wmInfo(sdlWindow, info) != 0 && Marshal.ReadInt32(info, 4) == X11Subsystem)
            {
                display = Marshal.ReadIntPtr(info, 8);
                xWindow = (nuint)Marshal.ReadIntPtr(info, 16);
                getAttributes = Marshal.GetDelegateForFunctionPointer<GetAttributesFunction>(getAttributesAddress);
                attributes = Marshal.AllocHGlobal(InfoSize);
            }
        }
        finally
        {
            Marshal.FreeHGlobal(info);
        }
    }

    /// <summary>True when the size comes from the X server rather than from SDL.</summary>
    public bool FromServer => getAttributes is not null;

    /// <summary>The client area's size now, or null when it cannot be read.</summary>
    public (int Width, int Height)? ClientSize()
    {
        if (getAttributes is not null && attributes != IntPtr.Zero && display != IntPtr.Zero && xWindow != 0)
        {
            // XWindowAttributes begins with x, y, width and height as ints.
            if (getAttributes(display, xWindow, attributes) != 0)
            {
                return (Marshal.ReadInt32(attributes, 8), Marshal.ReadInt32(attributes, 12));
            }
        }

        return Sdl.WindowSize(sdlWindow);
    }

    public void Dispose()
    {
        if (attributes != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(attributes);
            attributes = IntPtr.Zero;
        }
    }
}
