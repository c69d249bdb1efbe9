using System.Numerics;
using Cratewise.Engine.Components;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// A thin bar beside a scrolling list: its thumb shows which part of the list is in view and how much of it. It
/// shows only while the list is longer than its view.
/// </summary>
public sealed class ScrollIndicator : Component
{
    private ScrollRect? scroll;
    private Transform? track;
    private Transform? thumb;
    private float shownOffset = float.NaN;
    private float shownMax = float.NaN;

    /// <summary>Ties the bar <paramref name="bar"/> (with its child "Thumb") to <paramref name="list"/>.</summary>
    public static void Attach(ScrollRect? list, Transform? bar)
    {
        if (list is null || bar?.Find("Thumb") is not { } thumb)
        {
            return;
        }

        var indicator = bar.SceneObject.AddComponent<ScrollIndicator>();
        indicator.scroll = list;
        indicator.track = bar;
        indicator.thumb = thumb;
    }

    protected override void Update()
    {
        if (scroll is null || track is null || thumb is null)
        {
            return;
        }

        var max = scroll.MaxOffset;
        var offset = scroll.Offset;
        if (max == shownMax && offset == shownOffset)
        {
            return;
        }

        (shownMax, shownOffset) = (max, offset);
        var visible = max > 0f;
        foreach (var image in new[] { track.SceneObject.GetComponent<Image>(), thumb.SceneObject.GetComponent<Image>() })
        {
            image?.Enabled = visible;
        }

        if (!visible)
        {
            return;
        }

        var length = track.Size.Y;
        var view = scroll.Transform.WorldRect.Size.Y / scroll.Transform.WorldScale.Y;
        var size = Math.Max(60f, length * view / (view + max));
        thumb.Size = new Vector2(thumb.Size.X, size);
        thumb.LocalPosition = new Vector2(0f, ((length - size) / 2f) - ((length - size) * offset / max));
    }
}
