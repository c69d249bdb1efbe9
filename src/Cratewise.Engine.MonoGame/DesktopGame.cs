using System.Diagnostics;
using System.Globalization;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.MonoGame.Native;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// The desktop window: runs the engine's frames and draws the canvas letterboxed into a kept frame of the
/// back buffer's size (which always has the window's real client size), again only where it changed, and copies
/// that into the back buffer; toggles fullscreen with F11 or Alt+Enter and saves a screenshot with F12 (read
/// back from the kept frame).
/// </summary>
public sealed class DesktopGame : Game
{
    private static readonly XnaColor BarColor = new(14, 19, 26);
    private static readonly TimeSpan SwitchPatience = TimeSpan.FromSeconds(1.5);
    // A driver may take a new drawable size some frames after the window changed (software GL reads it back
    // from the X server on its own time), so after a change every frame is drawn for a while.
    private static readonly TimeSpan RedrawAfterChange = TimeSpan.FromSeconds(1);

    // The window is made at one size and resized before it is shown; the same holds for its first frames.
    private static readonly TimeSpan RedrawAfterStart = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan TrimHeapAfterChange = RedrawAfterChange + TimeSpan.FromSeconds(0.5);
    private static readonly TimeSpan SizeCheckInterval = TimeSpan.FromMilliseconds(500);

    // How long the first scene's first file reads are waited for before the window is made without them.
    private static readonly TimeSpan ReadsBeforeTheWindow = TimeSpan.FromMilliseconds(100);
    private readonly DesktopOptions options;
    private readonly StartupWork startup;
    private readonly GraphicsDeviceManager graphics;
    private static readonly TimeSpan ScreenshotInterval = TimeSpan.FromSeconds(0.5);
    private readonly System.Collections.Concurrent.ConcurrentQueue<(Keys Key, bool Alt)> windowKeys = new();
    private readonly KeyPresses<Keys> windowKeyPresses = new();
    private readonly Stopwatch clock;
    private readonly IdleCompaction compaction = new();
    private readonly FramePacer pacer = new(TimeSpan.FromSeconds(1.0 / 60.0));
    private readonly DesktopPlatform platform;
    private readonly GameHost host;
    private TimeSpan lastFrameAt;
    private MonoGameRenderer? renderer;
    private RecordingRenderer? recorder;
    private FrameCapture? capture;
    private NativeWindow? native;
    private Sdl.EventFilter? exposeWatch;
    private ComposedFrame? composed;
    private WindowMode mode = WindowMode.Windowed;
    private WindowMode? switchingTo;
    private TimeSpan switchUntil;
    private TimeSpan nextSizeCheck;
    private Point windowedSize;
    private Point windowedPosition;
    private Point lastClientSize;
    private volatile bool sizeMayHaveChanged = true;
    private long redrawUntilTicks = RedrawAfterStart.Ticks;
    private bool presented;
    private readonly WindowPlacement? placement;
    private readonly string? placementProblem;
    private readonly (int X, int Y, int Width, int Height)? usable;

    // Times the window's place is checked against the usable display after it was shown: a window manager may
    // put it lower than asked (below its own title bar), so that its bottom edge runs off the screen.
    private int placementChecks = 3;

    // Where the window was put at start, and what was last asked of the windowing system to get it there: a
    // window manager that puts the client area below its title bar moves it down by the bar's height, which the
    // checks after start take back.
    private Point? askedPosition;
    private Point lastAskedPosition;
    private int positionCorrections = 3;
    private static readonly TimeSpan PositionSettles = TimeSpan.FromSeconds(5);
    private TimeSpan positionDeadline;

    // When the heap is next trimmed: once the frames redrawn after the window's size last changed are done, since
    // the driver makes its buffers anew for the new size while it draws those. Any change of the window's size
    // counts, not only one this class applies to the back buffer: the framework follows a resize by the player
    // itself, so the back buffer mostly has the window's size already when it is looked at here.
    private TimeSpan? trimHeapAt;
    private long framesDrawn;
    private int scenesCompacted;
    private long allocatedAtReport;
    // With CRATEWISE_REPORT_FRAMES=1 each drawn frame writes its number and the pixels it drew to standard output.
    private readonly bool reportEachFrame = DiagnosticSwitches.Current.ReportFrames;
    private long pixelsDrawn;
    // Where the back buffer keeps the frame shown, frames are drawn straight into it; its size at the last such draw.
    private bool backBufferKept;
    private Point keptSize;
    private bool backBufferLost = true;
    private volatile string? closeRequest;
    private volatile bool frontRequest;
    private TimeSpan nextScreenshotAt;
    private TimeSpan nextLeftOutReport;
    private int windowKeysLeftOut;

