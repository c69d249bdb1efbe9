using Cratewise.Engine.MonoGame.Native;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// How many worker threads Mesa's software rasterizer may use. By default it starts one per core and wakes every
/// one of them for each scene it draws; the game's frames mostly redraw a few small rectangles, so on a machine
/// with many cores the waking costs far more than the drawing (with fifteen workers, about three fifths of the
/// CPU while playing went to putting them to sleep and waking them again). Two workers still split a whole-window
/// frame. A value the player set in the environment is kept; drivers other than Mesa's software rasterizer do
/// not read it.
/// </summary>
internal static class SoftwareRasterizerThreads
{
    public const string Variable = "LP_NUM_THREADS";
    public const int Workers = 2;

    /// <summary>Sets the worker count for native code where the environment does not name one. The driver reads it when the first GL context of the process is made, so this must come before the window.</summary>
    public static void Limit() => LibC.SetEnvironmentDefault(Variable, Workers.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
