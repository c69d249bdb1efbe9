using Cratewise.Engine.Components;

namespace Cratewise.Engine.Scenes;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a <see cref="Transform"/> and components.
/// <para>
/// <see cref="Destroy(SceneObject)"/> takes effect at the end of the frame; until then the object stays
/// in its parent's children, so a loop that destroys children while counting them reaches every child.
/// A destroyed object is absent everywhere: <see cref="IsAlive"/> is false and no query returns it.
/// </para>
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private long activityVersion = -1;

    /// <summary>Makes a new active root object in the running engine.</summary>
    public SceneObject(string name = "New Object")
        : this(EngineRuntime.Current, name, null)
    {
    }

    internal SceneObject(EngineRuntime runtime, string name, Transform? parent)
    {
        runtime.RequireMainThread("new SceneObject");
        Runtime = runtime;
        Name = name;
        Order = runtime.NextObjectOrder();
        Transform = new Transform(this);
        Transform.AttachInitial(parent);
    }

    internal EngineRuntime Runtime { get; }

    internal long Order { get; }

    internal bool DestroyRequested { get; private set; }

    internal bool KeptAcrossLoads { get; set; }

    public string Name { get; set; }

    /// <summary>The tag used by <see cref="FindWithTag"/>; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    public HideFlags HideFlags { get; set; }

    public Transform Transform { get; }

    /// <summary>False once the object has been destroyed or its engine has stopped.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            var version = Runtime.TreeVersion;
            if (activityVersion != version)
            {
                activeInHierarchy = ComputeActiveInHierarchy();
                activityVersion = version;
            }

            return activeInHierarchy;
        }
    }

    internal List<Component> Components => components;

    private bool ComputeActiveInHierarchy()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.activeSelf)
            {
                return false;
            }
        }

        return IsAlive;
    }

    /// <summary>Sets the own active flag; components below get their enable or disable calls.</summary>
    public void SetActive(bool value)
    {
        Runtime.RequireMainThread("SceneObject.SetActive");
        if (activeSelf == value)
        {
            return;
        }

        var was = ActiveInHierarchy;
        activeSelf = value;
        Runtime.TreeChanged();
        HierarchyActivityChanged(was);
    }

    internal void SetActiveSilently(bool value)
    {
        activeSelf = value;
        Runtime.TreeChanged();
    }

    internal void HierarchyActivityChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        if (now)
        {
            Runtime.Lifecycle.Activate(this);
        }
        else
        {
            Runtime.Lifecycle.Deactivate(this);
        }
    }

    /// <summary>Adds a component; on an active object it is awoken and enabled at once.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    internal Component AddComponent(Component component, bool deferLifecycle = false)
    {
        Runtime.RequireMainThread("SceneObject.AddComponent");
        component.Attach(this);
        components.Add(component);
        Runtime.TreeChanged();
        Runtime.Lifecycle.Register(component);
        if (!deferLifecycle && ActiveInHierarchy)
        {
            Runtime.Lifecycle.AwakeAndEnable(component);
        }

        return component;
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        Runtime.TreeChanged();
    }

    /// <summary>The first live component of type T on this object, or none.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && c.IsAlive)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first live component of the given type on this object, or none.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>All live components of type T on this object.</summary>
    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T match && c.IsAlive)
            {
                list.Add(match);
            }
        }

        return list;
    }

    /// <summary>
    /// Components of type T on this object and all below it, in tree order (depth first, children in order).
    /// Inactive objects are skipped unless <paramref name="includeInactive"/> is set.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        Collect(this, includeInactive, list);
        return list;

        static void Collect(SceneObject node, bool includeInactive, List<T> list)
        {
            if (!node.IsAlive || (!includeInactive && !node.ActiveInHierarchy))
            {
                return;
            }

            foreach (var c in node.components)
            {
                if (c is T match && c.IsAlive)
                {
                    list.Add(match);
                }
            }

            foreach (var child in node.Transform.Children)
            {
                Collect(child.SceneObject, includeInactive, list);
            }
        }
    }

    /// <summary>The first component of type T on this object or below it (active objects only).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var all = GetComponentsInChildren<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Destroys an object and everything below it at the end of the frame.</summary>
    public static void Destroy(SceneObject? target)
    {
        if (target is null || !target.IsAlive || target.DestroyRequested)
        {
            return;
        }

        target.Runtime.RequireMainThread("SceneObject.Destroy");
        target.DestroyRequested = true;
        target.Runtime.Lifecycle.QueueDestroy(target);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }

        target.SceneObject.Runtime.Lifecycle.QueueDestroy(target);
    }

    /// <summary>Keeps a root object (and what is below it) alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(SceneObject target)
    {
        var root = target.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.SceneObject.KeptAcrossLoads = true;
    }

    /// <summary>The first active component of type T in the loaded scenes, in tree order.</summary>
    public static T? FindFirstOfType<T>()
        where T : class
    {
        foreach (var node in EngineRuntime.Current.Lifecycle.ActiveObjectsInTreeOrder())
        {
            if (node.GetComponent<T>() is { } match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>All active components of type T in the loaded scenes, in tree order.</summary>
    public static List<T> FindAllOfType<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var node in EngineRuntime.Current.Lifecycle.ActiveObjectsInTreeOrder())
        {
            foreach (var c in node.components)
            {
                if (c is T match && c.IsAlive)
                {
                    list.Add(match);
                }
            }
        }

        return list;
    }

    /// <summary>The first active object with this name, or none.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var o in EngineRuntime.Current.Lifecycle.ActiveObjectsInTreeOrder())
        {
            if (o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The first active object with this tag, or none.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var o in EngineRuntime.Current.Lifecycle.ActiveObjectsInTreeOrder())
        {
            if (o.Tag == tag)
            {
                return o;
            }
        }

        return null;
    }

    internal void MarkDestroyed()
    {
        IsAlive = false;
        Runtime.TreeChanged();
    }

    public override string ToString() => Name;
}