    public DesktopGame(DesktopOptions options)
        : this(options, BeforeTheWindow(options))
    {
    }

    // The start-up work and the engine's first frames run before the base class makes the window.
    private DesktopGame(DesktopOptions options, Prelude prelude)
    {
        this.options = options;
        (startup, platform, host, clock, lastFrameAt) = (prelude.Startup, prelude.Platform, prelude.Host, prelude.Clock, prelude.LastFrame);

        // The base class has started SDL: a post to the main thread can now wake the loop resting between frames.
        host.MainThreadQueue.WhenPosted = Sdl.Wake;
        var size = (options.Width, options.Height);
        if (options.RememberWindow)
        {
            (placement, placementProblem) = (prelude.Placement, prelude.PlacementProblem);
            usable = Sdl.UsableDisplayBounds();
            var room = usable is { } bounds ? (bounds.Width, bounds.Height) : ((int, int)?)null;
            size = placement is { } kept ? WindowPlacement.Fit((kept.Width, kept.Height), room) : WindowPlacement.FirstWindow(room, size);
        }

        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = size.Width,
            PreferredBackBufferHeight = size.Height,
            SynchronizeWithVerticalRetrace = options.VSync,
            HardwareModeSwitch = false,
        };

        // Every frame shown covers all of the back buffer with the kept frame, so going back to it need not clear it.
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        windowedSize = new Point(size.Width, size.Height);

        // The frames are paced here rather than by the framework's fixed step, which waits for each frame with
        // millisecond sleeps and then spins for the last ones: the loop sleeps until the next frame's deadline
        // (or until input comes), also where vsync does nothing (virtual displays). Each frame runs with the
        // time that really passed.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Cratewise";

