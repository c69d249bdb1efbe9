using Cratewise.Engine.MonoGame.Native;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Frame pacing: the frames are paced here rather than by the framework's fixed step, which waits for each frame
/// with millisecond sleeps and then spins for the last ones. The loop sleeps until the next frame's deadline (or
/// until input comes), also where vsync does nothing (virtual displays).
/// </summary>
public sealed partial class DesktopGame
{
    private readonly FramePacer pacer = new(TimeSpan.FromSeconds(1.0 / 60.0));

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
}
