using System.Runtime.InteropServices;
using Cratewise.Engine.MonoGame.Native;
using Silk.NET.OpenGL;

namespace Cratewise.NativeBench;

/// <summary>What the backend asks of GL for each shown frame: the framebuffer drawn into, and a flipped copy of one into another.</summary>
internal interface ICopier
{
    int DrawFramebuffer();

    bool CopyFlipped(int source, int width, int height);
}

/// <summary>The backend's own calls, as the game makes them.</summary>
internal sealed class HandWritten(Gl gl) : ICopier
{
    public static HandWritten? Load() => Gl.Load() is { } gl ? new HandWritten(gl) : null;

    public int DrawFramebuffer() => gl.DrawFramebuffer();

    public bool CopyFlipped(int source, int width, int height) => gl.CopyFlipped(source, width, height);
}

/// <summary>The same calls through the typed binding, its entry points found through SDL as the backend finds its own.</summary>
internal sealed class Typed : ICopier
{
    private readonly GL gl;

    private Typed(GL gl) => this.gl = gl;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFunction([MarshalAs(UnmanagedType.LPStr)] string name);

    public static Typed? Load() =>
        Sdl.Export<GetProcAddressFunction>("SDL_GL_GetProcAddress") is { } lookup ? new Typed(GL.GetApi(name => lookup(name))) : null;

    public int DrawFramebuffer()
    {
        gl.GetInteger(GetPName.DrawFramebufferBinding, out int framebuffer);
        return framebuffer;
    }

    public bool CopyFlipped(int source, int width, int height)
    {
        for (var i = 0; i < 8 && gl.GetError() != GLEnum.NoError; i++)
        {
        }

        gl.GetInteger(GetPName.ReadFramebufferBinding, out int reading);
        var scissored = gl.IsEnabled(EnableCap.ScissorTest);
        if (scissored)
        {
            gl.Disable(EnableCap.ScissorTest);
        }

        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, (uint)source);
        gl.BlitFramebuffer(0, 0, width, height, 0, height, width, 0, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        var failed = gl.GetError() != GLEnum.NoError;
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, (uint)reading);
        if (scissored)
        {
            gl.Enable(EnableCap.ScissorTest);
        }

        return !failed;
    }
}
