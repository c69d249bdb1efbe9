namespace Cratewise.Engine.Input;

/// <summary>Buttons of the first game pad, by the usual face layout (A bottom, B right, X left, Y top).</summary>
public enum GamePadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
}
