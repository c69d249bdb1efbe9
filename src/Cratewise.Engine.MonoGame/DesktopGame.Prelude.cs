using System.Diagnostics;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.MonoGame.Native;

namespace Cratewise.Engine.MonoGame;

/// <summary>What the process does before the base class makes the window.</summary>
public sealed partial class DesktopGame
{
    // How long the first scene's first file reads are waited for before the window is made without them.
    private static readonly TimeSpan ReadsBeforeTheWindow = TimeSpan.FromMilliseconds(100);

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
}
