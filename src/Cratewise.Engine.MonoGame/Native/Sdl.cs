using System.Runtime.InteropServices;

namespace Cratewise.Engine.MonoGame.Native;

/// <summary>The few calls into the SDL library the window runs on that the framework does not expose.</summary>
internal static class Sdl
{
    private const uint WindowEvent = 0x200;
    private const byte WindowExposed = 3;
    private const byte WindowEnter = 10;
    private const byte WindowLeave = 11;
    private const uint MouseButtonDown = 0x401;
    private const uint UserEvent = 0x8000;
    private const uint WindowMaximizedFlag = 0x80;
    private static readonly Lazy<IntPtr> Library = new(Load);
    private static readonly Lazy<WaitEventTimeoutFunction?> WaitEventTimeout = new(() => Export<WaitEventTimeoutFunction>("SDL_WaitEventTimeout"));
    private static readonly Lazy<PushEventFunction?> PushEvent = new(() => Export<PushEventFunction>("SDL_PushEvent"));

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    internal delegate int EventFilter(IntPtr userData, ref SdlEvent sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFunction(EventFilter filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetWindowSizeFunction(IntPtr window, out int width, out int height);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WaitEventTimeoutFunction(IntPtr sdlEvent, int timeout);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushEventFunction(ref SdlEvent sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDisplayUsableBoundsFunction(int displayIndex, out SdlRect rect);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowMinimumSizeFunction(IntPtr window, int width, int height);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetClipboardTextFunction();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardTextFunction(byte[] text);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeFunction(IntPtr memory);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WindowFunction(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHintFunction([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlagsFunction(IntPtr window);

    /// <summary>The loaded library, or zero where it cannot be found.</summary>
    public static IntPtr Handle => Library.Value;

    /// <summary>Calls <paramref name="onPress"/> with the button number (1 left, 2 middle, 3 right) of every mouse press as SDL queues it.</summary>
    /// <returns>The filter, which the caller keeps alive as long as the watch is wanted; null where SDL cannot be reached.</returns>
    public static EventFilter? WatchMousePresses(Action<int> onPress) =>
        Watch(e =>
        {
            if (e.Type == MouseButtonDown)
            {
                onPress(e.Button.Button);
            }
        });

    /// <summary>Calls <paramref name="onExposed"/> whenever the windowing system says part of a window must be drawn again.</summary>
    public static EventFilter? WatchExposures(Action onExposed) =>
        Watch(e =>
        {
            if (e.Type == WindowEvent && e.Window.Event == WindowExposed)
            {
                onExposed();
            }
        });

    /// <summary>Calls <paramref name="onChange"/> with true when the pointer enters the window and false when it leaves it.</summary>
    public static EventFilter? WatchPointerInside(Action<bool> onChange) =>
        Watch(e =>
        {
            if (e.Type == WindowEvent && e.Window.Event is WindowEnter or WindowLeave)
            {
                onChange(e.Window.Event == WindowEnter);
            }
        });

    private static EventFilter? Watch(Action<SdlEvent> handler)
    {
        if (Export<AddEventWatchFunction>("SDL_AddEventWatch") is not { } add)
        {
            return null;
        }

        EventFilter filter = (IntPtr _, ref SdlEvent e) =>
        {
            handler(e);
            return 1;
        };
        add(filter, IntPtr.Zero);
        return filter;
    }

    /// <summary>
    /// Sleeps until an event is queued or <paramref name="milliseconds"/> have passed, leaving the event in the
    /// queue for the framework's own loop; false (without waiting) where SDL cannot be reached.
    /// </summary>
    public static bool WaitForEvent(int milliseconds)
    {
        if (WaitEventTimeout.Value is not { } wait)
        {
            return false;
        }

        // A null event only looks: nothing is taken from the queue.
        wait(IntPtr.Zero, milliseconds);
        return true;
    }

    /// <summary>
    /// Ends a <see cref="WaitForEvent"/> under way on another thread, from any thread: queues an event of SDL's
    /// user range, which the framework's own loop passes over.
    /// </summary>
    public static void Wake()
    {
        if (PushEvent.Value is { } push)
        {
            var wake = new SdlEvent { Type = UserEvent };
            _ = push(ref wake);
        }
    }

    /// <summary>The window's client size as SDL last heard it from the windowing system.</summary>
    public static (int Width, int Height)? WindowSize(IntPtr window)
    {
        if (window == IntPtr.Zero || Export<GetWindowSizeFunction>("SDL_GetWindowSize") is not { } get)
        {
            return null;
        }

        get(window, out var width, out var height);
        return (width, height);
    }

    /// <summary>
    /// The part of the first display that windows may use (without panels and docks, where the windowing system
    /// says so); none where SDL cannot tell. SDL needs its video part running, which it is once the window exists,
    /// and usually before (the framework starts it when the game object is made).
    /// </summary>
    public static (int X, int Y, int Width, int Height)? UsableDisplayBounds()
    {
        if (Export<GetDisplayUsableBoundsFunction>("SDL_GetDisplayUsableBounds") is not { } get || get(0, out var rect) != 0 || rect.W <= 0 || rect.H <= 0)
        {
            return null;
        }

        return (rect.X, rect.Y, rect.W, rect.H);
    }

    /// <summary>The clipboard's text; none where it holds none or SDL cannot be reached.</summary>
    public static string? ClipboardText()
    {
        if (Export<GetClipboardTextFunction>("SDL_GetClipboardText") is not { } get || Export<FreeFunction>("SDL_free") is not { } free)
        {
            return null;
        }

        var text = get();
        if (text == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            var read = Marshal.PtrToStringUTF8(text);
            return string.IsNullOrEmpty(read) ? null : read;
        }
        finally
        {
            free(text);
        }
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard, where SDL can be reached.</summary>
    public static void SetClipboardText(string text)
    {
        if (Export<SetClipboardTextFunction>("SDL_SetClipboardText") is { } set)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
            _ = set(bytes);
        }
    }

    /// <summary>Keeps the user from making the window smaller than the size given.</summary>
    public static void SetMinimumSize(IntPtr window, int width, int height)
    {
        if (window != IntPtr.Zero && Export<SetWindowMinimumSizeFunction>("SDL_SetWindowMinimumSize") is { } set)
        {
            set(window, width, height);
        }
    }

    /// <summary>True when the windowing system has the window maximised.</summary>
    public static bool IsMaximized(IntPtr window) =>
        window != IntPtr.Zero && Export<GetWindowFlagsFunction>("SDL_GetWindowFlags") is { } get && (get(window) & WindowMaximizedFlag) != 0;

    /// <summary>Asks the windowing system to maximise the window.</summary>
    public static void Maximize(IntPtr window)
    {
        if (window != IntPtr.Zero && Export<WindowFunction>("SDL_MaximizeWindow") is { } maximize)
        {
            maximize(window);
        }
    }

    /// <summary>Sets one of SDL's hints (its settings by name); best effort, before SDL starts for those it reads then.</summary>
    public static void SetHint(string name, string value) => Export<SetHintFunction>("SDL_SetHint")?.Invoke(name, value);

    /// <summary>Shows the window again when it is minimised and puts it above the others, with the input focus where the system allows.</summary>
    public static void BringToFront(IntPtr window)
    {
        const uint Minimized = 0x40;
        if (window == IntPtr.Zero)
        {
            return;
        }

        if (Export<GetWindowFlagsFunction>("SDL_GetWindowFlags") is { } flags && (flags(window) & Minimized) != 0)
        {
            Export<WindowFunction>("SDL_RestoreWindow")?.Invoke(window);
        }

        Export<WindowFunction>("SDL_RaiseWindow")?.Invoke(window);
    }

    public static T? Export<T>(string name)
        where T : Delegate =>
        Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out var address) ? Marshal.GetDelegateForFunctionPointer<T>(address) : null;

    private static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var name in names)
        {
            foreach (var candidate in new[] { Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", name), Path.Combine(AppContext.BaseDirectory, name), name })
            {
                if (NativeLibrary.TryLoad(candidate, out var library))
                {
                    return library;
                }
            }
        }

        return IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }
}
