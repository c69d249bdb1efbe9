using System.Numerics;
using Cratewise.Engine.Components;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.UI;

/// <summary>
/// Scrolls its <see cref="Content"/> vertically inside this object's rectangle, with the mouse wheel or by
/// dragging. A drag longer than <see cref="DragThreshold"/> takes the press away from the button under it,
/// so scrolling a list of buttons does not click one. Pair it with a <see cref="RectMask"/> to clip the content.
/// </summary>
[ComponentKey("ScrollRect")]
public sealed class ScrollRect : Component
{
    private float? restY;
    private float offset;

    /// <summary>The object that moves; its height is its grid's preferred height when it lays out a grid.</summary>
    public Transform? Content { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 160f;

    /// <summary>Pointer travel, in canvas units, after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 18f;

    /// <summary>How far the content is scrolled from its top position, 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => offset;
        set
        {
            offset = Math.Clamp(value, 0f, MaxOffset);
            Apply();
        }
    }

    /// <summary>How far the content can scroll: its height beyond the viewport's.</summary>
    public float MaxOffset
    {
        get
        {
            if (Content is null)
            {
                return 0f;
            }

            var viewport = Transform.WorldRect.Size.Y / Transform.WorldScale.Y;
            var grid = Content.SceneObject.GetComponent<GridLayoutGroup>();
            var height = grid is not null ? grid.PreferredSize.Y : Content.WorldRect.Size.Y / Content.WorldScale.Y;

            // The content's own units, in the viewport's (a scaled list is shorter on the screen).
            return Math.Max(0f, (height * Content.WorldScale.Y / Transform.WorldScale.Y) - viewport);
        }
    }

    /// <summary>Scrolls by a pointer movement in canvas units (upward movement scrolls further down the list).</summary>
    internal void DragBy(Vector2 canvasDelta) => Offset = offset + (canvasDelta.Y / Transform.WorldScale.Y);

    internal void Wheel(float notches) => Offset = offset - (notches * WheelStep);

    private void Apply()
    {
        if (Content is null)
        {
            return;
        }

        restY ??= Content.LocalPosition.Y;
        Content.LocalPosition = Content.LocalPosition with { Y = restY.Value + offset };
    }

    protected internal override void Start()
    {
        if (Content is not null)
        {
            restY ??= Content.LocalPosition.Y;
        }
    }
}
