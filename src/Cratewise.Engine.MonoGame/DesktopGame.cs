using System.Diagnostics;
using System.Globalization;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.MonoGame.Native;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// The desktop window: runs the engine's frames and draws the canvas letterboxed into a kept frame of the
/// back buffer's size (which always has the window's real client size), again only where it changed, and copies
/// that into the back buffer; toggles fullscreen with F11 or Alt+Enter and saves a screenshot with F12 (read
/// back from the kept frame).
/// </summary>
public sealed partial class DesktopGame : Game
{
    private readonly DesktopOptions options;
    private readonly StartupWork startup;
    private readonly GraphicsDeviceManager graphics;
    private readonly WindowKeys windowKeys;
    private readonly Stopwatch clock;
    private readonly MemoryHousekeeping memory = new();
    private readonly DesktopPlatform platform;
    private readonly GameHost host;
    private readonly WindowPlaceKeeper windowed;
    private readonly FullscreenSwitch fullscreen;
    private TimeSpan lastFrameAt;
    private NativeWindow? native;
    private Sdl.EventFilter? exposeWatch;
    private readonly WindowPlacement? placement;
    private readonly string? placementProblem;
    private volatile string? closeRequest;
    private volatile bool frontRequest;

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
        (int X, int Y, int Width, int Height)? usable = null;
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
        windowed = new WindowPlaceKeeper(Window, () => clock.Elapsed, ClientSize, options, usable, () => sizeMayHaveChanged = true);
        windowed.Made(new Point(size.Width, size.Height));
        fullscreen = new FullscreenSwitch(graphics, Window, () => clock.Elapsed, () => native?.HasWindowManager(), windowed, () => sizeMayHaveChanged = true, RedrawSoon);
        windowKeys = new WindowKeys(() => clock.Elapsed, fullscreen.Toggle, SaveScreenshot);

        // The frames are paced here rather than by the framework's fixed step (see RestUntilNextFrame). Each
        // frame runs with the time that really passed.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Cratewise";

        // Making the GL context comes next; a frame here keeps the engine's clock in steps it takes whole.
        RunEngineFrame();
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

        Window.KeyUp += (_, e) => windowKeys.Up(e.Key);
        Window.KeyDown += (_, e) => windowKeys.Down(e.Key);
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

        windowed.Start(placement);
        if (placement is { Maximized: true, Fullscreen: false } && !options.Fullscreen)
        {
            Sdl.Maximize(Window.Handle);
        }

        if (options.Fullscreen || placement is { Fullscreen: true })
        {
            fullscreen.Enter();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Platform.DesktopShell.ReportClosing();
        windowed.Keep(fullscreen.SettledWindowed);
        base.OnExiting(sender, args);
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
        memory.BeforeFrame(clock.Elapsed);
        windowKeys.Handle();
        FollowWindow();
        RunEngineFrame();
        if (host.QuitRequested)
        {
            Exit();
        }

        memory.AfterFrame(clock.Elapsed);
        base.Update(gameTime);
    }

    /// <summary>Runs one engine frame with the real time since the last one.</summary>
    private void RunEngineFrame()
    {
        var now = clock.Elapsed;
        host.RunFrame((now - lastFrameAt).TotalSeconds);
        lastFrameAt = now;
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
