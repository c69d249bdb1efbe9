using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.UI;

/// <summary>Layout, pointer events and drawing of the object tree, in tree order (later objects on top).</summary>
internal sealed class UISystem(EngineRuntime runtime)
{
    private Selectable? pressed;
    private InputField? focused;

    /// <summary>The widget under the pointer in the last pointer pass.</summary>
    public Selectable? Hovered { get; private set; }

    public void Layout()
    {
        foreach (var node in DrawOrder())
        {
            foreach (var c in node.Components)
            {
                if (c is GridLayoutGroup grid && c.IsActiveAndEnabled)
                {
                    grid.Layout();
                }
            }
        }
    }

    public void HandlePointer(InputState input)
    {
        Layout();
        var pointer = input.Pointer;
        var hit = pointer is { } p ? HitTest(p) : null;
        Hovered = hit;
        if (input.ButtonDown(MouseButton.Left))
        {
            pressed = hit is { Interactable: true } ? hit : null;
            var nextFocus = hit as InputField;
            if (focused is not null && focused != nextFocus)
            {
                focused.EndEdit();
            }

            focused = nextFocus;
            focused?.Focus();
        }

        if (input.ButtonUp(MouseButton.Left))
        {
            var target = pressed;
            pressed = null;
            if (target is not null && target == hit && target.IsActiveAndEnabled)
            {
                target.Click();
            }
        }

        if (focused is not null)
        {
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

        foreach (var s in runtime.Lifecycle.ActiveComponentsInTreeOrder<Selectable>())
        {
            s.State = !s.Interactable ? SelectionState.Disabled
                : s == pressed && s == hit ? SelectionState.Pressed
                : s == hit && pressed is null ? SelectionState.Hovered
                : SelectionState.Normal;
        }
    }

    /// <summary>The widget that a pointer at <paramref name="point"/> reaches: the one above the topmost hit graphic.</summary>
    public Selectable? HitTest(System.Numerics.Vector2 point)
    {
        Graphic? top = null;
        foreach (var node in DrawOrder())
        {
            foreach (var c in node.Components)
            {
                if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.Transform.WorldRect.Contains(point))
                {
                    top = g;
                }
            }
        }

        for (var t = top?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Selectable>() is { } s && s.IsActiveAndEnabled)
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
        foreach (var node in DrawOrder())
        {
            var selectable = node.GetComponent<Selectable>();
            var state = selectable?.IsActiveAndEnabled == true ? selectable.State : SelectionState.Normal;
            Graphic? target = selectable?.TargetGraphic;
            var rect = node.Transform.WorldRect;
            foreach (var c in node.Components)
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

            if (selectable is InputField field && field.IsActiveAndEnabled)
            {
                field.DrawContent(renderer, rect, realTime);
            }
        }
    }

    private static void DrawTarget(IRenderer renderer, Graphic g, Rect rect, Selectable selectable, SelectionState state)
    {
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

    /// <summary>Active objects in drawing order: roots by canvas sort order, then depth first.</summary>
    public IEnumerable<SceneObject> DrawOrder()
    {
        var roots = runtime.Roots
            .Select((t, i) => (t, i, order: t.SceneObject.GetComponent<Canvas>()?.SortOrder ?? 0))
            .OrderBy(x => x.order)
            .ThenBy(x => x.i)
            .Select(x => x.t.SceneObject)
            .ToArray();
        foreach (var root in roots)
        {
            foreach (var node in Walk(root))
            {
                yield return node;
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject node)
    {
        if (!node.IsAlive || !node.ActiveSelf)
        {
            yield break;
        }

        yield return node;
        foreach (var child in node.Transform.Children.ToArray())
        {
            foreach (var d in Walk(child.SceneObject))
            {
                yield return d;
            }
        }
    }
}
