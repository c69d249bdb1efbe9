using System.Numerics;

namespace Cratewise.Engine.Input;

/// <summary>The input state at one poll.</summary>
public sealed class InputSnapshot
{
    public static InputSnapshot Empty { get; } = new();

    /// <summary>Keys held down.</summary>
    public IReadOnlySet<Key> Keys { get; init; } = new HashSet<Key>();

    /// <summary>Mouse buttons held down.</summary>
    public IReadOnlySet<MouseButton> Buttons { get; init; } = new HashSet<MouseButton>();

    /// <summary>Pointer position in canvas units, or none when the pointer is outside the window.</summary>
    public Vector2? Pointer { get; init; }

    /// <summary>Characters typed since the previous poll.</summary>
    public string Typed { get; init; } = "";

    /// <summary>Mouse wheel movement since the previous poll, in notches (positive away from the user).</summary>
    public float Scroll { get; init; }

    /// <summary>Keys that went down since the previous poll even if already released (fast taps).</summary>
    public IReadOnlySet<Key> Tapped { get; init; } = new HashSet<Key>();

    /// <summary>Buttons of the first game pad held down; none without a pad.</summary>
    public IReadOnlySet<GamePadButton> PadButtons { get; init; } = new HashSet<GamePadButton>();

    /// <summary>The first game pad's left stick, each axis from -1 to 1 (y up); zero without a pad.</summary>
    public Vector2 LeftStick { get; init; }
}
