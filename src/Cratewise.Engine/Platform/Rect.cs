using System.Numerics;

namespace Cratewise.Engine.Platform;

/// <summary>An axis-aligned rectangle by its centre and size. In canvas space y grows upward.</summary>
public readonly record struct Rect(Vector2 Center, Vector2 Size)
{
    public float Left => Center.X - (Size.X / 2f);

    public float Right => Center.X + (Size.X / 2f);

    public float Bottom => Center.Y - (Size.Y / 2f);

    public float Top => Center.Y + (Size.Y / 2f);

    public bool Contains(Vector2 point) =>
        point.X >= Left && point.X <= Right && point.Y >= Bottom && point.Y <= Top;
}
