using System.Diagnostics;
using System.Globalization;
using Cratewise.Engine.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// The two drawing paths: where the back buffer keeps the frame shown, frames are drawn straight into it where
/// they changed; elsewhere into a kept frame of the back buffer's size, which is copied whole into the back buffer.
/// A frame that looks like the one on screen is not drawn at all.
/// </summary>
public sealed partial class DesktopGame
{
    private static readonly XnaColor BarColor = new(14, 19, 26);
    private MonoGameRenderer? renderer;
    private RecordingRenderer? recorder;
    private FrameCapture? capture;
    private ComposedFrame? composed;
    private bool presented;
    private long framesDrawn;
    private long allocatedAtReport;
    // With CRATEWISE_REPORT_FRAMES=1 each drawn frame writes its number and the pixels it drew to standard output.
    private readonly bool reportEachFrame = DiagnosticSwitches.Current.ReportFrames;
    private long pixelsDrawn;
    // Where the back buffer keeps the frame shown, frames are drawn straight into it; its size at the last such draw.
    private bool backBufferKept;
    private Point keptSize;
    private bool backBufferLost = true;

    protected override bool BeginDraw()
    {
        if (DrawsThisFrame())
        {
            return true;
        }

        RestUntilNextFrame();
        return false;
    }

    private bool DrawsThisFrame()
    {
        // The engine's frame is recorded first; a frame that looks like the one on screen is not drawn again,
        // which keeps an idle game cheap. A size change or an exposure (part of the window uncovered) draws.
        if (renderer is null || recorder is null || capture is null)
        {
            return false;
        }

        var pp = GraphicsDevice.PresentationParameters;
        renderer.Viewport = CanvasViewport.For(Math.Max(1, pp.BackBufferWidth), Math.Max(1, pp.BackBufferHeight));
        recorder.Begin();
        host.Draw();
        if (recorder.SameAsShown && !capture.HasPending && clock.Elapsed.Ticks >= Interlocked.Read(ref redrawUntilTicks) && !options.DrawEveryFrame)
        {
            return false;
        }

        if (!base.BeginDraw())
        {
            // The recorded frame is not drawn: the kept one no longer matches what the recorder holds as shown.
            recorder.Invalidate();
            return false;
        }

        return true;
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderer is null || recorder is null || capture is null || composed is null)
        {
            return;
        }

        DrawThroughKeptFrame(renderer.Viewport);

        framesDrawn++;
        base.Draw(gameTime);
    }

    /// <summary>
    /// Draws the frame where it changed, in each rectangle of the damage: straight into the back buffer where that
    /// keeps the frame shown, else into the kept frame, which is then copied whole into the back buffer.
    /// </summary>
    private void DrawThroughKeptFrame(CanvasViewport viewport)
    {
        if (!presented && !capture!.HasPending)
        {
            // The first frame goes straight to the back buffer: making the kept frame and the copy's shader on the
            // software GL would hold it back. The next frame is drawn whole into the kept frame.
            GraphicsDevice.Viewport = new Viewport(0, 0, viewport.BufferWidth, viewport.BufferHeight);
            DrawFrame(null);
            recorder!.Invalidate();
            pixelsDrawn = (long)viewport.BufferWidth * viewport.BufferHeight;
            return;
        }

        if (backBufferKept && !capture!.HasPending)
        {
            DrawIntoBackBuffer(viewport);
            return;
        }

        // Where frames go straight to the back buffer, the kept frame is made only to serve a capture, and drawn whole.
        var damage = composed!.Fit(viewport.BufferWidth, viewport.BufferHeight) || backBufferKept ? null : recorder!.Damage(viewport);
        pixelsDrawn = 0;
        if (damage is not { Count: 0 })
        {
            composed.BeginDrawing();
            DrawDamage(damage, viewport);
        }

        composed.Present();
        if (capture!.HasPending && composed.Target is { } frame)
        {
            capture.Serve(frame.Width, frame.Height, frame.GetData);
        }

        if (backBufferKept)
        {
            // The back buffer holds the whole frame now; the kept one is not needed until the next capture.
            composed.Release();
            keptSize = new Point(viewport.BufferWidth, viewport.BufferHeight);
            backBufferLost = false;
        }
    }

    /// <summary>
    /// Draws the frame into the back buffer, which holds the frame shown before it: where it changed, or all of it
    /// after the buffer may have been made anew (a new size, a lost device, and for a while after the window
    /// changed, since the driver takes up a new drawable size on its own time).
    /// </summary>
    private void DrawIntoBackBuffer(CanvasViewport viewport)
    {
        var size = new Point(viewport.BufferWidth, viewport.BufferHeight);
        var whole = backBufferLost || size != keptSize || clock.Elapsed.Ticks < Interlocked.Read(ref redrawUntilTicks);
        (keptSize, backBufferLost) = (size, false);
        var damage = whole ? null : recorder!.Damage(viewport);
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Viewport = new Viewport(0, 0, size.X, size.Y);
        pixelsDrawn = 0;
        DrawDamage(damage, viewport);
    }

    /// <summary>Draws the frame where it changed (all of it for none), counts the pixels drawn and tells the recorder.</summary>
    private void DrawDamage(IReadOnlyList<Rectangle>? damage, CanvasViewport viewport)
    {
        if (damage is null)
        {
            DrawFrame(null);
            pixelsDrawn = (long)viewport.BufferWidth * viewport.BufferHeight;
        }
        else
        {
            foreach (var area in damage)
            {
                DrawFrame(area);
                pixelsDrawn += (long)area.Width * area.Height;
            }
        }

        recorder!.Drawn();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!presented)
        {
            presented = true;
            startup.Finish();
            var line = string.Create(CultureInfo.InvariantCulture, $"first frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
            Log.Info(line);
        }

        memory.AfterShown(host.ScenesLoaded);

        if (options.DrawEveryFrame && framesDrawn % 60 == 0)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames drawn: {framesDrawn} ({(allocated - allocatedAtReport) / 60} bytes allocated a frame on the game thread)"));
            Console.Out.Flush();
            allocatedAtReport = allocated;
        }

        if (reportEachFrame)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame drawn: {framesDrawn} ({pixelsDrawn} pixels drawn, frame {host.FrameCount})"));
            Console.Out.Flush();
        }

        RestUntilNextFrame();
    }

    /// <summary>Draws the recorded frame, inside <paramref name="damage"/> only where it is given.</summary>
    private void DrawFrame(Rectangle? damage)
    {
        var viewport = renderer!.Viewport;
        renderer.Begin(damage);
        renderer.Fill(damage ?? new Rectangle(0, 0, viewport.BufferWidth, viewport.BufferHeight), BarColor);
        recorder!.Replay(damage, viewport);
        renderer.DrawBars(BarColor);
        renderer.End();
    }
}
