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
    private Vector2 localPosition;
    private Vector2 localScale = Vector2.One;
    private Vector2 size = new(100f, 100f);
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private long cachedVersion = -1;
    private RectPlacement? landscapePlacement;
    private RectPlacement? portraitPlacement;
    private RectParts arrangedParts;
    private Rect cachedWorldRect;
    private Vector2 cachedWorldScale;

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
    public Vector2 LocalPosition
    {
        get => localPosition;
        set => Set(ref localPosition, value);
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set => Set(ref localScale, value);
    }

    /// <summary>Size of the rectangle (or, with stretched anchors, what is added to the anchored span).</summary>
    public Vector2 Size
    {
        get => size;
        set => Set(ref size, value);
    }

    /// <summary>Lower-left anchor on the parent, 0 to 1 per axis.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    /// <summary>Upper-right anchor on the parent, 0 to 1 per axis.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>True when this rectangle has a placement of its own for the landscape arrangement.</summary>
    public bool HasLandscapePlacement => landscapePlacement is not null;

    /// <summary>
    /// Gives this rectangle its own placement in the landscape arrangement; <paramref name="portrait"/> is the
    /// upright one. The placement of the arrangement the screen has now is applied at once, and each change of
    /// arrangement swaps them: what was changed on the rectangle meanwhile is kept as that arrangement's placement.
    /// Only the <paramref name="parts"/> named differ between the arrangements; the others are shared, so a
    /// change made to them in one arrangement holds in both.
    /// </summary>
    public void SetArrangedPlacements(RectPlacement portrait, RectPlacement landscape, RectParts parts = RectParts.All)
    {
        portraitPlacement = portrait;
        landscapePlacement = landscape;
        arrangedParts = parts;
        (SceneObject.Runtime.Arrangement == Arrangement.Landscape ? landscape : portrait).ApplyTo(this, parts);
    }

    /// <summary>Moves the rectangle by <paramref name="delta"/> in every arrangement it has.</summary>
    public void MoveInEveryArrangement(Vector2 delta)
    {
        LocalPosition += delta;
        if (landscapePlacement is null)
        {
            return;
        }

        if (SceneObject.Runtime.Arrangement == Arrangement.Landscape)
        {
            portraitPlacement = portraitPlacement!.Value with { Position = portraitPlacement.Value.Position + delta };
        }
        else
        {
            landscapePlacement = landscapePlacement.Value with { Position = landscapePlacement.Value.Position + delta };
        }
    }

    /// <summary>The placement this rectangle has in <paramref name="arrangement"/>, shown now or not.</summary>
    public RectPlacement PlacementIn(Arrangement arrangement)
    {
        var now = RectPlacement.Of(this);
        if (landscapePlacement is null || arrangement == SceneObject.Runtime.Arrangement)
        {
            return now;
        }

        var kept = arrangement == Arrangement.Landscape ? landscapePlacement.Value : portraitPlacement!.Value;
        return new RectPlacement(
            (arrangedParts & RectParts.Anchors) != 0 ? kept.AnchorMin : now.AnchorMin,
            (arrangedParts & RectParts.Anchors) != 0 ? kept.AnchorMax : now.AnchorMax,
            (arrangedParts & RectParts.Position) != 0 ? kept.Position : now.Position,
            (arrangedParts & RectParts.Size) != 0 ? kept.Size : now.Size,
            (arrangedParts & RectParts.Scale) != 0 ? kept.Scale : now.Scale);
    }

    /// <summary>
    /// Moves the rectangle by <paramref name="delta"/> in <paramref name="arrangement"/> only, shown now or not
    /// (in both where its position is shared).
    /// </summary>
    public void MoveIn(Arrangement arrangement, Vector2 delta)
    {
        if (landscapePlacement is null || (arrangedParts & RectParts.Position) == 0 || arrangement == SceneObject.Runtime.Arrangement)
        {
            LocalPosition += delta;
        }
        else if (arrangement == Arrangement.Landscape)
        {
            landscapePlacement = landscapePlacement.Value with { Position = landscapePlacement.Value.Position + delta };
        }
        else
        {
            portraitPlacement = portraitPlacement!.Value with { Position = portraitPlacement.Value.Position + delta };
        }
    }

    /// <summary>Leaves the placement of <paramref name="from"/> as it is now and takes the one kept for <paramref name="to"/>.</summary>
    internal void Rearrange(Arrangement from, Arrangement to)
    {
        if (landscapePlacement is null || from == to)
        {
            return;
        }

        var now = RectPlacement.Of(this);
        if (from == Arrangement.Landscape)
        {
            landscapePlacement = now;
            portraitPlacement!.Value.ApplyTo(this, arrangedParts);
        }
        else
        {
            portraitPlacement = now;
            landscapePlacement.Value.ApplyTo(this, arrangedParts);
        }
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>Position among the parent's children (or among the roots).</summary>
    public int GetSiblingIndex() => Parent is null ? SceneObject.Runtime.Roots.IndexOf(this) : Parent.children.IndexOf(this);

    /// <summary>Moves this transform to the end of its siblings, so it draws above them.</summary>
    public void SetAsLastSibling()
    {
        var list = Parent is null ? SceneObject.Runtime.Roots : Parent.children;
        list.Remove(this);
        list.Add(this);
        SceneObject.Runtime.TreeChanged();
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

        runtime.TreeChanged();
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
            Refresh();
            return cachedWorldRect;
        }
    }

    /// <summary>The product of the scales of this transform and its parents.</summary>
    public Vector2 WorldScale
    {
        get
        {
            Refresh();
            return cachedWorldScale;
        }
    }

    /// <summary>Brings the cached rectangle and scale up to date when anything in the tree changed since.</summary>
    private void Refresh()
    {
        var runtime = SceneObject.Runtime;
        var version = runtime.TreeVersion;
        if (cachedVersion == version)
        {
            return;
        }

        var parentRect = Parent?.WorldRect ?? runtime.CanvasRect;
        var parentScale = ParentWorldScale();
        var unscaledParent = new Vector2(parentRect.Size.X / parentScale.X, parentRect.Size.Y / parentScale.Y);
        var min = (anchorMin - new Vector2(0.5f)) * unscaledParent;
        var max = (anchorMax - new Vector2(0.5f)) * unscaledParent;
        var span = max - min;
        var localCenter = ((min + max) / 2f) + localPosition;
        var localSize = span + size;
        var worldScale = parentScale * localScale;
        cachedWorldRect = new Rect(parentRect.Center + (localCenter * parentScale), localSize * worldScale);
        cachedWorldScale = worldScale;
        cachedVersion = version;
    }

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
        SceneObject.Runtime.TreeChanged();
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
        SceneObject.Runtime.TreeChanged();
        if (Parent is null)
        {
            SceneObject.Runtime.Roots.Remove(this);
        }
        else
        {
            Parent.children.Remove(this);
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        // Compared bit for bit, so that a new NaN or a zero of the other sign still counts as a change.
        if (BitConverter.SingleToInt32Bits(field.X) == BitConverter.SingleToInt32Bits(value.X)
            && BitConverter.SingleToInt32Bits(field.Y) == BitConverter.SingleToInt32Bits(value.Y))
        {
            return;
        }

        field = value;
        SceneObject.Runtime.TreeChanged();
    }

    /// <summary>Slash-separated names from the root down to this transform.</summary>
    public string GetPath() => Parent is null ? Name : Parent.GetPath() + "/" + Name;

    public override string ToString() => GetPath();
}
