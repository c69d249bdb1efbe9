using System.Numerics;

namespace Cratewise.Engine.Input;

/// <summary>Keeps this frame's and last frame's input to answer went-down and went-up questions.</summary>
internal sealed class InputState
{
    private InputSnapshot previous = InputSnapshot.Empty;

    // Keys and pad buttons someone acted on, this frame and last: a press does one thing, so nobody else (a panel
    // uncovered by that very press, say) sees it go down.
    private HashSet<Key> keysTaken = [];
    private HashSet<Key> keysTakenBefore = [];
    private HashSet<GamePadButton> padTaken = [];
    private HashSet<GamePadButton> padTakenBefore = [];

    // The direction of the stick's push under way: the same direction counts again only after the stick came back
    // near its rest, so a stick trembling at the dead zone's edge does not push again. Another direction is a new push.
    private (int Dx, int Dy)? stickHeld;

    public InputSnapshot Current { get; private set; } = InputSnapshot.Empty;

    /// <summary>The direction the left stick was pushed into this frame; none in every other frame.</summary>
    public (int Dx, int Dy)? StickPush { get; private set; }

    /// <summary>The overlay that holds the keyboard, or none.</summary>
    public object? KeyboardHolder { get; set; }

    public void Advance(InputSnapshot next)
    {
        previous = Current;
        Current = next;
        StickPush = null;
        var direction = GamePad.Direction(next.LeftStick);
        if (direction is not null && direction != stickHeld)
        {
            StickPush = direction;
            stickHeld = direction;
        }
        else if (MathF.Max(MathF.Abs(next.LeftStick.X), MathF.Abs(next.LeftStick.Y)) < GamePad.RestZone)
        {
            stickHeld = null;
        }
        (keysTakenBefore, keysTaken) = (keysTaken, keysTakenBefore);
        keysTaken.Clear();
        (padTakenBefore, padTaken) = (padTaken, padTakenBefore);
        padTaken.Clear();
    }

    /// <summary>Marks a key's press as used up: it goes down for nobody else in this frame and the next.</summary>
    public void Consume(Key key) => keysTaken.Add(key);

    /// <summary>Marks a pad button's press as used up, as <see cref="Consume(Key)"/> does a key's.</summary>
    public void Consume(GamePadButton button) => padTaken.Add(button);

    public bool KeyHeld(Key key) => Current.Keys.Contains(key);

    public bool KeyDown(Key key) =>
        ((Current.Keys.Contains(key) && !previous.Keys.Contains(key)) || Current.Tapped.Contains(key))
        && !keysTaken.Contains(key) && !keysTakenBefore.Contains(key);

    public bool KeyUp(Key key) => !Current.Keys.Contains(key) && previous.Keys.Contains(key);

    public bool ButtonHeld(MouseButton button) => Current.Buttons.Contains(button);

    public bool ButtonDown(MouseButton button) => Current.Buttons.Contains(button) && !previous.Buttons.Contains(button);

    public bool ButtonUp(MouseButton button) => !Current.Buttons.Contains(button) && previous.Buttons.Contains(button);

    public Vector2? Pointer => Current.Pointer;

    public bool PadDown(GamePadButton button) =>
        Current.PadButtons.Contains(button) && !previous.PadButtons.Contains(button)
        && !padTaken.Contains(button) && !padTakenBefore.Contains(button);
}
