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
    private readonly Dictionary<string, List<RoutineHandle>> dictIenumerator = [];

    /// <summary>
    /// Starts <paramref name="funk"/> and files its handle under <paramref name="name"/>; with
    /// <paramref name="isForce"/> every routine filed under the name is stopped first.
    /// </summary>
    public RoutineHandle Open(string name, IEnumerator<Wait?> funk, bool isForce = false)
    {
        if (dictIenumerator.TryGetValue(name, out var list) && isForce)
        {
            Log.Info("Count" + list.Count);
            foreach (var handle in list)
            {
                StopRoutine(handle);
            }

            list = [];
            dictIenumerator[name] = list;
        }

        if (list is null)
        {
            list = [];
            dictIenumerator[name] = list;
        }

        var started = StartRoutine(funk);
        list.Add(started);
        return started;
    }

    /// <summary>Stops <paramref name="funk"/> and unfiles it, if it is filed under <paramref name="name"/>.</summary>
    public void Close(string name, RoutineHandle? funk)
    {
        if (funk is null)
        {
            return;
        }

        if (dictIenumerator.TryGetValue(name, out var list) && list.Contains(funk))
        {
            StopRoutine(funk);
            list.Remove(funk);
        }
    }

    /// <summary>The handles filed under <paramref name="name"/>, or none when the name was never used.</summary>
    public List<RoutineHandle>? GetListByName(string name) => dictIenumerator.GetValueOrDefault(name);
}
