/*
 * Keeps the scene tree: each node owns its components and child list, and a node without a parent
 * sits in the world's root list while attached. A node is active in the hierarchy when its own
 * switch is on, its parent is active and it is not destroyed. SetActive and SetParent recompute
 * that through RefreshActive, which settles the flags of the subtree before any component is told.
 * Structural changes also report to the world that the layout changed. The internal setters for
 * cloning and destruction bypass parts of this, so their callers must keep links and flags
 * consistent.
 */
namespace Quorvex.Engine.Scene;

/// <summary>A named node of the scene tree with a transform, components and children.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private readonly List<GameObject> children = new();
    private bool activeSelf = true;
    private bool isDestroyed;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public World World { get; }
    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed
    {
        get => isDestroyed;
        // Setting this does not recompute ActiveInHierarchy; the new value counts at the next
        // RefreshActive.
        internal set
        {
            isDestroyed = value;
            World.LayoutChanged();
        }
    }

    /// <summary>Free-form tag for designers and tests.</summary>
    public string Tag { get; set; } = "";

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Cached result of UpdateActiveFlags, so reading it does not climb the tree.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>The path from the root, names joined with '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        World.LayoutChanged();
        RefreshActive();
    }

    /// <summary>
    /// Marks a node whose active flag changed but whose components have not been told yet.
    /// </summary>
    private bool pendingNotify;

    /// <summary>
    /// Updates the active flags of the whole subtree first, then runs the component hooks parent-first,
    /// so that a waking component already sees its children active.
    /// </summary>
    internal void RefreshActive()
    {
        if (UpdateActiveFlags())
            NotifyComponents();
    }

    /// <summary>
    /// Stops at a node whose result is unchanged, because its children depend on nothing else that
    /// moved. Turning a parent on, for example, leaves a child whose own switch is off at false,
    /// and nothing below that child is visited.
    /// </summary>
    private bool UpdateActiveFlags()
    {
        var now = activeSelf && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;
        if (now == ActiveInHierarchy)
            return false;
        ActiveInHierarchy = now;
        World.LayoutChanged();
        pendingNotify = true;
        for (var i = 0; i < children.Count; i++)
            children[i].UpdateActiveFlags();
        return true;
    }

    private void NotifyComponents()
    {
        if (!pendingNotify)
            return;
        // Cleared before the hooks run, so a hook that switches this object again can set it anew
        // and get its own notification pass, while the outer pass skips children already notified.
        pendingNotify = false;
        if (!ActiveInHierarchy)
            World.Routines.StopAllOn(this);
        // The count is read again on each turn, so components added by a hook during the loop are
        // reached too.
        for (var i = 0; i < components.Count; i++)
            World.RefreshComponent(components[i]);
        for (var i = 0; i < children.Count; i++)
            children[i].NotifyComponents();
    }

    /// <summary>
    /// Moves the node between child lists, or to and from the world's roots, and refuses a parent
    /// inside its own subtree, which would make a cycle. The node goes to the end of its new list.
    /// Active flags are refreshed last, so hooks see the finished position and links.
    /// </summary>
    public void SetParent(GameObject? parent, bool keepWorldPosition = false)
    {
        if (parent == this || (parent is not null && parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"Cannot parent {Name} under itself.");
        // Read before relinking, since world values depend on the parent chain.
        var world = Transform.Position;
        var rotation = Transform.Rotation;
        if (Parent is not null)
            Parent.children.Remove(this);
        else
            World.RemoveRoot(this);
        Parent = parent;
        if (parent is not null)
            parent.children.Add(this);
        else
            World.AddRoot(this);
        Transform.Moved();
        World.LayoutChanged();
        if (keepWorldPosition)
        {
            Transform.Position = world;
            Transform.Rotation = rotation;
        }

        RefreshActive();
    }

    public bool IsDescendantOf(GameObject other)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (p == other)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Searches the list on each read and gives -1 when the node is not in it.
    /// </summary>
    public int SiblingIndex => Parent is null ? World.RootList.IndexOf(this) : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent is null ? World.RootList : Parent.children;
        list.Remove(this);
        // The clamp uses the count after removal: in a list of four, three remain, so any index
        // from 3 up, int.MaxValue included, puts the node last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        World.LayoutChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null && component.GameObject != this)
            throw new InvalidOperationException("A component belongs to one object.");
        // Set before registration, because a component reaches its world, engine and transform
        // through its object.
        component.GameObject = this;
        components.Add(component);
        World.LayoutChanged();
        World.RegisterComponent(component);
        return component;
    }

    /// <summary>
    /// Gives the first match in the order components were added; T may be an interface or base
    /// class.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
                return t;
        }

        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{Path} has no {typeof(T).Name}.");

    /// <summary>
    /// Searches depth-first, the node itself before its children. Without includeInactive, an
    /// inactive node hides its whole subtree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>
    /// Appends to results without clearing it, which lets the recursion share one list; parents
    /// come before their children.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
                results.Add(t);
        }

        for (var i = 0; i < children.Count; i++)
            children[i].GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Finds a descendant by a relative path of names separated by '/'.</summary>
    public GameObject? Find(string path)
    {
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path gives this node. The
        // first child with a matching name is taken without backtracking: if two children are
        // called "a" and only the second holds "b", "a/b" gives null.
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            for (var i = 0; i < node.children.Count; i++)
            {
                if (node.children[i].Name == part)
                {
                    next = node.children[i];
                    break;
                }
            }

            if (next is null)
                return null;
            node = next;
        }

        return node;
    }

    /// <summary>
    /// Depth-first, so a match deep under the first child wins over a second child of that name.
    /// Inactive nodes are searched as well.
    /// </summary>
    public GameObject? FindDescendant(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name)
                return children[i];
            var deeper = children[i].FindDescendant(name);
            if (deeper is not null)
                return deeper;
        }

        return null;
    }

    /// <summary>
    /// Only unlinks the node from above: its children stay attached and its active flags are not
    /// refreshed here. Path shrinks to the bare name afterwards.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (Parent is not null)
            Parent.children.Remove(this);
        else
            World.RemoveRoot(this);
        Parent = null;
        Transform.Moved();
        World.LayoutChanged();
    }

    internal List<Component> ComponentList => components;
    internal List<GameObject> ChildList => children;
    /// <summary>
    /// Changes the switch alone; ActiveInHierarchy keeps its old value and no hooks run.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    /// <summary>
    /// Unlike SetParent, does not remove the node from an earlier list, check for cycles or refresh
    /// active flags, so the node must not be in a list yet.
    /// </summary>
    internal void SetParentForClone(GameObject? parent)
    {
        Parent = parent;
        if (parent is not null)
            parent.children.Add(this);
        else
            World.AddRoot(this);
        Transform.Moved();
        World.LayoutChanged();
    }

    internal void SetActiveInHierarchySilently(bool value) => ActiveInHierarchy = value;

    /// <summary>
    /// Sets only the upward link; the parent's child list is left to the caller.
    /// </summary>
    internal void SetParentInternal(GameObject parent)
    {
        Parent = parent;
        Transform.Moved();
    }

    public override string ToString() => Path;
}
