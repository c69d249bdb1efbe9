using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;

namespace Cratewise.Engine.UI;

/// <summary>
/// A widget that reacts to the pointer. Its target graphic (the first graphic on its object) shows the
/// state: swapped sprites when given, otherwise a tint.
/// </summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    public Color HoverTint { get; set; } = new(0.93f, 0.93f, 0.93f);

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.55f);

    /// <summary>Sprite of the target image while the pointer is over the widget.</summary>
    public Sprite? HoverSprite { get; set; }

    /// <summary>Sprite of the target image while the widget is held down.</summary>
    public Sprite? PressedSprite { get; set; }

    /// <summary>Whether the pointer is over the widget (and no other widget above it), interactable or not.</summary>
    public bool IsPointerOver { get; internal set; }

    /// <summary>The state the pointer leaves the widget in this frame.</summary>
    public SelectionState State { get; internal set; }

    /// <summary>The graphic that shows the state.</summary>
    public Graphic? TargetGraphic => SceneObject.GetComponent<Graphic>();

    internal Color TintFor(SelectionState state) => state switch
    {
        SelectionState.Hovered => HoverTint,
        SelectionState.Pressed => PressedTint,
        SelectionState.Disabled => DisabledTint,
        _ => Color.White,
    };

    internal Sprite? SpriteFor(SelectionState state) => state switch
    {
        SelectionState.Hovered => HoverSprite,
        SelectionState.Pressed => PressedSprite ?? HoverSprite,
        _ => null,
    };

    /// <summary>The pointer went down and up over this widget.</summary>
    internal abstract void Click();
}
