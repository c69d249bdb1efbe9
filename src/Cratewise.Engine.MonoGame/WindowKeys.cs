using System.Collections.Concurrent;
using System.Globalization;
using Cratewise.Engine.Diagnostics;
using Microsoft.Xna.Framework.Input;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// The window's own keys: F11 or Alt+Enter switches fullscreen, F12 saves a screenshot. Taken from key events,
/// not polled state: a tap shorter than a frame still counts, and Alt is read as the key goes down (by the next
/// frame a quick Alt+Enter may be released already). A held key's auto-repeat is no press: holding F11 or F12
/// switches or shoots once.
/// </summary>
internal sealed class WindowKeys(Func<TimeSpan> clock, Action toggleFullscreen, Action saveScreenshot)
{
    private static readonly TimeSpan ScreenshotInterval = TimeSpan.FromSeconds(0.5);
    private readonly ConcurrentQueue<(Keys Key, bool Alt)> pressed = new();
    private readonly KeyPresses<Keys> presses = new();
    private TimeSpan nextScreenshotAt;
    private TimeSpan nextLeftOutReport;
    private int leftOut;

    public void Down(Keys key)
    {
        if ((key is Keys.F11 or Keys.F12 or Keys.Enter) && presses.Down(key))
        {
            var held = Keyboard.GetState();
            pressed.Enqueue((key, held.IsKeyDown(Keys.LeftAlt) || held.IsKeyDown(Keys.RightAlt)));
        }
    }

    public void Up(Keys key) => presses.Up(key);

    /// <summary>Answers the presses since the last frame.</summary>
    public void Handle()
    {
        presses.Keep(Keyboard.GetState().IsKeyDown);

        // However fast the presses come: one fullscreen change a frame (each resets the graphics device) and a few
        // pictures a second; the others are left out and counted.
        var switched = false;
        while (pressed.TryDequeue(out var press))
        {
            var (key, alt) = press;
            if (key == Keys.F11 || (key == Keys.Enter && alt))
            {
                if (switched)
                {
                    leftOut++;
                    continue;
                }

                switched = true;
                toggleFullscreen();
            }
            else if (key == Keys.F12)
            {
                if (clock() < nextScreenshotAt)
                {
                    leftOut++;
                    continue;
                }

                nextScreenshotAt = clock() + ScreenshotInterval;
                saveScreenshot();
            }
        }

        if (leftOut > 0 && clock() >= nextLeftOutReport)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{leftOut} presses of F11, Alt+Enter or F12 left out: they came faster than one fullscreen change a frame and {1 / ScreenshotInterval.TotalSeconds:0} screenshots a second"));
            leftOut = 0;
            nextLeftOutReport = clock() + TimeSpan.FromSeconds(1);
        }
    }
}
