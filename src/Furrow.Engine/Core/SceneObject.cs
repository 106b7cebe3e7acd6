using System.Text;

namespace Furrow.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a placement, children in order, components and an active state.
/// Deactivating an object hides it with everything under it.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of objects whose scene data gives none.</summary>
    public const string NoTag = "Untagged";

    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _keepAlive;

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Placement = new Placement(this);
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = NoTag;

    public Placement Placement { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own switch.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are switched on.</summary>
    public bool ActiveInTree { get; private set; } = true;

    /// <summary>True once the object belongs to the running scene (its components receive events).</summary>
    public bool InScene { get; internal set; }

    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The object has been removed from the scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the object still exists (not destroyed, not on its way out).</summary>
    public bool Exists => !IsDestroyed && !IsDestroyPending;

    /// <summary>Whether the object's top-level ancestor survives scene changes.</summary>
    public bool KeepAlive
    {
        get => Root._keepAlive;
        set => Root._keepAlive = value;
    }

    public SceneObject Root
    {
        get
        {
            SceneObject o = this;
            while (o.Parent is not null)
            {
                o = o.Parent;
            }
            return o;
        }
    }

    /// <summary>The names from the top of the scene down to this object, joined by '/'.</summary>
    public string Path
    {
        get
        {
            if (Parent is null)
            {
                return Name;
            }
            var sb = new StringBuilder(Name);
            for (SceneObject? p = Parent; p is not null; p = p.Parent)
            {
                sb.Insert(0, '/').Insert(0, p.Name);
            }
            return sb.ToString();
        }
    }

    /// <summary>Switches the object on or off; components below it are told when their effective state changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = _activeSelf && (Parent is null || Parent.ActiveInTree);
        if (now == ActiveInTree)
        {
            return;
        }
        ActiveInTree = now;
        if (InScene)
        {
            Runtime.ObjectActivityChanged(this, now);
        }
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshActive();
        }
    }

    /// <summary>
    /// Goes up whenever the placement of this object or of anything below it is written, or something below it
    /// changes parent: a placement whose whole subtree kept this count has not moved, nor has anything in it (the
    /// physics looks at the top objects' counts before it looks at each static collider under them).
    /// </summary>
    internal int MovesBelow { get; private set; }

    internal void NoteMovedBelow()
    {
        for (SceneObject? o = this; o is not null; o = o.Parent)
        {
            o.MovesBelow++;
        }
    }

    /// <summary>Moves the object under another parent (null for the top of the scene), keeping its world placement.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (SceneObject? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{parent!.Path}'.");
            }
        }
        System.Numerics.Vector3 pos = Placement.Position;
        System.Numerics.Quaternion rot = Placement.Rotation;
        // What it leaves and what it joins both count it as a move below them.
        NoteMovedBelow();
        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else if (InScene)
        {
            Runtime.RemoveRoot(this);
        }
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
        }
        else if (InScene)
        {
            Runtime.AddRoot(this);
        }
        if (keepWorldPlacement)
        {
            Placement.Set(pos, rot);
        }
        NoteMovedBelow();
        RefreshActive();
    }

    internal void AttachChild(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
        NoteMovedBelow();
        child.ActiveInTree = child._activeSelf && ActiveInTree;
    }

    internal void DetachFromParent()
    {
        Parent?.NoteMovedBelow();
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        RefreshActiveSilently();
    }

    // While a scene is built: a template's root switched off after its parts were built takes them out of the tree
    // too, so that switching it on later reaches (and starts) them.
    private void RefreshActiveSilently()
    {
        ActiveInTree = _activeSelf && (Parent is null || Parent.ActiveInTree);
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshActiveSilently();
        }
    }

    /// <summary>The first child with this name, or null.</summary>
    public SceneObject? Child(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i].Name == name)
            {
                return _children[i];
            }
        }
        return null;
    }

    /// <summary>Follows a path of child names separated by '/', starting below this object; "." is the object itself.</summary>
    public SceneObject? Find(string relativePath)
    {
        SceneObject? o = this;
        foreach (string part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
            {
                continue;
            }
            o = part == ".." ? o.Parent : o.Child(part);
            if (o is null)
            {
                return null;
            }
        }
        return o;
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t)
            {
                return t;
            }
        }
        return null;
    }

    public Component? Get(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]))
            {
                return _components[i];
            }
        }
        return null;
    }

    /// <summary>The first component of type T on this object or below it (inactive objects included when asked).</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInTree)
        {
            return null;
        }
        T? own = Get<T>();
        if (own is not null)
        {
            return own;
        }
        for (int i = 0; i < _children.Count; i++)
        {
            T? found = _children[i].GetInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Adds every component of type T on this object and below it to <paramref name="into"/>.</summary>
    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInTree)
        {
            return;
        }
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t)
            {
                into.Add(t);
            }
        }
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].GetAllInChildren(into, includeInactive);
        }
    }

    /// <summary>The first component of type T on this object or on one of its parents.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (SceneObject? o = this; o is not null; o = o.Parent)
        {
            T? t = o.Get<T>();
            if (t is not null)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Adds a component made in code; in a running scene it is created (and enabled) at once.</summary>
    public T Add<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    internal void AddComponent(Component c)
    {
        c.Object = this;
        _components.Add(c);
        if (InScene)
        {
            Runtime.ComponentAdded(c);
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Path;
}
