using Cratewise.Engine.Components;

namespace Cratewise.Engine.Routines;

/// <summary>A started routine. It can be stopped; it is done once it ends, is stopped or its host dies.</summary>
public sealed class RoutineHandle : IAsyncOperation
{
    internal RoutineHandle(Component host, IEnumerator<Wait?> body)
    {
        Host = host;
        Body = body;
    }

    internal Component Host { get; }

    internal IEnumerator<Wait?> Body { get; }

    internal Wait? Current { get; set; }

    internal long ResumableFrom { get; set; }

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the routine was stopped rather than running to its end.</summary>
    public bool WasStopped { get; private set; }

    /// <summary>Stops the routine; nothing happens when it has already ended.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        WasStopped = true;
        Finish();
    }

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Body.Dispose();
    }
}
