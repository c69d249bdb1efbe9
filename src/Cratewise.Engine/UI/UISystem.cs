/*
 * Turns the object tree into placed rectangles, pointer reactions and draw calls. HandlePointer
 * and Draw both run Layout first, so hit tests and drawing work on rectangles that match the
 * current tree. The tree's version number drives the caches: layout, root order and the component
 * lists are each redone only when runtime.TreeVersion differs from the version they were made at.
 * HandlePointer keeps the press, drag and focus between calls and writes each listed widget's
 * State, which Draw later reads to pick a sprite or tint.
 */
using System.Numerics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.UI;

/// <summary>Layout, pointer events and drawing of the object tree, in tree order (later objects on top).</summary>
internal sealed class UISystem(EngineRuntime runtime)
{
    /// <summary>
    /// The interactable widget the left press landed on; it becomes null on release or once the
    /// press turns into a scroll drag.
    /// </summary>
    private Selectable? pressed;
    private InputField? focused;
    /// <summary>
    /// Chosen at the press and kept until release, so a drag goes on when the pointer leaves the
    /// scroll area.
    /// </summary>
    private ScrollRect? dragScroll;
    private Vector2 dragStart;
    private Vector2 dragLast;
    private bool dragging;
    private long laidOutVersion = -1;
    private long rootsVersion = -1;
    private readonly List<Transform> orderedRoots = [];
    private long listsVersion = -1;
    private readonly List<GridLayoutGroup> grids = [];
    private readonly List<FitInside> fits = [];
    private readonly List<Graphic> graphics = [];
    private readonly List<Selectable> selectables = [];

    /// <summary>The widget under the pointer in the last pointer pass.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>Lays out the grids when anything in the tree changed since the last layout.</summary>
    public void Layout()
    {
        if (laidOutVersion == runtime.TreeVersion)
        {
            return;
        }

        // Parents come before children, so one pass leaves every grid placed by its final rectangle.
        var laidOut = Lists().Grids;
        // The Lists() call above also refills this field, though its tuple leaves it out, so that
        // call must come first. Fits run before grids.
        for (var i = 0; i < fits.Count; i++)
        {
            // The lists hold components of active objects without checking whether they are
            // enabled, so each user of them tests that itself.
            if (fits[i].IsActiveAndEnabled)
            {
                fits[i].Layout();
            }
        }

        for (var i = 0; i < laidOut.Count; i++)
        {
            if (laidOut[i].IsActiveAndEnabled)
            {
                laidOut[i].Layout();
            }
        }

        // Read after the layouts have run, so a version change they cause themselves does not
        // trigger another layout.
        laidOutVersion = runtime.TreeVersion;
    }

