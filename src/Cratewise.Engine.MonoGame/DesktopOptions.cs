using Cratewise.Engine.Hosting;

namespace Cratewise.Engine.MonoGame;

/// <summary>How the desktop window starts.</summary>
public sealed class DesktopOptions
{
    public required EngineOptions Engine { get; init; }

    /// <summary>The scene loaded first.</summary>
    public required string FirstScene { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Fullscreen { get; init; }

    /// <summary>
    /// Starts the window as it was left (size, position, fullscreen, from the data folder) and keeps it there when
    /// the game ends; <see cref="Width"/> and <see cref="Height"/> are then only the size of a first run. A first
    /// window is made to fit the display. Off when the size or fullscreen was asked for.
    /// </summary>
    public bool RememberWindow { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Draws every frame even when it looks like the one on screen (for measuring drawing); the count of drawn frames goes to standard output.</summary>
    public bool DrawEveryFrame { get; init; }
}
