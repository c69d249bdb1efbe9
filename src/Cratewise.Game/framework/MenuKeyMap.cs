using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>What a menu panel's keys press (see <see cref="MenuKeys"/>); a key left out does nothing on that panel.</summary>
public sealed class MenuKeyMap
{
    /// <summary>Esc, pad B.</summary>
    public Action? Back { get; init; }

    /// <summary>Enter or Space, pad A.</summary>
    public Action? Confirm { get; init; }

    /// <summary>M or F10, pad Start.</summary>
    public Action? Settings { get; init; }

    /// <summary>C.</summary>
    public Action? Collections { get; init; }

    /// <summary>W.</summary>
    public Action? Watch { get; init; }

    /// <summary>E.</summary>
    public Action? Edit { get; init; }

    /// <summary>The arrows, the D-pad and the stick, with the direction (y up).</summary>
    public Action<int, int>? Arrows { get; init; }

    /// <summary>Keys of the panel's own beyond the shared ones, asked after Esc; true when one was taken.</summary>
    public Func<bool>? Own { get; init; }

    /// <summary>The focus ring the arrows move, where the panel has one.</summary>
    public FocusRing? Ring { get; init; }

    /// <summary>A press of the button at <paramref name="path"/> under <paramref name="root"/>, as a click presses it.</summary>
    public static Action Press(Transform root, string path) => () => root.Find(path)?.SceneObject.GetComponent<Button>()?.Press();
}
