using Cratewise.Engine.Routines;

/// <summary>
/// The game's registry of running routines by name: level file reads (under the file's path) and the play
/// panel's keyboard routine ("PcController"). Routines run on this component's host, which survives scene
/// loads, so they outlive the window that started them.
/// </summary>
public class CoroutinesController : MonoSingleton<CoroutinesController>
{
    private readonly NamedRoutines dictIenumerator = new();

    /// <summary>
    /// Starts <paramref name="funk"/> and files its handle under <paramref name="name"/>; with
    /// <paramref name="isForce"/> every routine filed under the name is stopped first.
    /// </summary>
    public RoutineHandle Open(string name, IEnumerator<Wait?> funk, bool isForce = false) =>
        dictIenumerator.Open(this, name, funk, isForce);

    /// <summary>
    /// Starts <paramref name="funk"/> on <paramref name="host"/> instead of this registry's own object, so it dies
    /// with that object, and files it under <paramref name="name"/> like <see cref="Open(string, IEnumerator{Wait?}, bool)"/>.
    /// </summary>
    public RoutineHandle Open(string name, IEnumerator<Wait?> funk, bool isForce, Cratewise.Engine.Components.Component host) =>
        dictIenumerator.Open(host, name, funk, isForce);

    /// <summary>Stops <paramref name="funk"/> and unfiles it, if it is filed under <paramref name="name"/>.</summary>
    public void Close(string name, RoutineHandle funk) => dictIenumerator.Close(this, name, funk);

    /// <summary>The handles filed under <paramref name="name"/>, or none when the name was never used.</summary>
    public List<RoutineHandle>? GetListByName(string name) => dictIenumerator.GetListByName(name);
}
