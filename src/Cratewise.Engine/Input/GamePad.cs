using System.Numerics;

namespace Cratewise.Engine.Input;

/// <summary>
/// The first game pad in the current frame. Like the keyboard, it is silent while an overlay holds the
/// keyboard (a full-screen ad). The left stick counts as a direction once it is pushed past
/// <see cref="DeadZone"/>; it gives one direction per push, as a key gives one press.
/// </summary>
public static class GamePad
{
    /// <summary>How far the stick must be pushed, of its full travel, before it counts.</summary>
    public const float DeadZone = 0.5f;

    /// <summary>How near its rest the stick must come back, of its full travel, before it can push again.</summary>
    public const float RestZone = 0.3f;

    private static InputState State => EngineRuntime.Current.InputState;

    private static bool Free => State.KeyboardHolder is null;

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetButtonDown(GamePadButton button) => Free && State.PadDown(button);

    /// <summary>True in the frame the button went down; the press is then used up for everyone else (see <see cref="Keyboard.Consume"/>).</summary>
    public static bool TakeButtonDown(GamePadButton button)
    {
        if (!GetButtonDown(button))
        {
            return false;
        }

        State.Consume(button);
        return true;
    }

    /// <summary>True while the button is held.</summary>
    public static bool GetButton(GamePadButton button) => Free && State.Current.PadButtons.Contains(button);

    /// <summary>
    /// The direction (x right, y up) the left stick was pushed into this frame, past the dead zone along its
    /// stronger axis; none while it rests, and none while it stays pushed: the same direction counts again only after
    /// the stick came back within <see cref="RestZone"/> of its rest, so holding it or trembling at the dead zone's
    /// edge never pushes twice. Swinging it to another direction is a new push.
    /// </summary>
    public static (int Dx, int Dy)? StickPushed() => Free ? State.StickPush : null;

    /// <summary>The four-way direction of a stick position, none inside the dead zone.</summary>
    public static (int Dx, int Dy)? Direction(Vector2 stick)
    {
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < DeadZone)
        {
            return null;
        }

        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? (MathF.Sign(stick.X), 0) : (0, MathF.Sign(stick.Y));
    }
}
