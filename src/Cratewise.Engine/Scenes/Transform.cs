using System.Numerics;
using Cratewise.Engine.Platform;

namespace Cratewise.Engine.Scenes;

/// <summary>
/// Placement of a scene object: parent, ordered children and a rectangle. A rectangle is placed by
/// anchors on its parent's rectangle (both at the centre by default), an offset from the anchor
/// point and a size; when the two anchors differ, the size is added to the span between them.
/// Scale multiplies the rectangle around its centre and everything below it.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    /// <summary>The parent, or none for a root object.</summary>
    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    /// <summary>Children in order; the last one is drawn on top.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Offset of the centre from the anchor point, in parent units (y upward).</summary>
    public Vector2 LocalPosition { get; set; }

    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Size of the rectangle (or, with stretched anchors, what is added to the anchored span).</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Lower-left anchor on the parent, 0 to 1 per axis.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor on the parent, 0 to 1 per axis.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Transform GetChild(int index) => children[index];

    /// <summary>Position among the parent's children (or among the roots).</summary>
    public int GetSiblingIndex() => Parent is null ? SceneObject.Runtime.Roots.IndexOf(this) : Parent.children.IndexOf(this);

    /// <summary>Moves this transform to the end of its siblings, so it draws above them.</summary>
    public void SetAsLastSibling()
    {
        var list = Parent is null ? SceneObject.Runtime.Roots : Parent.children;
        list.Remove(this);
        list.Add(this);
    }

    /// <summary>Finds a descendant by slash-separated child names ("a/b/c"); none when any step is missing.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.IsAlive && child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// Puts this transform under another (or makes it a root). By default the local placement is kept;
    /// with <paramref name="worldPositionStays"/> the on-screen centre is kept instead.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        SceneObject.Runtime.RequireMainThread("Transform.SetParent");
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
            }
        }

        var worldCenter = WorldRect.Center;
        var wasActive = SceneObject.ActiveInHierarchy;
        var runtime = SceneObject.Runtime;
        if (Parent is null)
        {
            runtime.Roots.Remove(this);
        }
        else
        {
            Parent.children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            runtime.Roots.Add(this);
        }
        else
        {
            parent.children.Add(this);
        }

        if (worldPositionStays)
        {
            var delta = worldCenter - WorldRect.Center;
            var scale = ParentWorldScale();
            LocalPosition += new Vector2(delta.X / scale.X, delta.Y / scale.Y);
        }

        SceneObject.HierarchyActivityChanged(wasActive);
    }

    /// <summary>The rectangle on the canvas, after all parents' placement and scale.</summary>
    public Rect WorldRect
    {
        get
        {
            var parentRect = Parent?.WorldRect ?? SceneObject.Runtime.CanvasRect;
            var parentScale = ParentWorldScale();
            var unscaledParent = new Vector2(parentRect.Size.X / parentScale.X, parentRect.Size.Y / parentScale.Y);
            var min = (AnchorMin - new Vector2(0.5f)) * unscaledParent;
            var max = (AnchorMax - new Vector2(0.5f)) * unscaledParent;
            var span = max - min;
            var localCenter = ((min + max) / 2f) + LocalPosition;
            var localSize = span + Size;
            var worldScale = parentScale * LocalScale;
            return new Rect(parentRect.Center + (localCenter * parentScale), localSize * worldScale);
        }
    }

    /// <summary>The product of the scales of this transform and its parents.</summary>
    public Vector2 WorldScale => ParentWorldScale() * LocalScale;

    private Vector2 ParentWorldScale()
    {
        var scale = Vector2.One;
        for (var p = Parent; p is not null; p = p.Parent)
        {
            scale *= p.LocalScale;
        }

        return scale;
    }

    internal void AttachInitial(Transform? parent)
    {
        Parent = parent;
        if (parent is null)
        {
            SceneObject.Runtime.Roots.Add(this);
        }
        else
        {
            parent.children.Add(this);
        }
    }

    internal void Detach()
    {
        if (Parent is null)
        {
            SceneObject.Runtime.Roots.Remove(this);
        }
        else
        {
            Parent.children.Remove(this);
        }
    }

    /// <summary>Slash-separated names from the root down to this transform.</summary>
    public string GetPath() => Parent is null ? Name : Parent.GetPath() + "/" + Name;

    public override string ToString() => GetPath();
}
