namespace Cratewise.Engine.Diagnostics;

/// <summary>
/// The environment variables that change how the desktop game draws or what it reports, for measuring and testing
/// it; read once, when the process first asks:
/// <list type="bullet">
/// <item><c>CRATEWISE_KEPT_FRAME=1</c>: frames are drawn into a kept frame and copied whole onto the back buffer,
/// as with GPU drivers that do not keep the back buffer between frames, also where the driver keeps it.</item>
/// <item><c>CRATEWISE_REPORT_FRAMES=1</c>: each drawn frame and each step of start-up and of a level start writes
/// a line to standard output (the window benchmark reads them).</item>
/// <item><c>CRATEWISE_DRAW_EVERY_FRAME=1</c>: every frame is drawn, also when it looks like the one shown, and the
/// count of drawn frames goes to standard output.</item>
/// <item><c>CRATEWISE_LOADING_SECONDS=S</c>: for tests that are not about the loading screen, its bar fills in
/// S seconds (a positive number) rather than in its own time.</item>
/// <item><c>LP_NUM_THREADS</c>: the worker count of Mesa's software rasterizer; when it is set, the game leaves it
/// as it is rather than choosing one for its window.</item>
/// </list>
/// </summary>
public sealed record DiagnosticSwitches(bool KeptFrame, bool ReportFrames, bool DrawEveryFrame, string? SoftwareRasterizerThreads, double? LoadingSeconds = null)
{
    /// <summary>The variable that sets the software rasterizer's worker count.</summary>
    public const string SoftwareRasterizerThreadsVariable = "LP_NUM_THREADS";

    /// <summary>The switches of this process, read from its environment once.</summary>
    public static DiagnosticSwitches Current { get; } = FromEnvironment();

    /// <summary>The switches an environment sets.</summary>
    public static DiagnosticSwitches FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        return new DiagnosticSwitches(
            KeptFrame: read("CRATEWISE_KEPT_FRAME") == "1",
            ReportFrames: read("CRATEWISE_REPORT_FRAMES") == "1",
            DrawEveryFrame: read("CRATEWISE_DRAW_EVERY_FRAME") == "1",
            SoftwareRasterizerThreads: read(SoftwareRasterizerThreadsVariable),
            LoadingSeconds: double.TryParse(read("CRATEWISE_LOADING_SECONDS"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) && seconds > 0 ? seconds : null);
    }
}
