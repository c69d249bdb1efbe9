using Ad.Tool;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Routines;

/// <summary>
/// The ad framework's registry of running routines by name (the ad units' retry waits, "key_Wait").
/// Like <see cref="CoroutinesController"/>, except that a forced open logs how many routines it replaces and
/// a close without a handle is ignored. Its host, "CoroutinesManager", does not survive scene loads.
/// </summary>
public class CoroutinesManager : SingletonMono<CoroutinesManager>
{
    private readonly NamedRoutines dictIenumerator = new();

    /// <summary>
    /// Starts <paramref name="funk"/> and files its handle under <paramref name="name"/>; with
    /// <paramref name="isForce"/> every routine filed under the name is stopped first, and their number is logged.
    /// </summary>
    public RoutineHandle Open(string name, IEnumerator<Wait?> funk, bool isForce = false) =>
        dictIenumerator.Open(this, name, funk, isForce, count => Log.Info("Count" + count));

    /// <summary>Stops <paramref name="funk"/> and unfiles it, if it is filed under <paramref name="name"/>; none is ignored.</summary>
    public void Close(string name, RoutineHandle? funk)
    {
        if (funk is not null)
        {
            dictIenumerator.Close(this, name, funk);
        }
    }

    /// <summary>The handles filed under <paramref name="name"/>, or none when the name was never used.</summary>
    public List<RoutineHandle>? GetListByName(string name) => dictIenumerator.GetListByName(name);
}
