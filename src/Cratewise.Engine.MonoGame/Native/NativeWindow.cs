using System.Runtime.InteropServices;

namespace Cratewise.Engine.MonoGame.Native;

/// <summary>
/// The window's client size as the windowing system has it. SDL reports the size it asked for as soon as it
/// asks (a fullscreen request reports the display's size even where nothing honours it), so on X11 the size
/// is read from the X server itself; elsewhere SDL's figure is the best there is.
/// </summary>
internal sealed class NativeWindow : IDisposable
{
    private readonly IntPtr sdlWindow;
    private readonly IntPtr display;
    private readonly nuint xWindow;
    private GetAttributesFunction? getAttributes;
    private IntPtr x11;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetVersionFunction(out SdlVersion version);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWmInfoFunction(IntPtr window, ref SdlSysWmInfo info);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetAttributesFunction(IntPtr display, nuint window, out XWindowAttributes attributes);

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

        // SDL fills in the window's handles for the version of the structure the caller says it has.
        var info = default(SdlSysWmInfo);
        version(out info.Version);
        if (wmInfo(sdlWindow, ref info) != 0 && info.Subsystem == SdlSysWmInfo.X11)
        {
            display = info.Info.Display;
            xWindow = info.Info.Window;
            getAttributes = Marshal.GetDelegateForFunctionPointer<GetAttributesFunction>(getAttributesAddress);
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
        if (getAttributes is not null && display != IntPtr.Zero && xWindow != 0 && getAttributes(display, xWindow, out var attributes) != 0)
        {
            return (attributes.Width, attributes.Height);
        }

        return Sdl.WindowSize(sdlWindow);
    }

    private T? Export<T>(string name)
        where T : Delegate =>
        x11 != IntPtr.Zero && NativeLibrary.TryGetExport(x11, name, out var address) ? Marshal.GetDelegateForFunctionPointer<T>(address) : null;

    /// <summary>Lets go of Xlib (which SDL keeps loaded for as long as it runs); the size comes from SDL afterwards.</summary>
    public void Dispose()
    {
        getAttributes = null;
        if (x11 != IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            x11 = IntPtr.Zero;
        }
    }
}
