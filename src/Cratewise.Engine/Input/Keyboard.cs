namespace Cratewise.Engine.Input;

/// <summary>The keyboard in the current frame.</summary>
public static class Keyboard
{
    private static InputState State => EngineRuntime.Current.InputState;

    /// <summary>True in the frame the key went down (a tap shorter than a frame included).</summary>
    public static bool GetKeyDown(Key key) => State.KeyDown(key);

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => State.KeyHeld(key);

    /// <summary>True in the frame the key was released.</summary>
    public static bool GetKeyUp(Key key) => State.KeyUp(key);

    /// <summary>Text typed this frame.</summary>
    public static string TypedText => State.Current.Typed;
}
