using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;

namespace Cratewise.Engine.Resources;

/// <summary>
/// Where a game hears of a resource it needs that is missing or unreadable (a scene, a template, a picture, a
/// level file), to tell the player on screen. The engine has already logged the reason when it reports one.
/// </summary>
public static class ResourceProblems
{
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    static ResourceProblems() => EngineStatics.RegisterReset(static () =>
    {
        lock (Reported)
        {
            Reported.Clear();
        }
    });

    /// <summary>
    /// Shows a problem to the player: the broken resource (e.g. "UI/PanelLevel", "Scenes/Loading") and a short
    /// reason. The game sets it at start; it runs on the main thread between frames, once per resource.
    /// </summary>
    public static Action<string, string>? Show { get; set; }

    /// <summary>Reports <paramref name="resource"/> as broken for <paramref name="reason"/>; callable from any thread, even while drawing.</summary>
    public static void Report(string resource, string reason)
    {
        lock (Reported)
        {
            if (!Reported.Add(resource))
            {
                return;
            }
        }

        if (Show is not { } show)
        {
            return;
        }

        EngineRuntime.Current.MainThread.Post(() =>
        {
            try
            {
                show(resource, reason);
            }
            catch (Exception e)
            {
                Log.Error($"the problem with {resource} cannot be shown: {e.Message}");
            }
        });
    }
}
