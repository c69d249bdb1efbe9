using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;

namespace Cratewise.Engine.UI;

/// <summary>Draws a sprite tinted by its colour (a plain rectangle without a sprite); can be partly filled.</summary>
[Components.ComponentKey("Image")]
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>From 0 to 1; with <see cref="ImageFill.Horizontal"/> the share of the width that is drawn.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public ImageFill Fill { get; set; } = ImageFill.None;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Draw(IRenderer renderer, Rect rect, Color tint)
    {
        var color = Color * tint;
        if (color.A <= 0f)
        {
            return;
        }

        var fill = Fill == ImageFill.Horizontal ? fillAmount : 1f;
        if (fill <= 0f)
        {
            return;
        }

        if (Sprite is null)
        {
            var width = rect.Size.X * fill;
            renderer.DrawRectangle(new Rect(new Vector2(rect.Left + (width / 2f), rect.Center.Y), rect.Size with { X = width }), color);
            return;
        }

        if (PreserveAspect && Sprite.Width > 0 && Sprite.Height > 0)
        {
            var aspect = Sprite.Width / (float)Sprite.Height;
            var size = rect.Size.X / rect.Size.Y > aspect ? new Vector2(rect.Size.Y * aspect, rect.Size.Y) : new Vector2(rect.Size.X, rect.Size.X / aspect);
            rect = new Rect(rect.Center, size);
        }

        renderer.DrawSprite(Sprite, rect, color, fill);
    }
}
