using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;

namespace Cratewise.Engine.UI;

/// <summary>A component that draws into its object's rectangle and can catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and so the buttons above it in the tree).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draws with an extra tint (button feedback multiplies the colour).</summary>
    internal abstract void Draw(IRenderer renderer, Rect rect, Color tint);
}