    public void HandlePointer(InputState input)
    {
        Layout();
        var pointer = input.Pointer;
        // Without a pointer position nothing is hit, so hit is null and no widget counts as
        // hovered.
        var top = pointer is { } p ? TopGraphic(p) : null;
        var hit = SelectableAbove(top);
        Hovered = hit;
        if (input.Current.Scroll != 0f && ScrollAbove(top) is { } wheelTarget)
        {
            wheelTarget.Wheel(input.Current.Scroll);
        }

        if (input.ButtonDown(MouseButton.Left))
        {
            // A widget that is not interactable still counts as hit and hides what lies behind it,
            // but it cannot become pressed.
            pressed = hit is { Interactable: true } ? hit : null;
            dragScroll = ScrollAbove(top);
            dragStart = dragLast = pointer ?? Vector2.Zero;
            dragging = false;
            var nextFocus = hit as InputField;
            // Focus moves on the press, not the release. Pressing anything but the focused field
            // ends its edit; pressing the same field again only calls Focus once more.
            if (focused is not null && focused != nextFocus)
            {
                focused.EndEdit();
            }

            focused = nextFocus;
            focused?.Focus();
        }
        else if (input.ButtonHeld(MouseButton.Left) && dragScroll is not null && pointer is { } at)
        {
            // With a threshold of 10 and a press at (100, 100), a move to (100, 106) does nothing.
            // At (100, 112) the distance is 12, dragLast goes back to the start and the content
            // moves by (0, 12) at once.
            if (!dragging && Vector2.Distance(at, dragStart) > dragScroll.DragThreshold)
            {
                // From here on the content follows the pointer, including the travel below the threshold.
                dragging = true;
                // Forgetting the pressed widget keeps the release at the end of a drag from
                // clicking it.
                pressed = null;
                dragLast = dragStart;
            }

            if (dragging && dragScroll.IsActiveAndEnabled)
            {
                dragScroll.DragBy(at - dragLast);
            }

            // Advances even while nothing is scrolled, so a scroll area that is enabled again
            // mid-drag does not jump by the travel it missed.
            dragLast = at;
        }

        // Not an else branch, so a press and a release reported in the same pass still make a
        // click.
        if (input.ButtonUp(MouseButton.Left))
        {
            // The gesture is cleared before Click runs, so code called by the click finds no press
            // or drag in progress. A click needs the release over the widget that was pressed, and
            // that widget still active.
            var target = pressed;
            pressed = null;
            dragScroll = null;
            dragging = false;
            if (target is not null && target == hit && target.IsActiveAndEnabled)
            {
                target.Click();
            }
        }

        if (focused is not null)
        {
            // Checked after the click, which may have hidden the field; a field that is no longer
            // focused is also let go here.
            if (!focused.IsActiveAndEnabled || !focused.IsFocused)
            {
                focused.EndEdit();
                focused = null;
            }
            else
            {
                focused.HandleKeys(input);
            }
        }

        // Fetched only now because a click can change the tree; the lists are then gathered again.
        var widgets = Lists().Selectables;
        for (var i = 0; i < widgets.Count; i++)
        {
            var s = widgets[i];
            s.IsPointerOver = s == hit;
            // The first match wins. Press A and slide onto B: A is no longer hit and B is not
            // hovered because pressed is set, so both are Normal; sliding back makes A Pressed
            // again.
            s.State = !s.Interactable ? SelectionState.Disabled
                : s == pressed && s == hit ? SelectionState.Pressed
                : s == hit && pressed is null ? SelectionState.Hovered
                : SelectionState.Normal;
        }
    }

    /// <summary>The widget that a pointer at <paramref name="point"/> reaches: the one above the topmost hit graphic.</summary>
    public Selectable? HitTest(Vector2 point) => SelectableAbove(TopGraphic(point));

    private Graphic? TopGraphic(Vector2 point)
    {
        Graphic? top = null;
        var candidates = Lists().Graphics;
        for (var i = 0; i < candidates.Count; i++)
        {
            var g = candidates[i];
            if (g.RaycastTarget && g.IsActiveAndEnabled && g.Transform.WorldRect.Contains(point) && !MaskedOut(g.Transform, point))
            {
                // No early exit: the list is in drawing order, so the last match is the one drawn
                // on top.
                top = g;
            }
        }

        return top;
    }

