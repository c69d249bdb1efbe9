using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.MonoGame.Native;
using Microsoft.Xna.Framework;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Where the window is while windowed, and what brings it back: puts it at its last place at start, takes back
/// what a window manager moves it by in the first seconds, moves it onto the usable display where it runs off,
/// and writes its size, place and mode to the data folder as the game closes.
/// </summary>
internal sealed class WindowPlaceKeeper(
    GameWindow window,
    Func<TimeSpan> clock,
    Func<Point?> clientSize,
    DesktopOptions options,
    (int X, int Y, int Width, int Height)? usable,
    Action moved)
{
    private static readonly TimeSpan PositionSettles = TimeSpan.FromSeconds(5);

    // Times the window's place is checked against the usable display after it was shown: a window manager may
    // put it lower than asked (below its own title bar), so that its bottom edge runs off the screen.
    private int placementChecks = 3;

    // Where the window was put at start, and what was last asked of the windowing system to get it there: a
    // window manager that puts the client area below its title bar moves it down by the bar's height, which the
    // checks after start take back.
    private Point? askedPosition;
    private Point lastAskedPosition;
    private int positionCorrections = 3;
    private TimeSpan positionDeadline;

    /// <summary>The window's client size while it is neither maximised nor fullscreen, which is what comes back.</summary>
    public Point Size { get; private set; }

    /// <summary>The window's place while it is neither maximised nor fullscreen.</summary>
    public Point Position { get; private set; }

    /// <summary>Takes the size the window is made at, before it is shown.</summary>
    public void Made(Point size) => Size = size;

    /// <summary>Puts the shown window at its last place, where that lies on the usable display.</summary>
    public void Start(WindowPlacement? placement)
    {
        if (placement is { } kept && usable is { } room && kept.LiesOn(room))
        {
            askedPosition = lastAskedPosition = new Point(kept.X, kept.Y);
            positionDeadline = clock() + PositionSettles;
            window.Position = lastAskedPosition;
            Position = lastAskedPosition;
        }

        if (askedPosition is null)
        {
            Position = window.Position;
        }
    }

    /// <summary>Notes the window's size and place now as the windowed ones.</summary>
    public void Note()
    {
        Size = clientSize() ?? Size;
        Position = window.Position;
    }

    /// <summary>
    /// Looks at the window once more: brings it to its asked place, keeps it on the usable display, and notes a
    /// settled windowed window's size and place once those checks are done.
    /// </summary>
    public void Follow(bool settledWindowed)
    {
        CorrectPosition(settledWindowed);
        KeepOnScreen(settledWindowed);
        if (settledWindowed && placementChecks <= 0 && askedPosition is null && !Sdl.IsMaximized(window.Handle))
        {
            Note();
        }
    }

    /// <summary>Moves a window whose bottom or right edge runs past the usable display back onto it, a few times after start.</summary>
    private void KeepOnScreen(bool settledWindowed)
    {
        if (placementChecks <= 0 || !options.RememberWindow || usable is not { } room || !settledWindowed)
        {
            return;
        }

        placementChecks--;
        if (Sdl.IsMaximized(window.Handle) || askedPosition is not null)
        {
            return;
        }

        var bounds = window.ClientBounds;
        var dx = Math.Min(0, room.X + room.Width - bounds.Right);
        var dy = Math.Min(0, room.Y + room.Height - bounds.Bottom);
        if (dx == 0 && dy == 0)
        {
            return;
        }

        var at = window.Position;
        window.Position = new Point(Math.Max(room.X, at.X + dx), Math.Max(room.Y, at.Y + dy));
        moved();
    }

    /// <summary>
    /// Brings a window put back where it was left to that place once the windowing system has placed it: each
    /// look in the first seconds that finds it elsewhere asks again, by as much as it was off.
    /// </summary>
    private void CorrectPosition(bool settledWindowed)
    {
        if (askedPosition is not { } asked || !settledWindowed)
        {
            return;
        }

        var actual = window.Position;
        if (clock() > positionDeadline || positionCorrections <= 0)
        {
            askedPosition = null;
            return;
        }

        if (actual == asked || Sdl.IsMaximized(window.Handle))
        {
            return;
        }

        // The first request may have placed the frame rather than the client area (made before the frame was
        // there); asked again, the place usually holds. Where it still does not, the next asks make up the difference.
        lastAskedPosition = positionCorrections == 3 ? asked : new Point(lastAskedPosition.X + asked.X - actual.X, lastAskedPosition.Y + asked.Y - actual.Y);
        positionCorrections--;
        window.Position = lastAskedPosition;
        moved();
    }

    /// <summary>Writes the window's size, place and mode to the data folder, when it is remembered.</summary>
    public void Keep(bool settledWindowed)
    {
        if (!options.RememberWindow)
        {
            return;
        }

        var windowed = settledWindowed;
        var maximized = windowed && Sdl.IsMaximized(window.Handle);
        if (windowed && !maximized)
        {
            Note();
        }

        try
        {
            new WindowPlacement(Size.X, Size.Y, Position.X, Position.Y, !windowed, maximized).Write(options.Engine.UserDataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("the window's size and place cannot be kept: " + e.Message);
        }
    }
}
