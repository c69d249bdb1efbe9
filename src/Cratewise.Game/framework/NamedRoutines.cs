using Cratewise.Engine.Components;
using Cratewise.Engine.Routines;

/// <summary>
/// Routine handles filed by a caller-chosen name, the map behind both routine registries. A name, once
/// entered, stays; handles of ended routines stay filed until a close, a forced open or the next open under the
/// same name removes them.
/// </summary>
public sealed class NamedRoutines
{
    private readonly Dictionary<string, List<RoutineHandle>> lists = [];

    /// <summary>
    /// Starts <paramref name="funk"/> on <paramref name="host"/> and files its handle under <paramref name="name"/>;
    /// with <paramref name="isForce"/> every routine filed under the name is stopped first, after
    /// <paramref name="beforeForcedStop"/> has been told how many there are.
    /// </summary>
    public RoutineHandle Open(Component host, string name, IEnumerator<Wait?> funk, bool isForce, Action<int>? beforeForcedStop = null)
    {
        if (lists.TryGetValue(name, out var list) && isForce)
        {
            beforeForcedStop?.Invoke(list.Count);
            foreach (var handle in list)
            {
                host.StopRoutine(handle);
            }

            list = [];
            lists[name] = list;
        }

        if (list is null)
        {
            list = [];
            lists[name] = list;
        }
        else
        {
            // Names such as a level file's path are filed again on every read; without this the handles of
            // every read ever made (and the panels their callbacks hold) would stay reachable.
            list.RemoveAll(static handle => handle.IsDone);
        }

        var started = host.StartRoutine(funk);
        list.Add(started);
        return started;
    }

    /// <summary>Stops <paramref name="funk"/> and unfiles it, if it is filed under <paramref name="name"/>.</summary>
    public void Close(Component host, string name, RoutineHandle funk)
    {
        if (lists.TryGetValue(name, out var list) && list.Contains(funk))
        {
            host.StopRoutine(funk);
            list.Remove(funk);
        }
    }

    /// <summary>The handles filed under <paramref name="name"/>, or none when the name was never used.</summary>
    public List<RoutineHandle>? GetListByName(string name) => lists.GetValueOrDefault(name);
}