    private static bool MaskedOut(Transform transform, Vector2 point)
    {
        // Starts at the graphic's own object, as DrawNode clips an object's own graphics by its
        // mask too. One enabled mask that misses the point is enough to rule the graphic out.
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && !t.WorldRect.Contains(point))
            {
                return true;
            }
        }

        return false;
    }

    private static Selectable? SelectableAbove(Graphic? graphic)
    {
        // The nearest enabled widget wins, starting with the graphic's own object, so a hit on a
        // label inside a button reaches the button. A disabled widget is passed over and the
        // search goes on upwards.
        for (var t = graphic?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Selectable>() is { } s && s.IsActiveAndEnabled)
            {
                return s;
            }
        }

        return null;
    }

    private static ScrollRect? ScrollAbove(Graphic? graphic)
    {
        // Runs separately from the widget search, so one press can both press a button and prepare
        // to drag the list around it.
        for (var t = graphic?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() is { } s && s.IsActiveAndEnabled)
            {
                return s;
            }
        }

        return null;
    }

    public void Draw(IRenderer renderer)
    {
        Layout();
        var realTime = runtime.Time.RealTimeExact;
        var roots = OrderedRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            DrawNode(renderer, roots[i].SceneObject, realTime);
        }
    }

    private static void DrawNode(IRenderer renderer, SceneObject node, double realTime)
    {
        // ActiveSelf is enough because children are reached only through a drawn parent; returning
        // here leaves out the whole subtree.
        if (!node.IsAlive || !node.ActiveSelf)
        {
            return;
        }

        var rect = node.Transform.WorldRect;

        // The first live mask, widget and graphic of the object, found in one pass over its components.
        RectMask? mask = null;
        Selectable? selectable = null;
        Graphic? firstGraphic = null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive)
            {
                continue;
            }

            switch (c)
            {
                case RectMask m:
                    mask ??= m;
                    break;
                case Selectable s:
                    selectable ??= s;
                    break;
                case Graphic g:
                    firstGraphic ??= g;
                    break;
            }
        }

        var masked = mask is { IsActiveAndEnabled: true };
        if (masked)
        {
            renderer.PushClip(rect);
        }

        // A disabled widget does not lend its last state to the graphic, which is then drawn as
        // Normal.
        var state = selectable?.IsActiveAndEnabled == true ? selectable.State : SelectionState.Normal;
        // Only the first live graphic shows the widget's state; the object's other graphics are
        // drawn untinted. If that first one is disabled, no other takes its place.
        var target = selectable is null ? null : firstGraphic;
        foreach (var c in components)
        {
            if (c is not Graphic g || !g.IsActiveAndEnabled)
            {
                continue;
            }

            if (g == target && selectable is not null)
            {
                DrawTarget(renderer, g, rect, selectable, state);
            }
            else
            {
                g.Draw(renderer, rect, Color.White);
            }
        }

        // Comes after the object's own graphics and before its children, so the field's content
        // lies between them.
        if (selectable is InputField field && field.IsActiveAndEnabled)
        {
            field.DrawContent(renderer, rect, realTime);
        }

        // Drawing runs no game code, so the children cannot change while they are drawn.
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(renderer, children[i].SceneObject, realTime);
        }

        // Popped only after the children, so the clip covers the whole subtree and each push has
        // its pop.
        if (masked)
        {
            renderer.PopClip();
        }
    }

    private static void DrawTarget(IRenderer renderer, Graphic g, Rect rect, Selectable selectable, SelectionState state)
    {
        // A state sprite replaces the tint: the image is drawn in white with the sprite swapped
        // in, then gets its own sprite back. Without one, or when the graphic is no Image, the
        // tint shows the state.
        if (g is Image image && selectable.SpriteFor(state) is { } swap)
        {
            var original = image.Sprite;
            image.Sprite = swap;
            image.Draw(renderer, rect, Color.White);
            image.Sprite = original;
            return;
        }

        g.Draw(renderer, rect, selectable.TintFor(state));
    }

    /// <summary>The roots by canvas sort order, keeping their own order among equal sort orders.</summary>
    private List<Transform> OrderedRoots()
    {
        if (rootsVersion == runtime.TreeVersion)
        {
            return orderedRoots;
        }

        orderedRoots.Clear();
        foreach (var root in runtime.Roots)
        {
            // Insertion keeps equal sort orders in list order.
            var order = SortOrderOf(root);
            var at = orderedRoots.Count;
            // Roots A, B and C with orders 0, 5 and 0 end as A, C, B: C moves before B but stops
            // behind A, as the comparison is strict.
            while (at > 0 && SortOrderOf(orderedRoots[at - 1]) > order)
            {
                at--;
            }

            orderedRoots.Insert(at, root);
        }

        rootsVersion = runtime.TreeVersion;
        return orderedRoots;
    }

    /// <summary>
    /// A root without a Canvas sorts as 0, so a negative order puts a canvas beneath it.
    /// </summary>
    private static int SortOrderOf(Transform root) => root.SceneObject.GetComponent<Canvas>()?.SortOrder ?? 0;

    /// <summary>
    /// The live grids, graphics and widgets of the active objects, in drawing order (roots by canvas sort order,
    /// then depth first); gathered again only after the tree changed.
    /// </summary>
    private (List<GridLayoutGroup> Grids, List<Graphic> Graphics, List<Selectable> Selectables) Lists()
    {
        if (listsVersion != runtime.TreeVersion)
        {
            // The same list objects are cleared and refilled, so a list obtained earlier changes
            // its content when a later call gathers again.
            grids.Clear();
            fits.Clear();
            graphics.Clear();
            selectables.Clear();
            foreach (var node in TreeWalk.Over(OrderedRoots(), activeOnly: true))
            {
                foreach (var c in node.Components)
                {
                    if (!c.IsAlive)
                    {
                        continue;
                    }

                    switch (c)
                    {
                        case GridLayoutGroup grid:
                            grids.Add(grid);
                            break;
                        case FitInside fit:
                            fits.Add(fit);
                            break;
                        case Graphic graphic:
                            graphics.Add(graphic);
                            break;
                        case Selectable selectable:
                            selectables.Add(selectable);
                            break;
                    }
                }
            }

            listsVersion = runtime.TreeVersion;
        }

        return (grids, graphics, selectables);
    }
}
