namespace Cratewise.Engine.Hosting;

/// <summary>
/// Static state outside the engine (singleton slots and the like) registers how to clear itself here;
/// every new engine clears it, so runs (and tests) never see each other's objects.
/// </summary>
public static class EngineStatics
{
    private static readonly Lock Gate = new();
    private static readonly List<Action> Resets = [];

    /// <summary>Registers a reset that runs whenever an engine starts or stops.</summary>
    public static void RegisterReset(Action reset)
    {
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    internal static void ResetAll()
    {
        Action[] all;
        lock (Gate)
        {
            all = [.. Resets];
        }

        foreach (var reset in all)
        {
            reset();
        }
    }
}
