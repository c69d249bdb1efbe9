namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Tells a key's press from the system's auto-repeat. The window raises a key-down event for every repeat of a
/// held key; a press is the first key-down after the key was up, so a key held past the repeat delay counts once.
/// A press and release between two frames are both seen, so a second quick tap counts again.
/// </summary>
internal sealed class KeyPresses<TKey>
    where TKey : notnull
{
    private readonly HashSet<TKey> held = [];
    private readonly Lock gate = new();

    /// <summary>Takes a key-down event; true when it is a press, false when it is a repeat of a held key.</summary>
    public bool Down(TKey key)
    {
        lock (gate)
        {
            return held.Add(key);
        }
    }

    /// <summary>Takes a key-up event.</summary>
    public void Up(TKey key)
    {
        lock (gate)
        {
            held.Remove(key);
        }
    }

    /// <summary>
    /// Forgets the keys that <paramref name="isHeld"/> says are up: a release the window never reported (focus
    /// lost while the key was down) must not make the next press look like a repeat.
    /// </summary>
    public void Keep(Func<TKey, bool> isHeld)
    {
        lock (gate)
        {
            held.RemoveWhere(key => !isHeld(key));
        }
    }
}
