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

    // An ended routine lets go of its iterator and its wait, so a handle kept in a list afterwards does not keep
    // alive what the routine captured (a read's text, a closed panel's callback).
    private static readonly IEnumerator<Wait?> Ended = Enumerable.Empty<Wait?>().GetEnumerator();

    internal IEnumerator<Wait?> Body { get; private set; }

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
        var body = Body;
        Body = Ended;
        Current = null;
        body.Dispose();
    }
}
