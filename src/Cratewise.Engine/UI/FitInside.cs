using System.Numerics;
using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.UI;

/// <summary>
/// Keeps a stretched object's content inside its parent: where the children centred on it (those whose anchors
/// sit at its middle on an axis) would reach past the parent's edges, the object is scaled down as a whole, and
/// grown in its own units by as much, so it still covers the parent and its children keep their places against
/// each other and against its edges. With a larger UI scale the canvas has fewer units, so a screen grows only as
/// far as its content fits the window. Laid out before the grids, parents before children.
/// </summary>
[ComponentKey("FitInside")]
public sealed class FitInside : Component
{
    /// <summary>The factor the object is shown at now: 1 where its content fits, less where it is shrunk.</summary>
    public float Factor { get; private set; } = 1f;

    internal void Layout()
    {
        var transform = Transform;
        var room = (transform.Parent?.WorldRect ?? SceneObject.Runtime.CanvasRect).Size / ParentScale(transform);
        // The reach of each centred child is that of its whole subtree (a close button on a card's corner, a
        // header standing above it), measured in this object's own units.
        var reach = Vector2.Zero;
        var below = 0f;
        var center = transform.WorldRect.Center;
        var own = transform.WorldScale;
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf || !child.SceneObject.IsAlive)
            {
                continue;
            }

            var alongX = child.AnchorMin.X == 0.5f && child.AnchorMax.X == 0.5f;
            var alongY = child.AnchorMin.Y == 0.5f && child.AnchorMax.Y == 0.5f;
            if (!alongX && !alongY)
            {
                continue;
            }

            Reach(child, center, own, alongX, alongY, 1, ref reach, ref below);
        }

        var factor = 1f;
        if (reach.X > 0f)
        {
            factor = Math.Min(factor, room.X / 2f / reach.X);
        }

        if (reach.Y > 0f)
        {
            factor = Math.Min(factor, room.Y / 2f / reach.Y);
        }

        // Shrunk for a larger UI scale, the content also keeps above a strip along the bottom edge.
        if (factor < 1f && below > 0f && Screen.BottomBar is { } bar && bar.SceneObject is { IsAlive: true, ActiveInHierarchy: true })
        {
            var canvas = SceneObject.Runtime.CanvasRect;
            var strip = (bar.WorldRect.Top - canvas.Bottom) / ParentScale(transform).Y;
            factor = Math.Min(factor, Math.Max(0.05f, (room.Y / 2f) - strip) / below);
        }

        // Up to 100 % the screens are laid out to fit as they are.
        factor = float.IsFinite(factor) && factor > 0.05f && SceneObject.Runtime.ShownScale > 1f ? factor : 1f;
        Factor = factor;
        transform.AnchorMin = Vector2.Zero;
        transform.AnchorMax = Vector2.One;
        transform.LocalScale = new Vector2(factor, factor);
        transform.Size = factor < 1f ? room * ((1f / factor) - 1f) : Vector2.Zero;
    }

    // A child and its own children count (a card's corner button, a header's text); what a mask clips (a
    // scrolled list's far rows) reaches no further than the mask.
    private static void Reach(Transform node, Vector2 center, Vector2 own, bool alongX, bool alongY, int depth, ref Vector2 reach, ref float below)
    {
        var r = node.WorldRect;
        if (alongY)
        {
            below = Math.Max(below, (center.Y - r.Bottom) / own.Y);
        }

        if (alongX)
        {
            reach.X = Math.Max(reach.X, Math.Max(Math.Abs(r.Left - center.X), Math.Abs(r.Right - center.X)) / own.X);
        }

        if (alongY)
        {
            reach.Y = Math.Max(reach.Y, Math.Max(Math.Abs(r.Bottom - center.Y), Math.Abs(r.Top - center.Y)) / own.Y);
        }

        if (depth >= 2 || node.SceneObject.GetComponent<RectMask>() is not null)
        {
            return;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject is { ActiveSelf: true, IsAlive: true })
            {
                Reach(children[i], center, own, alongX, alongY, depth + 1, ref reach, ref below);
            }
        }
    }

    private static Vector2 ParentScale(Transform transform) => transform.Parent?.WorldScale ?? Vector2.One;
}
