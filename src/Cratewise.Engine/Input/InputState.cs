/*
 * Answers input questions by comparing two successive snapshots, which GameHost shifts through
 * Advance at the start of a frame, ahead of pointer events and component updates. The keyboard
 * holder is only stored here; Keyboard and GamePad enforce it.
 */
using System.Numerics;

namespace Cratewise.Engine.Input;

/// <summary>Keeps this frame's and last frame's input to answer went-down and went-up questions.</summary>
internal sealed class InputState
{
    private InputSnapshot previous = InputSnapshot.Empty;

    public InputSnapshot Current { get; private set; } = InputSnapshot.Empty;

    /// <summary>The overlay that holds the keyboard, or none.</summary>
    public object? KeyboardHolder { get; set; }

    public void Advance(InputSnapshot next)
    {
        // Order matters: assigning Current first would make both snapshots the same, so no change
        // between them would show.
        previous = Current;
        Current = next;
    }

    public bool KeyHeld(Key key) => Current.Keys.Contains(key);

    /// <summary>
    /// Tapped catches a key pressed and released between two polls, which neither Keys set
    /// contains; KeyUp does not report such a tap.
    /// </summary>
    public bool KeyDown(Key key) =>
        (Current.Keys.Contains(key) && !previous.Keys.Contains(key)) || Current.Tapped.Contains(key);

    public bool KeyUp(Key key) => !Current.Keys.Contains(key) && previous.Keys.Contains(key);

    public bool ButtonHeld(MouseButton button) => Current.Buttons.Contains(button);

    public bool ButtonDown(MouseButton button) => Current.Buttons.Contains(button) && !previous.Buttons.Contains(button);

    public bool ButtonUp(MouseButton button) => !Current.Buttons.Contains(button) && previous.Buttons.Contains(button);

    public Vector2? Pointer => Current.Pointer;

    public bool PadDown(GamePadButton button) => Current.PadButtons.Contains(button) && !previous.PadButtons.Contains(button);

    public Vector2 PreviousStick => previous.LeftStick;
}
