using Microsoft.Xna.Framework;

namespace Cratewise.Engine.MonoGame;

/// <summary>Following the window's real client size with the back buffer, and redrawing whole after it changed.</summary>
public sealed partial class DesktopGame
{
    // A driver may take a new drawable size some frames after the window changed (software GL reads it back
    // from the X server on its own time), so after a change every frame is drawn for a while.
    internal static readonly TimeSpan RedrawAfterChange = TimeSpan.FromSeconds(1);

    // The window is made at one size and resized before it is shown; the same holds for its first frames.
    private static readonly TimeSpan RedrawAfterStart = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan SizeCheckInterval = TimeSpan.FromMilliseconds(500);
    private TimeSpan nextSizeCheck;
    private Point lastClientSize;
    private volatile bool sizeMayHaveChanged = true;
    private long redrawUntilTicks = RedrawAfterStart.Ticks;

    /// <summary>Keeps the back buffer at the window's real client size and follows a mode switch to its outcome.</summary>
    private void FollowWindow()
    {
        if (!fullscreen.Switching && !sizeMayHaveChanged && clock.Elapsed < nextSizeCheck)
        {
            return;
        }

        sizeMayHaveChanged = false;
        nextSizeCheck = clock.Elapsed + SizeCheckInterval;
        windowed.Follow(fullscreen.SettledWindowed);
        if (ClientSize() is not { } size)
        {
            return;
        }

        if (size != lastClientSize)
        {
            lastClientSize = size;
            RedrawSoon();
            memory.SizeChanged(clock.Elapsed);
        }

        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != size.X || pp.BackBufferHeight != size.Y)
        {
            graphics.PreferredBackBufferWidth = size.X;
            graphics.PreferredBackBufferHeight = size.Y;
            graphics.ApplyChanges();
            RedrawSoon();
            memory.SizeChanged(clock.Elapsed);
        }

        fullscreen.Follow(size);
    }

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
}
