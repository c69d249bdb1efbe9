using System.Globalization;

namespace Cratewise.Engine.Diagnostics;

/// <summary>
/// Lines for the window benchmark, written to standard output only when the environment has
/// CRATEWISE_REPORT_FRAMES=1: when a step of start-up or of a level start happened, by engine frame. They never
/// reach the log and are not written in normal play.
/// </summary>
public static class FrameReport
{
    private static readonly object Gate = new();

    /// <summary>Whether the lines are written in this process.</summary>
    public static bool Enabled => DiagnosticSwitches.Current.ReportFrames;

    /// <summary>Writes "<paramref name="what"/> (frame N)" with the engine frame now under way, from any thread.</summary>
    public static void Line(string what)
    {
        if (!Enabled)
        {
            return;
        }

        var frame = EngineRuntime.CurrentOrNull?.Time.FrameCount ?? 0;
        lock (Gate)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what} (frame {frame})"));
            Console.Out.Flush();
        }
    }
}
