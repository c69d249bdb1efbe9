using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.MonoGame.Native;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// The window's way between windowed and fullscreen: asks the windowing system for fullscreen, follows the
/// window's real size to see whether it got there, and where it does not (no window manager, or none that takes
/// the request in time) covers the display with a borderless window instead, or stays windowed with a warning.
/// </summary>
internal sealed class FullscreenSwitch(
    GraphicsDeviceManager graphics,
    GameWindow window,
    Func<TimeSpan> clock,
    Func<bool?> hasWindowManager,
    WindowPlaceKeeper windowed,
    Action switchBegun,
    Action switchEnded)
{
    private static readonly TimeSpan SwitchPatience = TimeSpan.FromSeconds(1.5);
    private WindowMode mode = WindowMode.Windowed;
    private WindowMode? switchingTo;
    private TimeSpan switchUntil;

    private enum WindowMode
    {
        Windowed,
        Fullscreen,
        BorderlessFullscreen,
    }

    /// <summary>Whether a switch is under way, its outcome not seen yet.</summary>
    public bool Switching => switchingTo is not null;

    /// <summary>Whether the window is windowed and no switch is under way.</summary>
    public bool SettledWindowed => mode == WindowMode.Windowed && switchingTo is null;

    public void Toggle()
    {
        var target = switchingTo ?? mode;
        if (target == WindowMode.Windowed)
        {
            Enter();
        }
        else
        {
            Leave();
        }
    }

    public void Enter()
    {
        if (SettledWindowed && !Sdl.IsMaximized(window.Handle))
        {
            windowed.Note();
        }

        if (hasWindowManager() == false)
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

    private void Leave()
    {
        graphics.IsFullScreen = false;
        window.IsBorderless = false;
        graphics.PreferredBackBufferWidth = windowed.Size.X;
        graphics.PreferredBackBufferHeight = windowed.Size.Y;
        graphics.ApplyChanges();
        window.Position = windowed.Position;
        BeginSwitch(WindowMode.Windowed);
    }

    private void CoverDisplayWithBorderlessWindow()
    {
        // Where no window manager takes the fullscreen request, a window without decorations that covers the
        // display looks the same to the player.
        var display = DisplaySize();
        graphics.IsFullScreen = false;
        window.IsBorderless = true;
        graphics.PreferredBackBufferWidth = display.X;
        graphics.PreferredBackBufferHeight = display.Y;
        graphics.ApplyChanges();
        window.Position = Point.Zero;
        BeginSwitch(WindowMode.BorderlessFullscreen);
    }

    private void BeginSwitch(WindowMode target)
    {
        switchingTo = target;
        switchUntil = clock() + SwitchPatience;
        switchBegun();
    }

    /// <summary>Follows a switch under way to its outcome, given the window's client size now.</summary>
    public void Follow(Point size)
    {
        if (switchingTo is not { } target)
        {
            return;
        }

        var display = DisplaySize();
        var fills = size.X >= display.X && size.Y >= display.Y;
        var late = clock() >= switchUntil;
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
                Leave();
                switchingTo = null;
                mode = WindowMode.Windowed;
                Log.Warning($"fullscreen is not available here: the window stays at {windowed.Size.X}x{windowed.Size.Y}");
                break;
            case WindowMode.Windowed when size == windowed.Size || late:
                EndSwitch(WindowMode.Windowed, $"fullscreen off ({size.X}x{size.Y})");
                break;
        }
    }

    private void EndSwitch(WindowMode reached, string message)
    {
        mode = reached;
        switchingTo = null;
        switchEnded();
        Log.Info(message);
    }

    private static Point DisplaySize()
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return new Point(display.Width, display.Height);
    }
}
