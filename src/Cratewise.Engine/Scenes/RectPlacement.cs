using System.Numerics;

namespace Cratewise.Engine.Scenes;

/// <summary>Where a rectangle sits on its parent and how large it is: anchors, offset, size and scale.</summary>
public readonly record struct RectPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Position, Vector2 Size, Vector2 Scale)
{
    /// <summary>The placement <paramref name="transform"/> has now.</summary>
    public static RectPlacement Of(Transform transform) =>
        new(transform.AnchorMin, transform.AnchorMax, transform.LocalPosition, transform.Size, transform.LocalScale);

    /// <summary>Gives <paramref name="transform"/> this placement, or only the <paramref name="parts"/> named.</summary>
    public void ApplyTo(Transform transform, RectParts parts = RectParts.All)
    {
        if ((parts & RectParts.Anchors) != 0)
        {
            transform.AnchorMin = AnchorMin;
            transform.AnchorMax = AnchorMax;
        }

        if ((parts & RectParts.Position) != 0)
        {
            transform.LocalPosition = Position;
        }

        if ((parts & RectParts.Size) != 0)
        {
            transform.Size = Size;
        }

        if ((parts & RectParts.Scale) != 0)
        {
            transform.LocalScale = Scale;
        }
    }
}
