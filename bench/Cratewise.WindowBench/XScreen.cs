using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Cratewise.WindowBench;

/// <summary>
/// A connection to the X server of the display: reads pixels of the screen as the server holds them and sends
/// key presses as a keyboard would (XTest), so that the time from a key to a changed pixel is taken on one clock
/// with nothing between the bench and the server.
/// </summary>
internal sealed class XScreen : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;
    private readonly IntPtr display;
    private readonly IntPtr root;

    public XScreen()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("the X display cannot be opened");
        }

        root = XDefaultRootWindow(display);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DestroyImageFunction(IntPtr image);

    /// <summary>The pixels of a screen rectangle, 4 bytes each, row after row.</summary>
    public byte[] Grab(int x, int y, int width, int height)
    {
        var image = XGetImage(display, root, x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero)
        {
            throw new InvalidOperationException($"the screen's pixels at {x},{y} {width}x{height} cannot be read");
        }

        try
        {
            // XImage: data at 16, bytes_per_line at 44, the destroy function at 96 (x86-64).
            var data = Marshal.ReadIntPtr(image, 16);
            var stride = Marshal.ReadInt32(image, 44);
            var pixels = new byte[width * height * 4];
            for (var row = 0; row < height; row++)
            {
                Marshal.Copy(data + (row * stride), pixels, row * width * 4, width * 4);
            }

            return pixels;
        }
        finally
        {
            Marshal.GetDelegateForFunctionPointer<DestroyImageFunction>(Marshal.ReadIntPtr(image, 96))(image);
        }
    }

    /// <summary>Presses (or releases) the key of an X keysym name such as "Up", sent to the server at once.</summary>
    public void Key(string name, bool press)
    {
        var code = XKeysymToKeycode(display, XStringToKeysym(name));
        XTestFakeKeyEvent(display, code, press, 0);
        XFlush(display);
    }

    /// <summary>Presses and releases the key of an X keysym name.</summary>
    public void Tap(string name)
    {
        Key(name, press: true);
        Key(name, press: false);
    }

    /// <summary>Presses and releases the left mouse button where the pointer is, sent to the server at once.</summary>
    public void Click()
    {
        XTestFakeButtonEvent(display, 1, true, 0);
        XTestFakeButtonEvent(display, 1, false, 0);
        XFlush(display);
    }

    /// <summary>
    /// Presses <paramref name="key"/> and waits until a pixel of the rectangle differs from what it held before:
    /// the time from the press reaching the server's queue to that, or null when nothing changed in time.
    /// </summary>
    public TimeSpan? TimeToChange(string key, (int X, int Y, int Width, int Height) area, TimeSpan patience)
    {
        var before = Grab(area.X, area.Y, area.Width, area.Height);
        XSync(display, false);
        var clock = Stopwatch.StartNew();
        Key(key, press: true);
        TimeSpan? changed = null;
        while (clock.Elapsed < patience)
        {
            var now = Grab(area.X, area.Y, area.Width, area.Height);
            if (!now.AsSpan().SequenceEqual(before))
            {
                changed = clock.Elapsed;
                break;
            }
        }

        Key(key, press: false);
        return changed;
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, bool discard);

    [DllImport(X11)]
    private static extern byte XKeysymToKeycode(IntPtr display, IntPtr keysym);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XStringToKeysym(string name);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);
}
