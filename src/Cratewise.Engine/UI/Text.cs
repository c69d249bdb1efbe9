using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;

namespace Cratewise.Engine.UI;

/// <summary>A text label drawn inside its rectangle.</summary>
[Components.ComponentKey("Text")]
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown.</summary>
    public string Content { get; set; } = "";

    public float FontSize { get; set; } = 48f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>The font; the default font when none is set.</summary>
    public FontAsset? Font { get; set; }

    internal override void Draw(IRenderer renderer, Rect rect, Color tint)
    {
        var font = Font ?? FontAsset.Default;
        var color = Color * tint;
        if (Content.Length == 0 || color.A <= 0f)
        {
            return;
        }

        renderer.DrawText(font, Content, FontSize * Transform.WorldScale.Y, rect, color, Alignment);
    }
}
