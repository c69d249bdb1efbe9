namespace Cratewise.Engine.Input;

/// <summary>
/// The keyboard in the current frame. While an overlay holds the keyboard (<see cref="Capture"/>), everyone
/// else sees no keys; the holder reads them through <see cref="GetKeyDownFor"/>.
/// </summary>
public static class Keyboard
{
    private static InputState State => EngineRuntime.Current.InputState;

    private static bool Free => State.KeyboardHolder is null;

    /// <summary>True in the frame the key went down (a tap shorter than a frame included).</summary>
    public static bool GetKeyDown(Key key) => Free && State.KeyDown(key);

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => Free && State.KeyHeld(key);

    /// <summary>True in the frame the key was released.</summary>
    public static bool GetKeyUp(Key key) => Free && State.KeyUp(key);

    /// <summary>
    /// Uses up this frame's press of <paramref name="key"/>: whoever acted on it calls this, so the press goes down
    /// for nobody else, in this frame or the next (a panel that the press itself closed uncovers no other reader).
    /// </summary>
    public static void Consume(Key key) => State.Consume(key);

    /// <summary>True when <paramref name="key"/> went down this frame; the press is then used up (<see cref="Consume"/>).</summary>
    public static bool TakeKeyDown(Key key)
    {
        if (!GetKeyDown(key))
        {
            return false;
        }

        State.Consume(key);
        return true;
    }

    /// <summary>Whether some overlay holds the keyboard.</summary>
    public static bool IsCaptured => !Free;

    /// <summary>Gives the keyboard to <paramref name="holder"/> until it releases it.</summary>
    public static void Capture(object holder) => State.KeyboardHolder = holder;

    /// <summary>Gives the keyboard back, if <paramref name="holder"/> holds it.</summary>
    public static void Release(object holder)
    {
        if (ReferenceEquals(State.KeyboardHolder, holder))
        {
            State.KeyboardHolder = null;
        }
    }

    /// <summary>True in the frame the key went down, for the holder of the keyboard (or anyone while nobody holds it).</summary>
    public static bool GetKeyDownFor(object holder, Key key) =>
        (Free || ReferenceEquals(State.KeyboardHolder, holder)) && State.KeyDown(key);

    /// <summary><see cref="GetKeyDownFor"/>, and the press is used up (<see cref="Consume"/>) when it went down.</summary>
    public static bool TakeKeyDownFor(object holder, Key key)
    {
        if (!GetKeyDownFor(holder, key))
        {
            return false;
        }

        State.Consume(key);
        return true;
    }

    /// <summary>Text typed this frame.</summary>
    public static string TypedText => State.Current.Typed;
}
