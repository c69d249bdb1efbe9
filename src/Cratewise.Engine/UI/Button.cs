namespace Cratewise.Engine.UI;

/// <summary>A button: <see cref="OnClick"/> fires when the pointer is released over the button it went down on.</summary>
[Components.ComponentKey("Button")]
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Clicks the button as the pointer would (for keys and game pads): nothing while it is hidden or not interactable.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled)
        {
            Click();
        }
    }

    internal override void Click()
    {
        if (Interactable)
        {
            OnClick.Invoke();
        }
    }
}