        // Making the GL context comes next; a frame here keeps the engine's clock in steps it takes whole.
        RunEngineFrame();
    }

    /// <summary>
    /// Sets what native libraries read from the environment as the window is made: the software rasterizer's worker
    /// count, for the size the window will start at (its last one, when it is remembered). The C library's
    /// environment is not safe to change while another thread reads it (the runtime's pool threads read the
    /// locale through it), so this is the first thing the process does, before it starts any thread.
    /// </summary>
    public static void PrepareNativeEnvironment(DesktopOptions options)
    {
        var kept = options.RememberWindow ? WindowPlacement.Read(options.Engine.UserDataDirectory, out _) : null;
        var (width, height) = kept is { } last ? (last.Width, last.Height) : (options.Width, options.Height);
        SoftwareRasterizerThreads.Limit(width, height, options.Fullscreen || kept is { Fullscreen: true }, DiagnosticSwitches.Current.SoftwareRasterizerThreads);
    }

    /// <summary>What <see cref="BeforeTheWindow"/> made for the window to take on.</summary>
    private sealed record Prelude(StartupWork Startup, DesktopPlatform Platform, GameHost Host, Stopwatch Clock, TimeSpan LastFrame, WindowPlacement? Placement, string? PlacementProblem);

    /// <summary>
    /// What comes before the base class makes the window and with it the process's first GL context: the window's
    /// last size and place, the start-up work, and the engine with its first scene. Its first frame starts the scene's components; when they asked
    /// for files (the loading scene reads its ad configuration), the reads are waited for, a little, and taken up
    /// by a second frame, so that what the scene does next (the loading fill) runs while the window is being made
    /// rather than after it.
    /// </summary>
    private static Prelude BeforeTheWindow(DesktopOptions options)
    {
        var clock = Stopwatch.StartNew();

        // SDL grabs the pointer at every press to follow drags past the window's edge, with a round trip to the
        // X server each time; under a stream of clicks those round trips held the loop for tens of seconds. The
        // game's clicks end on release over what was pressed and never need the pointer outside the window.
        Sdl.SetHint("SDL_MOUSE_AUTO_CAPTURE", "0");
        var (kept, problem) = options.RememberWindow ? (WindowPlacement.Read(options.Engine.UserDataDirectory, out var why), why) : (null, null);
        var (width, height) = kept is { } last ? (last.Width, last.Height) : (options.Width, options.Height);
        var startup = new StartupWork(options);

        // Nothing before the window draws or lays text out, so the size it is asked for stands in for its own.
        var platform = new DesktopPlatform(startup.Audio, (width, height));
        var host = new GameHost(options.Engine, platform);
        if (!host.LoadFirstScene(options.FirstScene))
        {
            Log.Error("the first scene cannot be loaded: " + options.FirstScene);
        }

        host.RunFrame(0);
        var first = clock.Elapsed;
        host.WaitForAnnouncedWork(ReadsBeforeTheWindow);
        host.RunFrame((clock.Elapsed - first).TotalSeconds);

        return new Prelude(startup, platform, host, clock, clock.Elapsed, kept, problem);
    }

    private enum WindowMode
    {
        Windowed,
        Fullscreen,
        BorderlessFullscreen,
    }

    /// <summary>The engine host; its first frames run before the window is made.</summary>
    public GameHost Host => host;

    /// <summary>
    /// Asks the game to close as its window's close button does, from any thread (a signal handler): the frame
    /// under way is finished, then the loop ends. <paramref name="reason"/> goes into the log.
    /// </summary>
    public void RequestClose(string reason) => closeRequest = reason;

    /// <summary>
    /// Asks for the window to be brought to the front (restored when minimised) at the next frame, from any thread:
    /// another copy was started on the same data folder and hands over to this one.
    /// </summary>
    public void BringToFront()
    {
        frontRequest = true;
        Sdl.Wake();
    }

    protected override void Initialize()
    {
        base.Initialize();
        native = new NativeWindow(Window.Handle);
        Window.ClientSizeChanged += (_, _) => sizeMayHaveChanged = true;
        exposeWatch = Sdl.WatchExposures(RedrawSoon);
        Platform.DesktopShell.UseClipboard(Sdl.ClipboardText, Sdl.SetClipboardText);
        Window.FileDrop += (_, e) =>
        {
            foreach (var file in e.Files)
            {
                host.MainThreadQueue.Post(() => Platform.DesktopShell.ReportDrop(file));
            }
        };

        // Key events, not polled state: a tap shorter than a frame still counts, and Alt is read as the key goes
        // down (by the next frame a quick Alt+Enter may be released already). A held key's auto-repeat is no press:
        // holding F11 or F12 switches or shoots once.
        Window.KeyUp += (_, e) => windowKeyPresses.Up(e.Key);
        Window.KeyDown += (_, e) =>
        {
            if ((e.Key is Keys.F11 or Keys.F12 or Keys.Enter) && windowKeyPresses.Down(e.Key))
            {
                var held = Keyboard.GetState();
                windowKeys.Enqueue((e.Key, held.IsKeyDown(Keys.LeftAlt) || held.IsKeyDown(Keys.RightAlt)));
            }
        };
        renderer = new MonoGameRenderer(GraphicsDevice, startup.TakeFont, startup.TakePicture);
        capture = platform.Frames;
        composed = new ComposedFrame(GraphicsDevice);
        if (KeptBackBuffer.Describe() is { } gl)
        {
            backBufferKept = KeptBackBuffer.Holds(gl.Renderer, gl.VideoDriver) && !DiagnosticSwitches.Current.KeptFrame;
            Log.Info($"GL renderer {gl.Renderer} on {gl.VideoDriver}: " + (backBufferKept ? "frames are drawn into the back buffer where they changed" : "frames are drawn into a kept frame where they changed and copied whole"));
        }

        GraphicsDevice.DeviceReset += (_, _) => backBufferLost = true;
        var input = new MonoGameInput(Window, () => renderer.Viewport, () => IsActive);
        recorder = new RecordingRenderer(renderer);
        platform.Attach(recorder, input, () => (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight));
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"window {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight}, audio {(platform.Sound.Available ? "on" : "off")}"));
        Sdl.SetMinimumSize(Window.Handle, WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (placementProblem is not null)
        {
            Log.Info("the window's last size and place cannot be read, the window starts as on a first run: " + placementProblem);
        }

        if (placement is { } kept && usable is { } room && kept.LiesOn(room))
        {
            askedPosition = lastAskedPosition = new Point(kept.X, kept.Y);
            positionDeadline = clock.Elapsed + PositionSettles;
            Window.Position = lastAskedPosition;
            windowedPosition = lastAskedPosition;
        }

        if (askedPosition is null)
        {
            windowedPosition = Window.Position;
        }

        if (placement is { Maximized: true, Fullscreen: false } && !options.Fullscreen)
        {
            Sdl.Maximize(Window.Handle);
        }

        if (options.Fullscreen || placement is { Fullscreen: true })
        {
            EnterFullscreen();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Platform.DesktopShell.ReportClosing();
        KeepPlacement();
        base.OnExiting(sender, args);
    }

    /// <summary>Moves a window whose bottom or right edge runs past the usable display back onto it, a few times after start.</summary>
    private void KeepOnScreen()
    {
        if (placementChecks <= 0 || !options.RememberWindow || usable is not { } room || mode != WindowMode.Windowed || switchingTo is not null)
        {
            return;
        }

        placementChecks--;
        if (Sdl.IsMaximized(Window.Handle) || askedPosition is not null)
        {
            return;
        }

        var bounds = Window.ClientBounds;
        var dx = Math.Min(0, room.X + room.Width - bounds.Right);
        var dy = Math.Min(0, room.Y + room.Height - bounds.Bottom);
        if (dx == 0 && dy == 0)
        {
            return;
        }

        var at = Window.Position;
        Window.Position = new Point(Math.Max(room.X, at.X + dx), Math.Max(room.Y, at.Y + dy));
        sizeMayHaveChanged = true;
    }

    /// <summary>
    /// Brings a window put back where it was left to that place once the windowing system has placed it: each
    /// look in the first seconds that finds it elsewhere asks again, by as much as it was off.
    /// </summary>
    private void CorrectPosition()
    {
        if (askedPosition is not { } asked || mode != WindowMode.Windowed || switchingTo is not null)
        {
            return;
        }

        var actual = Window.Position;
        if (clock.Elapsed > positionDeadline || positionCorrections <= 0)
        {
            askedPosition = null;
            return;
        }

        if (actual == asked || Sdl.IsMaximized(Window.Handle))
        {
            return;
        }

        // The first request may have placed the frame rather than the client area (made before the frame was
        // there); asked again, the place usually holds. Where it still does not, the next asks make up the difference.
        lastAskedPosition = positionCorrections == 3 ? asked : new Point(lastAskedPosition.X + asked.X - actual.X, lastAskedPosition.Y + asked.Y - actual.Y);
        positionCorrections--;
        Window.Position = lastAskedPosition;
        sizeMayHaveChanged = true;
    }

    /// <summary>Writes the window's size, place and mode to the data folder, when it is remembered.</summary>
    private void KeepPlacement()
    {
        if (!options.RememberWindow)
        {
            return;
        }

        var windowed = mode == WindowMode.Windowed && switchingTo is null;
        var maximized = windowed && Sdl.IsMaximized(Window.Handle);
        if (windowed && !maximized)
        {
            NoteWindowedPlacement();
        }

        try
        {
            new WindowPlacement(windowedSize.X, windowedSize.Y, windowedPosition.X, windowedPosition.Y, !windowed, maximized).Write(options.Engine.UserDataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("the window's size and place cannot be kept: " + e.Message);
        }
    }

    /// <summary>The size and place of the window while it is neither maximised nor fullscreen, which is what comes back.</summary>
    private void NoteWindowedPlacement()
    {
        windowedSize = ClientSize() ?? windowedSize;
        windowedPosition = Window.Position;
    }

    protected override void Update(GameTime gameTime)
    {
        if (closeRequest is { } reason)
        {
            closeRequest = null;
            Log.Info("closing: " + reason);
            Exit();
            return;
        }

        if (frontRequest)
        {
            frontRequest = false;
            Log.Info("brought to the front: another copy was started on this data folder");
            Sdl.BringToFront(Window.Handle);
        }

        pacer.Started(clock.Elapsed);
        if (trimHeapAt is { } due && clock.Elapsed >= due)
        {
            trimHeapAt = null;
            LibC.TrimHeap();
        }

        HandleWindowKeys();
        FollowWindow();
        RunEngineFrame();
        if (host.QuitRequested)
        {
            Exit();
        }

        // After a load the C heap also holds what the driver and the decoders freed (texture copies, pixel
        // buffers); the quiet second that compacts the managed heap gives those pages back too.
        if (compaction.AfterFrame(clock.Elapsed))
        {
            LibC.TrimHeap();
        }

        base.Update(gameTime);
    }

    /// <summary>Runs one engine frame with the real time since the last one.</summary>
    private void RunEngineFrame()
    {
        var now = clock.Elapsed;
        host.RunFrame((now - lastFrameAt).TotalSeconds);
        lastFrameAt = now;
    }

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

        // A scene's first frame has made the textures of its pictures, and what they were decoded into is garbage
        // now (the start-up work's too, after the first frame): it is collected at once rather than at the first
        // quiet second, while the pages it took are still the process's largest share.
        if (host.ScenesLoaded != scenesCompacted)
        {
            scenesCompacted = host.ScenesLoaded;
            compaction.Now();
            LibC.TrimHeap();
        }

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

    /// <summary>Sleeps until the next frame is due, or until input or work for the main thread is queued (then the frame runs at once to answer it).</summary>
    private void RestUntilNextFrame()
    {
        var (sleepUntil, waitUntil) = pacer.Rest(clock.Elapsed);
        SleepFor(sleepUntil - clock.Elapsed);
        var wait = Milliseconds(waitUntil - clock.Elapsed);
        if (wait > 0 && !Sdl.WaitForEvent(wait))
        {
            Thread.Sleep(wait);
        }

        static void SleepFor(TimeSpan time)
        {
            if (Milliseconds(time) is > 0 and var ms)
            {
                Thread.Sleep(ms);
            }
        }

        // Rounded up: a wait that ends a little before the deadline would leave the frame to start early.
        static int Milliseconds(TimeSpan time) => time <= TimeSpan.Zero ? 0 : (int)Math.Ceiling(time.TotalMilliseconds);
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

    private void HandleWindowKeys()
    {
        windowKeyPresses.Keep(Keyboard.GetState().IsKeyDown);

        // However fast the presses come: one fullscreen change a frame (each resets the graphics device) and a few
        // pictures a second; the others are left out and counted.
        var switched = false;
        while (windowKeys.TryDequeue(out var pressed))
        {
            var (key, alt) = pressed;
            if (key == Keys.F11 || (key == Keys.Enter && alt))
            {
                if (switched)
                {
                    windowKeysLeftOut++;
                    continue;
                }

                switched = true;
                ToggleFullscreen();
            }
            else if (key == Keys.F12)
            {
                if (clock.Elapsed < nextScreenshotAt)
                {
                    windowKeysLeftOut++;
                    continue;
                }

                nextScreenshotAt = clock.Elapsed + ScreenshotInterval;
                SaveScreenshot();
            }
        }

        if (windowKeysLeftOut > 0 && clock.Elapsed >= nextLeftOutReport)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{windowKeysLeftOut} presses of F11, Alt+Enter or F12 left out: they came faster than one fullscreen change a frame and {1 / ScreenshotInterval.TotalSeconds:0} screenshots a second"));
            windowKeysLeftOut = 0;
            nextLeftOutReport = clock.Elapsed + TimeSpan.FromSeconds(1);
        }
    }

    private void ToggleFullscreen()
    {
        var target = switchingTo ?? mode;
        if (target == WindowMode.Windowed)
        {
            EnterFullscreen();
        }
        else
        {
            LeaveFullscreen();
        }
    }

    private void EnterFullscreen()
    {
        if (mode == WindowMode.Windowed && switchingTo is null && !Sdl.IsMaximized(Window.Handle))
        {
            NoteWindowedPlacement();
        }

        if (native?.HasWindowManager() == false)
        {
            Log.Info("no window manager to make the window fullscreen; covering the display with a borderless window instead");
            CoverDisplayWithBorderlessWindow();
            return;
        }

        var display = DisplaySize();
        graphics.PreferredBackBufferWidth = display.X;
        graphics.PreferredBackBufferHeight = display.Y;
        graphics.IsFullScreen = true;
        graphics.ApplyChanges();
        BeginSwitch(WindowMode.Fullscreen);
    }

    private void LeaveFullscreen()
    {
        graphics.IsFullScreen = false;
        Window.IsBorderless = false;
        graphics.PreferredBackBufferWidth = windowedSize.X;
        graphics.PreferredBackBufferHeight = windowedSize.Y;
        graphics.ApplyChanges();
        Window.Position = windowedPosition;
        BeginSwitch(WindowMode.Windowed);
    }

    private void CoverDisplayWithBorderlessWindow()
    {
        // Where no window manager takes the fullscreen request, a window without decorations that covers the
        // display looks the same to the player.
        var display = DisplaySize();
        graphics.IsFullScreen = false;
        Window.IsBorderless = true;
        graphics.PreferredBackBufferWidth = display.X;
        graphics.PreferredBackBufferHeight = display.Y;
        graphics.ApplyChanges();
        Window.Position = Point.Zero;
        BeginSwitch(WindowMode.BorderlessFullscreen);
    }

    private void BeginSwitch(WindowMode target)
    {
        switchingTo = target;
        switchUntil = clock.Elapsed + SwitchPatience;
        sizeMayHaveChanged = true;
    }

    /// <summary>Keeps the back buffer at the window's real client size and follows a mode switch to its outcome.</summary>
    private void FollowWindow()
    {
        if (switchingTo is null && !sizeMayHaveChanged && clock.Elapsed < nextSizeCheck)
        {
            return;
        }

        sizeMayHaveChanged = false;
        nextSizeCheck = clock.Elapsed + SizeCheckInterval;
        CorrectPosition();
        KeepOnScreen();
        if (mode == WindowMode.Windowed && switchingTo is null && placementChecks <= 0 && askedPosition is null && !Sdl.IsMaximized(Window.Handle))
        {
            NoteWindowedPlacement();
        }

        if (ClientSize() is not { } size)
        {
            return;
        }

        if (size != lastClientSize)
        {
            lastClientSize = size;
            RedrawSoon();
            TrimHeapLater();
        }

        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != size.X || pp.BackBufferHeight != size.Y)
        {
            graphics.PreferredBackBufferWidth = size.X;
            graphics.PreferredBackBufferHeight = size.Y;
            graphics.ApplyChanges();
            RedrawSoon();
            TrimHeapLater();
        }

        if (switchingTo is not { } target)
        {
            return;
        }

        var display = DisplaySize();
        var fills = size.X >= display.X && size.Y >= display.Y;
        var late = clock.Elapsed >= switchUntil;
        switch (target)
        {
            case WindowMode.Fullscreen when fills:
                EndSwitch(WindowMode.Fullscreen, $"fullscreen on ({size.X}x{size.Y})");
                break;
            case WindowMode.Fullscreen when late:
                Log.Info("the windowing system did not make the window fullscreen; covering the display with a borderless window instead");
                CoverDisplayWithBorderlessWindow();
                break;
            case WindowMode.BorderlessFullscreen when fills:
                EndSwitch(WindowMode.BorderlessFullscreen, $"fullscreen on ({size.X}x{size.Y}, borderless window)");
                break;
            case WindowMode.BorderlessFullscreen when late:
                LeaveFullscreen();
                switchingTo = null;
                mode = WindowMode.Windowed;
                Log.Warning($"fullscreen is not available here: the window stays at {windowedSize.X}x{windowedSize.Y}");
                break;
            case WindowMode.Windowed when size == windowedSize || late:
                EndSwitch(WindowMode.Windowed, $"fullscreen off ({size.X}x{size.Y})");
                break;
        }
    }

    private void EndSwitch(WindowMode reached, string message)
    {
        mode = reached;
        switchingTo = null;
        RedrawSoon();
        Log.Info(message);
    }

    private void TrimHeapLater() => trimHeapAt = clock.Elapsed + TrimHeapAfterChange;

    private void RedrawSoon() => Interlocked.Exchange(ref redrawUntilTicks, (clock.Elapsed + RedrawAfterChange).Ticks);

    private Point? ClientSize()
    {
        var size = native?.ClientSize();
        if (size is not { } s)
        {
            var bounds = Window.ClientBounds;
            s = (bounds.Width, bounds.Height);
        }

        return s.Width > 0 && s.Height > 0 ? new Point(s.Width, s.Height) : null;
    }

    private static Point DisplaySize()
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return new Point(display.Width, display.Height);
    }

    private void SaveScreenshot()
    {
        // The same capture as the game's own screenshot tool: the next free number, never replacing a picture.
        try
        {
            Engine.Platform.ScreenCapture.CaptureNumbered(Path.Combine(options.Engine.UserDataDirectory, "Screenshots"), "cratewise-*.jpg", n => string.Create(CultureInfo.InvariantCulture, $"cratewise-{n:D3}.jpg"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("screenshot folder cannot be made: " + e.Message);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            host.Dispose();
            renderer?.Dispose();
            platform.Dispose();
            composed?.Dispose();
            native?.Dispose();
            GC.KeepAlive(exposeWatch);
        }

        base.Dispose(disposing);
    }
}
