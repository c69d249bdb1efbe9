namespace Cratewise.Engine.UI;

/// <summary>The pointer state of a widget, shown as feedback.</summary>
public enum SelectionState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}
