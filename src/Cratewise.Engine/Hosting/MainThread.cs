namespace Cratewise.Engine.Hosting;

/// <summary>Hands work from other threads to the engine's main thread.</summary>
public static class MainThread
{
    /// <summary>The queue of the running engine; keep it to post from threads started later.</summary>
    public static MainThreadQueue Queue => EngineRuntime.Current.MainThread;

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame.</summary>
    public static void Post(Action action) => Queue.Post(action);
}
