using System.Runtime.InteropServices;
using Cratewise.Engine.Diagnostics;
using StbImageSharp;

namespace Cratewise.Engine.MonoGame.Native;

/// <summary>Gives the SDL window its icon from a PNG file, through the SDL library the window runs on.</summary>
internal static class WindowIcon
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint rMask, uint gMask, uint bMask, uint aMask);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    /// <summary>Reads the picture (on any thread); null with a log line when it cannot be read.</summary>
    public static ImageResult? Decode(string pngFile)
    {
        if (!File.Exists(pngFile))
        {
            return null;
        }

        try
        {
            using var stream = File.OpenRead(pngFile);
            return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Warning("window icon not set: " + e.Message);
            return null;
        }
    }

    /// <summary>Gives the window the decoded picture (on the window's thread).</summary>
    public static void Apply(IntPtr window, ImageResult image)
    {
        if (window == IntPtr.Zero || Sdl.Handle == IntPtr.Zero)
        {
            return;
        }

        try
        {
            var create = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFrom>(NativeLibrary.GetExport(Sdl.Handle, "SDL_CreateRGBSurfaceFrom"));
            var set = Marshal.GetDelegateForFunctionPointer<SetWindowIcon>(NativeLibrary.GetExport(Sdl.Handle, "SDL_SetWindowIcon"));
            var free = Marshal.GetDelegateForFunctionPointer<FreeSurface>(NativeLibrary.GetExport(Sdl.Handle, "SDL_FreeSurface"));
            var handle = GCHandle.Alloc(image.Data, GCHandleType.Pinned);
            try
            {
                // Bytes are R, G, B, A in memory: on a little-endian machine those are the low to high bytes.
                var surface = create(handle.AddrOfPinnedObject(), image.Width, image.Height, 32, image.Width * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
                if (surface != IntPtr.Zero)
                {
                    set(window, surface);
                    free(surface);
                }
            }
            finally
            {
                handle.Free();
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("window icon not set: " + e.Message);
        }
    }
}
