/*
 * Shows a MonoGame window that does very little per frame, as a floor for measuring others. The
 * constructor stores the options and sets up the window, LoadContent creates only the resources
 * those options call for, and Draw decides what to paint by testing which of them exist. Key
 * events raise a counter that Draw reads for its colour. Draw also counts frames, and EndDraw
 * reports on them once the frame has been presented.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Microsoft.Xna.Framework.Graphics;

namespace Cratewise.EmptyApp;

/// <summary>
/// A window (540×960 unless told) with vsync and a fixed 60 Hz step that clears itself every frame. Prints the
/// time of its first presented frame, and with CRATEWISE_DRAW_EVERY_FRAME=1 the count of drawn frames, as the
/// game does. Given a picture, it also draws that over the window every frame; given a sound, it loops that.
/// Answering keys, a rectangle in its middle turns from dark to light and back at each key press.
/// </summary>
public sealed class EmptyApp : Game
{
    /// <summary>
    /// Read once at construction; only the exact value "1" turns the frame count on.
    /// </summary>
    private readonly bool reportFrames = Environment.GetEnvironmentVariable("CRATEWISE_DRAW_EVERY_FRAME") == "1";
    private readonly string? pictureFile;
    private readonly string? soundFile;
    private readonly bool answersKeys;
    private SpriteBatch? batch;
    private Texture2D? picture;
    private SoundEffect? sound;
    private SoundEffectInstance? voice;
    private Texture2D? pixel;
    private int keyPresses;
    private bool presented;
    private long framesDrawn;

    public EmptyApp(string? pictureFile = null, string? soundFile = null, int width = 540, int height = 960, bool keyResponse = false)
    {
        this.pictureFile = pictureFile;
        this.soundFile = soundFile;
        if (keyResponse)
        {
            Window.KeyDown += (_, _) => keyPresses++;
        }

        answersKeys = keyResponse;
        // The manager registers itself with the game's services, so no reference is kept, but it
        // has to exist before the game runs.
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        Window.Title = "Empty";
    }

    protected override void LoadContent()
    {
        if (pictureFile is not null || answersKeys)
        {
            batch = new SpriteBatch(GraphicsDevice);
        }

        if (answersKeys)
        {
            // One white pixel is enough: drawing stretches it to the rectangle, and tinting white
            // yields exactly the tint colour.
            pixel = new Texture2D(GraphicsDevice, 1, 1);
            pixel.SetData([Color.White]);
        }

        if (pictureFile is not null)
        {
            using var stream = File.OpenRead(pictureFile);
            picture = Texture2D.FromStream(GraphicsDevice, stream);
        }

        if (soundFile is not null)
        {
            using var stream = File.OpenRead(soundFile);
            sound = SoundEffect.FromStream(stream);
            // The instance is kept in a field because it plays on after this method returns and
            // Dispose has to release it.
            voice = sound.CreateInstance();
            voice.IsLooped = true;
            voice.Play();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(30, 42, 56));
        if (batch is not null && picture is not null)
        {
            batch.Begin();
            batch.Draw(picture, GraphicsDevice.Viewport.Bounds, Color.White);
            batch.End();
        }

        if (batch is not null && pixel is not null)
        {
            // The rectangle starts a quarter in from the left and top and takes half of each side:
            // at 540×960 it starts at (135, 240) and measures 270×480. An even number of presses,
            // zero included, gives the dark colour. Being drawn second, it covers the picture.
            var bounds = GraphicsDevice.Viewport.Bounds;
            batch.Begin();
            batch.Draw(pixel, new Rectangle(bounds.Width / 4, bounds.Height / 4, bounds.Width / 2, bounds.Height / 2), keyPresses % 2 == 0 ? new Color(40, 40, 40) : new Color(230, 230, 230));
            batch.End();
        }

        framesDrawn++;
        base.Draw(gameTime);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The instance goes before the sound it plays. Fields stay null when their option was
            // not given, hence the null checks.
            voice?.Dispose();
            sound?.Dispose();
            picture?.Dispose();
            pixel?.Dispose();
            batch?.Dispose();
        }

        base.Dispose(disposing);
    }

    protected override void EndDraw()
    {
        // The base call presents the frame, so it comes first; the time below then includes
        // presentation. It is counted from the start of the process, so runtime start-up is in it
        // too.
        base.EndDraw();
        if (!presented)
        {
            presented = true;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[Info] first frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started"));
        }

        // Draw has already counted this frame, so the first value seen here is 1 and lines appear
        // at 60, 120 and so on, about one a second at full rate.
        if (reportFrames && framesDrawn % 60 == 0)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames drawn: {framesDrawn}"));
            Console.Out.Flush();
        }
    }
}
