using System.Globalization;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// The desktop window: runs the engine's frames, draws the canvas letterboxed into a frame target (which also
/// serves screenshots), toggles fullscreen with F11 or Alt+Enter and saves a screenshot with F12.
/// </summary>
public sealed class DesktopGame : Game
{
    private static readonly XnaColor BarColor = new(14, 19, 26);
    private readonly DesktopOptions options;
    private readonly GraphicsDeviceManager graphics;
    private GameHost? host;
    private MonoGameRenderer? renderer;
    private RecordingRenderer? recorder;
    private readonly System.Diagnostics.Stopwatch sincePresent = new();
    private MonoGameAudio? audio;
    private FrameCapture? capture;
    private RenderTarget2D? frame;
    private SpriteBatch? present;
    private readonly System.Collections.Concurrent.ConcurrentQueue<Keys> windowKeys = new();
    private int windowedWidth;
    private int windowedHeight;

    public DesktopGame(DesktopOptions options)
    {
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = options.VSync,
            IsFullScreen = options.Fullscreen,
            HardwareModeSwitch = false,
        };
        windowedWidth = options.Width;
        windowedHeight = options.Height;

        // A fixed step lets the loop sleep between frames even where vsync does nothing (virtual displays).
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Cratewise";
    }

    /// <summary>The engine host, once the window is up.</summary>
    public GameHost? Host => host;

    protected override void Initialize()
    {
        base.Initialize();
        Window.ClientSizeChanged += (_, _) => OnResized();

        // Key events, not polled state: a tap shorter than a frame still counts.
        Window.KeyDown += (_, e) =>
        {
            if (e.Key is Keys.F11 or Keys.F12 or Keys.Enter)
            {
                windowKeys.Enqueue(e.Key);
            }
        };
        renderer = new MonoGameRenderer(GraphicsDevice);
        audio = new MonoGameAudio();
        capture = new FrameCapture();
        present = new SpriteBatch(GraphicsDevice);
        var input = new MonoGameInput(Window, () => renderer.Viewport, () => IsActive);
        recorder = new RecordingRenderer(renderer);
        var platform = new DesktopPlatform(recorder, input, audio, capture, () => (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight));
        host = new GameHost(options.Engine, platform);
        if (options.IconFile is { } icon)
        {
            WindowIcon.Apply(Window.Handle, icon);
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"window {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight}, audio {(audio.Available ? "on" : "off")}"));
        if (!host.LoadFirstScene(options.FirstScene))
        {
            Log.Error("the first scene cannot be loaded: " + options.FirstScene);
        }
    }

    protected override void Update(GameTime gameTime)
    {
        HandleWindowKeys();
        host?.RunFrame(gameTime.ElapsedGameTime.TotalSeconds);
        base.Update(gameTime);
    }

    protected override bool BeginDraw()
    {
        // The engine's frame is recorded first; a frame that looks like the one on screen is not drawn again,
        // which keeps an idle game cheap. The screen is still refreshed a few times a second.
        if (host is null || renderer is null || recorder is null || capture is null)
        {
            return false;
        }

        var pp = GraphicsDevice.PresentationParameters;
        renderer.Viewport = CanvasViewport.For(Math.Max(1, pp.BackBufferWidth), Math.Max(1, pp.BackBufferHeight));
        recorder.Begin();
        host.Draw();
        var stale = !sincePresent.IsRunning || sincePresent.ElapsedMilliseconds > 500;
        if (recorder.SameAsShown && !capture.HasPending && !stale && frame is not null && frame.Width == pp.BackBufferWidth && frame.Height == pp.BackBufferHeight)
        {
            return false;
        }

        sincePresent.Restart();
        return base.BeginDraw();
    }

    protected override void Draw(GameTime gameTime)
    {
        if (host is null || renderer is null || recorder is null || present is null || capture is null)
        {
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        var width = Math.Max(1, pp.BackBufferWidth);
        var height = Math.Max(1, pp.BackBufferHeight);
        if (frame is null || frame.Width != width || frame.Height != height)
        {
            frame?.Dispose();
            frame = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }

        GraphicsDevice.SetRenderTarget(frame);
        GraphicsDevice.Clear(BarColor);
        renderer.Begin();
        recorder.Replay();
        renderer.DrawBars(BarColor);
        renderer.End();
        GraphicsDevice.SetRenderTarget(null);
        capture.Serve(frame);

        GraphicsDevice.Clear(BarColor);
        present.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
        present.Draw(frame, Vector2.Zero, XnaColor.White);
        present.End();
        base.Draw(gameTime);
    }

    private void HandleWindowKeys()
    {
        var held = Keyboard.GetState();
        var alt = held.IsKeyDown(Keys.LeftAlt) || held.IsKeyDown(Keys.RightAlt);
        while (windowKeys.TryDequeue(out var key))
        {
            if (key == Keys.F11 || (key == Keys.Enter && alt))
            {
                ToggleFullscreen();
            }
            else if (key == Keys.F12)
            {
                SaveScreenshot();
            }
        }
    }

    private void ToggleFullscreen()
    {
        if (!graphics.IsFullScreen)
        {
            windowedWidth = Window.ClientBounds.Width;
            windowedHeight = Window.ClientBounds.Height;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowedWidth;
            graphics.PreferredBackBufferHeight = windowedHeight;
        }

        graphics.ApplyChanges();
        Log.Info(graphics.IsFullScreen ? "fullscreen on" : "fullscreen off");
    }

    private void OnResized()
    {
        var bounds = Window.ClientBounds;
        if (graphics.IsFullScreen || bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        if (graphics.PreferredBackBufferWidth != bounds.Width || graphics.PreferredBackBufferHeight != bounds.Height)
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
        }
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
            host?.Dispose();
            renderer?.Dispose();
            audio?.Dispose();
            frame?.Dispose();
            present?.Dispose();
        }

        base.Dispose(disposing);
    }
}
