using System.Numerics;

namespace Cratewise.Engine.Input;

/// <summary>Keyboard and mouse questions for the current frame.</summary>
public static class Keyboard
{
    private static InputState State => EngineRuntime.Current.InputState;

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => State.KeyDown(key);

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => State.KeyHeld(key);

    /// <summary>True in the frame the key was released.</summary>
    public static bool GetKeyUp(Key key) => State.KeyUp(key);

    /// <summary>True in the frame the mouse button went down (0 left, 1 right, 2 middle).</summary>
    public static bool GetMouseButtonDown(int button) => State.ButtonDown((MouseButton)button);

    /// <summary>True while the mouse button is held.</summary>
    public static bool GetMouseButton(int button) => State.ButtonHeld((MouseButton)button);

    /// <summary>The pointer in canvas units, or none outside the window.</summary>
    public static Vector2? PointerPosition => State.Pointer;

    /// <summary>Text typed this frame.</summary>
    public static string TypedText => State.Current.Typed;
}
