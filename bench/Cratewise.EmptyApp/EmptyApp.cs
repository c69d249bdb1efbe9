using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Cratewise.EmptyApp;

/// <summary>
/// A 540×960 window with vsync and a fixed 60 Hz step that clears itself every frame. Prints the time of its
/// first presented frame, and with CRATEWISE_DRAW_EVERY_FRAME=1 the count of drawn frames, as the game does.
/// </summary>
public sealed class EmptyApp : Game
{
    private readonly bool reportFrames = Environment.GetEnvironmentVariable("CRATEWISE_DRAW_EVERY_FRAME") == "1";
    private bool presented;
    private long framesDrawn;

    public EmptyApp()
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        Window.Title = "Empty";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(30, 42, 56));
        framesDrawn++;
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!presented)
        {
            presented = true;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[Info] first frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started"));
        }

        if (reportFrames && framesDrawn % 60 == 0)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames drawn: {framesDrawn}"));
            Console.Out.Flush();
        }
    }
}
