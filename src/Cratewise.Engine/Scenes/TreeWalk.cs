namespace Cratewise.Engine.Scenes;

/// <summary>
/// A depth-first walk of object trees in tree order (a node, then its children in order), without allocating.
/// A node's children are read when the walk moves past the node, so whatever the caller does with a node
/// (adding children to it, say) is seen, while later changes to siblings already queued are not. With
/// <c>activeOnly</c> a destroyed or inactive node is skipped together with everything below it.
/// Use it in a <c>foreach</c>, which gives its stack back to a pool; walks may nest.
/// </summary>
internal struct TreeWalk : IDisposable
{
    [ThreadStatic]
    private static Stack<List<Transform>>? pool;

    private readonly bool activeOnly;
    private List<Transform>? pending;
    private SceneObject? expand;

    private TreeWalk(bool activeOnly)
    {
        this.activeOnly = activeOnly;
        pool ??= new Stack<List<Transform>>();
        pending = pool.Count > 0 ? pool.Pop() : new List<Transform>(64);
        expand = null;
        Current = null!;
    }

    public SceneObject Current { get; private set; }

    /// <summary>The tree below (and including) one object.</summary>
    public static TreeWalk Below(SceneObject root, bool activeOnly)
    {
        var walk = new TreeWalk(activeOnly);
        walk.pending!.Add(root.Transform);
        return walk;
    }

    /// <summary>The trees of several roots, one after another in list order (the list is read at once).</summary>
    public static TreeWalk Over(IReadOnlyList<Transform> roots, bool activeOnly)
    {
        var walk = new TreeWalk(activeOnly);
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            walk.pending!.Add(roots[i]);
        }

        return walk;
    }

    public readonly TreeWalk GetEnumerator() => this;

    public bool MoveNext()
    {
        var stack = pending;
        if (stack is null)
        {
            return false;
        }

        if (expand is not null)
        {
            var children = expand.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                stack.Add(children[i]);
            }

            expand = null;
        }

        while (stack.Count > 0)
        {
            var node = stack[^1].SceneObject;
            stack.RemoveAt(stack.Count - 1);
            if (activeOnly && (!node.IsAlive || !node.ActiveSelf))
            {
                continue;
            }

            Current = node;
            expand = node;
            return true;
        }

        return false;
    }

    public void Dispose()
    {
        if (pending is null)
        {
            return;
        }

        pending.Clear();
        pool?.Push(pending);
        pending = null;
        expand = null;
    }
}
