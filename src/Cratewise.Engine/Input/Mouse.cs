using System.Numerics;

namespace Cratewise.Engine.Input;

/// <summary>The mouse in the current frame.</summary>
public static class Mouse
{
    private static InputState State => EngineRuntime.Current.InputState;

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetButtonDown(MouseButton button) => State.ButtonDown(button);

    /// <summary>True while the button is held.</summary>
    public static bool GetButton(MouseButton button) => State.ButtonHeld(button);

    /// <summary>The pointer in canvas units, or none outside the window.</summary>
    public static Vector2? Position => State.Pointer;

    /// <summary>Wheel movement this frame, in notches.</summary>
    public static float Scroll => State.Current.Scroll;
}
