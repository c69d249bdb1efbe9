/*
 * Calls Awake, OnEnable, Start, Update, OnDisable and OnDestroy on components, using flags kept on
 * each component to decide which call is due. Activating an object or enabling a component leads
 * to Enable, which queues a component not yet started; RunStarts empties that queue, and
 * RunUpdates passes over whatever has not been started. Destruction is either queued for
 * ProcessDestroys or done at once by DestroyNow, and disables before it finishes. Callbacks may
 * change the scene while they run, so the loops that make them go over copies of the component
 * lists.
 */
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.Components;

/// <summary>Drives the lifecycle calls of every component of one engine.</summary>
internal sealed class ComponentLifecycle(EngineRuntime runtime)
{
    private readonly List<Component> all = [];
    private readonly List<Component> pendingStart = [];
    /// <summary>
    /// Holds both scene objects and single components; ProcessDestroys tells them apart by type.
    /// </summary>
    private readonly Queue<object> pendingDestroy = new();
    private readonly ListSnapshot<Component> batches = new();
    private readonly Stack<List<Component>> componentCopies = new();

    public void Register(Component component) => all.Add(component);

    public void AwakeAndEnable(Component component)
    {
        if (!component.Awoken)
        {
            // Set before the call, so an Awake that throws is not run again, and an Enabled change
            // made inside Awake already reaches Enable or Disable.
            component.Awoken = true;
            Call(component, static c => c.Awake(), "Awake");
        }

        // Checked after Awake, which may have disabled the component or already caused its
        // OnEnable.
        if (component.IsActiveAndEnabled && !component.EnabledCalled)
        {
            Enable(component);
        }
    }

    public void Enable(Component component)
    {
        if (component.EnabledCalled || !component.IsAlive)
        {
            return;
        }

        component.EnabledCalled = true;
        if (!component.Started)
        {
            // Enabling, disabling and enabling again before the next RunStarts lists the component
            // twice; the Started flag makes the second entry do nothing.
            pendingStart.Add(component);
        }

        Call(component, static c => c.OnEnable(), "OnEnable");
    }

    public void Disable(Component component)
    {
        // Pairs each OnDisable with an earlier OnEnable: a component that was never enabled, or is
        // already disabled, gets no call.
        if (!component.EnabledCalled)
        {
            return;
        }

        component.EnabledCalled = false;
        Call(component, static c => c.OnDisable(), "OnDisable");
    }

    /// <summary>An object became active in the hierarchy: awaken and enable what is below it, in tree order.</summary>
    public void Activate(SceneObject root)
    {
        foreach (var node in TreeWalk.Below(root, activeOnly: false))
        {
            // A child switched off itself stays inactive under an active root, so its components
            // are left for its own activation.
            if (!node.ActiveInHierarchy)
            {
                continue;
            }

            var copy = TakeCopy(node.Components);
            try
            {
                foreach (var c in copy)
                {
                    AwakeAndEnable(c);
                }
            }
            finally
            {
                GiveBack(copy);
            }
        }
    }

    /// <summary>An object became inactive in the hierarchy: disable what is below it and stop its routines.</summary>
    public void Deactivate(SceneObject root)
    {
        foreach (var node in TreeWalk.Below(root, activeOnly: false))
        {
            var copy = TakeCopy(node.Components);
            try
            {
                foreach (var c in copy)
                {
                    runtime.Routines.StopAll(c);
                    Disable(c);
                }
            }
            finally
            {
                GiveBack(copy);
            }
        }
    }

    // Copies of an object's components to call through while the calls add or remove components; pooled, as
    // activations nest (an OnEnable that activates another object), so showing and hiding objects makes no garbage.
    private List<Component> TakeCopy(List<Component> source)
    {
        var copy = componentCopies.Count > 0 ? componentCopies.Pop() : new List<Component>(4);
        copy.AddRange(source);
        return copy;
    }

    private void GiveBack(List<Component> copy)
    {
        // Emptied before pooling, so the pool keeps no components reachable and the next TakeCopy
        // starts from an empty list.
        copy.Clear();
        componentCopies.Push(copy);
    }

    public void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        var batch = batches.Take(pendingStart);
        // Cleared before the calls, so a component enabled by another's Start is kept for the next
        // RunStarts.
        pendingStart.Clear();
        try
        {
            foreach (var c in batch)
            {
                // A component disabled since it was queued is dropped here; as Started is still
                // false, enabling it later queues it again.
                if (!c.Started && c.IsActiveAndEnabled)
                {
                    c.Started = true;
                    Call(c, static x => x.Start(), "Start");
                }
            }
        }
        finally
        {
            batches.Return(batch);
        }
    }

    public void RunUpdates()
    {
        var batch = batches.Take(all);
        try
        {
            foreach (var c in batch)
            {
                // Checked at each component's turn, so one disabled or destroyed by an earlier
                // Update in the same pass is skipped.
                if (c.Started && c.IsActiveAndEnabled)
                {
                    Call(c, static x => x.Update(), "Update");
                }
            }
        }
        finally
        {
            batches.Return(batch);
        }
    }

    public void QueueDestroy(object target) => pendingDestroy.Enqueue(target);

    /// <summary>Carries out the destroys of this frame, including those that OnDestroy calls ask for.</summary>
    public void ProcessDestroys()
    {
        while (pendingDestroy.Count > 0)
        {
            switch (pendingDestroy.Dequeue())
            {
                // A target queued twice, or already destroyed along with its parent, is no longer
                // alive and falls through both cases.
                case SceneObject o when o.IsAlive:
                    DestroyNow(o);
                    break;
                case Component c when c.IsAlive:
                    DestroyNow(c);
                    break;
            }
        }
    }

    /// <summary>Destroys an object and its subtree at once.</summary>
    public void DestroyNow(SceneObject target)
    {
        if (!target.IsAlive)
        {
            return;
        }

        // Runs every OnDisable in the subtree before the first OnDestroy.
        if (target.ActiveInHierarchy)
        {
            Deactivate(target);
        }

        var nodes = new List<SceneObject>();
        foreach (var node in TreeWalk.Below(target, activeOnly: false))
        {
            nodes.Add(node);
        }

        foreach (var node in nodes)
        {
            foreach (var c in node.Components.ToArray())
            {
                FinishComponent(c);
            }
        }

        // Marked only after all the OnDestroy calls, so a callback does not find part of its tree
        // already marked.
        foreach (var node in nodes)
        {
            node.MarkDestroyed();
        }

        target.Transform.Detach();
    }

    private void DestroyNow(Component component)
    {
        runtime.Routines.StopAll(component);
        Disable(component);
        FinishComponent(component);
        component.SceneObject.RemoveComponent(component);
    }

    private void FinishComponent(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        // Also catches routines started during OnDisable, after the earlier stop.
        runtime.Routines.StopAll(c);
        // A component whose object was never active had no Awake, so it gets no OnDestroy either.
        if (c.Awoken)
        {
            Call(c, static x => x.OnDestroy(), "OnDestroy");
        }

        c.Destroyed = true;
        runtime.TreeChanged();
        all.Remove(c);
    }

    /// <summary>Active objects of the loaded scenes in tree order: roots in order, then depth first.</summary>
    public TreeWalk ActiveObjectsInTreeOrder() => TreeWalk.Over(runtime.Roots, activeOnly: true);

    /// <summary>
    /// Logs an exception instead of passing it on, so one failing component does not keep the rest
    /// of a batch from being called.
    /// </summary>
    private static void Call(Component component, Action<Component> action, string what)
    {
        try
        {
            action(component);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{component}.{what}");
        }
    }
}
