using System.Runtime.InteropServices;
using Cratewise.Engine.MonoGame.Native;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Tells whether the back buffer still holds the frame last shown when the next one is drawn, so that a frame
/// can be drawn straight into it where it changed. Mesa's software rasterizers on X11 show a frame by copying
/// the back buffer into the window, which leaves it as it was; elsewhere (a GPU, Wayland) the buffers may be
/// exchanged or thrown away at each swap, and a frame is drawn into a kept one and copied whole.
/// </summary>
internal static class KeptBackBuffer
{
    private const int GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFunction([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetStringFunction(int name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentVideoDriverFunction();

    /// <summary>The renderer of the current GL context and the windowing system, e.g. "llvmpipe (LLVM 15.0.6, 256 bits)" and "x11"; null where either cannot be read.</summary>
    public static (string Renderer, string VideoDriver)? Describe()
    {
        if (Sdl.Export<GetProcAddressFunction>("SDL_GL_GetProcAddress") is not { } lookup
            || Sdl.Export<GetCurrentVideoDriverFunction>("SDL_GetCurrentVideoDriver") is not { } driver)
        {
            return null;
        }

        var address = lookup("glGetString");
        if (address == IntPtr.Zero)
        {
            return null;
        }

        var renderer = Marshal.PtrToStringAnsi(Marshal.GetDelegateForFunctionPointer<GetStringFunction>(address)(GlRenderer));
        var video = Marshal.PtrToStringAnsi(driver());
        return renderer is null || video is null ? null : (renderer, video);
    }

    /// <summary>True for a software rasterizer of Mesa's showing its frames in an X11 window.</summary>
    public static bool Holds(string renderer, string videoDriver) =>
        videoDriver == "x11" && (renderer.StartsWith("llvmpipe", StringComparison.Ordinal) || renderer.StartsWith("softpipe", StringComparison.Ordinal));
}
