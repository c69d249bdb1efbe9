using System.Runtime.InteropServices;

namespace Cratewise.Engine.MonoGame.Native;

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

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nuint InternAtomFunction(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nuint DefaultRootWindowFunction(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowPropertyFunction(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int FreeFunction(IntPtr data);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int QueryTreeFunction(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    private readonly IntPtr x11;

    public NativeWindow(IntPtr sdlWindow)
    {
        this.sdlWindow = sdlWindow;
        if (!OperatingSystem.IsLinux() || sdlWindow == IntPtr.Zero
            || Sdl.Export<GetVersionFunction>("SDL_GetVersion") is not { } version
            || Sdl.Export<GetWmInfoFunction>("SDL_GetWindowWMInfo") is not { } wmInfo
            || !NativeLibrary.TryLoad("libX11.so.6", out x11)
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

    /// <summary>
    /// Whether a window manager runs (one that announces itself the standard way, on the root window, with a
    /// check window that still exists); null where this cannot be told (not X11).
    /// </summary>
    public bool? HasWindowManager()
    {
        if (getAttributes is null || display == IntPtr.Zero
            || Export<InternAtomFunction>("XInternAtom") is not { } internAtom
            || Export<DefaultRootWindowFunction>("XDefaultRootWindow") is not { } root
            || Export<GetWindowPropertyFunction>("XGetWindowProperty") is not { } getProperty
            || Export<FreeFunction>("XFree") is not { } free
            || Export<QueryTreeFunction>("XQueryTree") is not { } queryTree)
        {
            return null;
        }

        const nuint WindowType = 33;
        var check = internAtom(display, "_NET_SUPPORTING_WM_CHECK", 1);
        if (check == 0 || getProperty(display, root(display), check, 0, 1, 0, WindowType, out _, out var format, out var items, out _, out var data) != 0)
        {
            return false;
        }

        nuint checkWindow = 0;
        if (data != IntPtr.Zero)
        {
            if (items > 0 && format == 32)
            {
                checkWindow = (nuint)Marshal.ReadIntPtr(data);
            }

            free(data);
        }

        // A manager that was killed leaves its announcement behind; its check window, a child of the root, is
        // gone with it. (Asking the window itself would end the game with an X error when it is gone.)
        if (checkWindow == 0 || queryTree(display, root(display), out _, out _, out var children, out var count) == 0)
        {
            return false;
        }

        var found = false;
        for (var i = 0; i < count && !found; i++)
        {
            found = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size) == checkWindow;
        }

        if (children != IntPtr.Zero)
        {
            free(children);
        }

        return found;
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

    private T? Export<T>(string name)
        where T : Delegate =>
        x11 != IntPtr.Zero && NativeLibrary.TryGetExport(x11, name, out var address) ? Marshal.GetDelegateForFunctionPointer<T>(address) : null;

    public void Dispose()
    {
        if (attributes != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(attributes);
            attributes = IntPtr.Zero;
        }
    }
}
