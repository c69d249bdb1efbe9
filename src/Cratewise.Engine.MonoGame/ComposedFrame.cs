using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.MonoGame.Native;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// The frame as last drawn, kept in a render target of the back buffer's size. A new frame is drawn into it
/// only where it differs from the one before, and all of it is copied into the back buffer for every frame
/// shown, since a back buffer's contents are undefined once it is presented. Where the GPU is emulated in
/// software, the copy costs a fraction of drawing the frame's sprites again.
/// </summary>
internal sealed class ComposedFrame : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Gl? gl;
    private RenderTarget2D? target;
    private int framebuffer;
    private bool lost = true;
    private bool copyRefused;
    private SpriteBatch? fallback;

    public ComposedFrame(GraphicsDevice device)
    {
        this.device = device;
        gl = Gl.Load();
        if (gl is null)
        {
            Log.Info("the GL context cannot copy framebuffers; frames are shown by drawing the kept one");
        }

        device.DeviceReset += (_, _) => lost = true;
    }

    /// <summary>The kept frame, once one was drawn.</summary>
    public RenderTarget2D? Target => target;

    /// <summary>Makes the target the back buffer's size; true when its contents are gone, so all of the next frame must be drawn.</summary>
    public bool Fit(int width, int height)
    {
        if (target is { IsDisposed: false } t && t.Width == width && t.Height == height && !lost)
        {
            return false;
        }

        target?.Dispose();
        target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        framebuffer = 0;
        lost = false;
        return true;
    }

    /// <summary>Draws into the kept frame until <see cref="Present"/>.</summary>
    public void BeginDrawing()
    {
        device.SetRenderTarget(target);
        if (gl is not null)
        {
            framebuffer = gl.DrawFramebuffer();
        }
    }

    /// <summary>Copies the kept frame into the back buffer, which is drawn into afterwards.</summary>
    public void Present()
    {
        device.SetRenderTarget(null);
        if (target is null)
        {
            return;
        }

        // Setting the viewport each frame also makes software GL look at the drawable's size again, which it
        // otherwise misses when the window was resized after the back buffer was.
        device.Viewport = new Viewport(0, 0, target.Width, target.Height);
        if (gl is not null && framebuffer != 0 && !copyRefused)
        {
            if (gl.CopyFlipped(framebuffer, target.Width, target.Height))
            {
                return;
            }

            copyRefused = true;
            Log.Warning("the GL driver refused to copy the kept frame; frames are shown by drawing it");
        }

        fallback ??= new SpriteBatch(device);
        fallback.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        fallback.Draw(target, Vector2.Zero, Color.White);
        fallback.End();
    }

    /// <summary>Lets the kept frame go; the next <see cref="Fit"/> makes it anew.</summary>
    public void Release()
    {
        target?.Dispose();
        target = null;
        framebuffer = 0;
    }

    public void Dispose()
    {
        target?.Dispose();
        fallback?.Dispose();
    }
}
