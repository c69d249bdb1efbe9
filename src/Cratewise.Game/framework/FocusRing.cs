using System.Globalization;
using System.Numerics;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// The keyboard and game pad focus over a grid of numbered buttons (the level selection's "level_N"): a gold
/// ring around the focused one, moved by arrows over the buttons that may be focused, scrolled into view, and
/// pressed as a click would press it. It shows from the first move.
/// </summary>
public sealed class FocusRing
{
    private const float Margin = 24f;
    private const float RingGrow = 44f;

    private readonly Transform container;
    private readonly Func<int, bool> canFocus;
    private readonly ScrollRect? scroll;
    private readonly GridLayoutGroup? grid;
    private readonly Func<int> firstFocus;
    private readonly string namePrefix;
    private Image? ring;
    private int focused;

    /// <param name="container">The grid's object; its children are the buttons "level_1", "level_2" and so on.</param>
    /// <param name="canFocus">Whether button N may take the focus (a locked level may not).</param>
    /// <param name="firstFocus">The button focused first, asked when the focus is first needed (the buttons may be made after the ring).</param>
    /// <param name="namePrefix">The buttons' names before their number.</param>
    public FocusRing(Transform container, Func<int, bool> canFocus, Func<int> firstFocus, string namePrefix = "level_")
    {
        this.namePrefix = namePrefix;
        this.container = container;
        this.canFocus = canFocus;
        this.firstFocus = firstFocus;
        grid = container.SceneObject.GetComponent<GridLayoutGroup>();
        scroll = container.Parent?.SceneObject.GetComponent<ScrollRect>();
    }

    /// <summary>The number of the focused button.</summary>
    public int Focused
    {
        get
        {
            if (focused <= 0)
            {
                focused = Math.Clamp(firstFocus(), 1, Math.Max(1, Count));
            }

            return focused;
        }

        private set => focused = value;
    }

    /// <summary>Whether the ring is shown.</summary>
    public bool IsShown => ring is { IsAlive: true } && ring.SceneObject.ActiveSelf;

    private int Count => container.ChildCount;

    private int Columns => Math.Max(1, grid?.ConstraintCount ?? 1);

    /// <summary>
    /// Moves the focus by (<paramref name="dx"/>, <paramref name="dy"/>) (y up, so up is the row before):
    /// sideways to the nearest focusable button that way, up and down by a row, stopping at the last focusable
    /// one. The first call only shows the ring where it is.
    /// </summary>
    public void Move(int dx, int dy)
    {
        if (IsShown)
        {
            var target = Focused;
            if (dx != 0)
            {
                for (var n = Focused + dx; n >= 1 && n <= Count; n += dx)
                {
                    if (canFocus(n))
                    {
                        target = n;
                        break;
                    }
                }
            }
            else if (dy != 0)
            {
                var n = Focused - (dy * Columns);
                if (dy < 0)
                {
                    // Down: the button below, or the last focusable one before it.
                    n = Math.Min(n, Count);
                    while (n > Focused && !canFocus(n))
                    {
                        n--;
                    }
                }

                if (n >= 1 && (n - 1) / Columns != (Focused - 1) / Columns && canFocus(n))
                {
                    target = n;
                }
            }

            Focused = target;
        }

        Show();
    }

    /// <summary>Presses the focused button.</summary>
    public void Press()
    {
        Show();
        Button()?.Press();
    }

    private Button? Button() =>
        container.Find(namePrefix + Focused.ToString(CultureInfo.InvariantCulture))?.SceneObject.GetComponent<Button>();

    private void Show()
    {
        if (Button() is not { } button)
        {
            return;
        }

        if (ring is not { IsAlive: true })
        {
            var made = new SceneObject("FocusRing");
            ring = made.AddComponent<Image>();
            ring.Sprite = Resources.Load<Sprite>("Skin/FocusRing");
            ring.RaycastTarget = false;
        }

        var holder = ring.Transform;
        if (holder.Parent != button.Transform)
        {
            holder.SetParent(button.Transform);
        }

        holder.LocalPosition = Vector2.Zero;
        holder.Size = button.Transform.Size + new Vector2(RingGrow);
        holder.SetAsLastSibling();
        ring.SceneObject.SetActive(true);
        ScrollIntoView();
    }

    private void ScrollIntoView()
    {
        if (scroll is null || grid is null || container.Parent is not { } view)
        {
            return;
        }

        var row = (Focused - 1) / Columns;
        var top = grid.PaddingTop + (row * (grid.CellSize.Y + grid.Spacing.Y));
        var bottom = top + grid.CellSize.Y;
        var height = view.WorldRect.Size.Y / view.WorldScale.Y;
        if (top - Margin < scroll.Offset)
        {
            scroll.Offset = top - Margin;
        }
        else if (bottom + Margin > scroll.Offset + height)
        {
            scroll.Offset = bottom + Margin - height;
        }
    }
}
