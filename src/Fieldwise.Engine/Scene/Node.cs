namespace Fieldwise.Engine;

/// <summary>
/// One object of a screen: a named rectangle laid out by anchor, pivot and offset inside its parent,
/// carrying components. Canvas units, y grows downwards.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public Node(string name) { Name = name ?? ""; }

    public string Name { get; set; }
    public Node Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public Runtime Runtime { get; internal set; }

    /// <summary>Offset of the pivot from the anchor point in the parent; slides move X.</summary>
    public float X, Y;
    /// <summary>Size; with stretch set, the amount added to the parent's size on that axis.</summary>
    public float Width = 100, Height = 100;
    public Vec2 Anchor = new(0.5f, 0.5f);
    public Vec2 Pivot = new(0.5f, 0.5f);
    public bool StretchWidth, StretchHeight;
    public Vec3 Scale = Vec3.One;
    /// <summary>Degrees about z; applied to this node's own image only.</summary>
    public float Rotation;
    /// <summary>Multiplies the opacity of everything the node and its children draw.</summary>
    public float Opacity = 1;
    public bool IsDestroyed { get; private set; }
    internal bool Loaded;

    public bool ActiveSelf
    {
        get => _activeSelf;
        set => _activeSelf = value;
    }

    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    public void SetActive(bool active) => ActiveSelf = active;

    public Vec2 Size => new(Width, Height);

    public Node AddChild(Node child)
    {
        if (child.Parent != null) child.Parent._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        if (Runtime != null && Loaded) Runtime.AttachLive(child);
        return child;
    }

    public Node AddChild(string name) => AddChild(new Node(name));

    public void RemoveChild(Node child)
    {
        if (_children.Remove(child)) child.Parent = null;
    }

    /// <summary>Draw order among siblings: later draws on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        component.Node = this;
        _components.Add(component);
        if (Runtime != null && Loaded) Runtime.LoadComponent(component);
        return component;
    }

    public T Get<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T GetInChildren<T>(bool includeInactive = true) where T : class
    {
        var own = Get<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetAllInChildren<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) yield return t;
        foreach (var child in _children)
            foreach (var t in child.GetAllInChildren<T>()) yield return t;
    }

    /// <summary>Depth-first search of the subtree by name; the node itself included.</summary>
    public Node Find(string name)
    {
        if (Name == name) return this;
        foreach (var child in _children)
        {
            var f = child.Find(name);
            if (f != null) return f;
        }
        return null;
    }

    public IEnumerable<Node> Descendants()
    {
        foreach (var child in _children)
        {
            yield return child;
            foreach (var d in child.Descendants()) yield return d;
        }
    }

    public bool IsDescendantOf(Node ancestor)
    {
        for (var n = this; n != null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    /// <summary>The rectangle in the parent's frame, before this node's own scale.</summary>
    public Rect LocalRect(float parentW, float parentH)
    {
        float w = StretchWidth ? parentW + Width : Width;
        float h = StretchHeight ? parentH + Height : Height;
        float ax = Anchor.X * parentW + X, ay = Anchor.Y * parentH + Y;
        return new Rect(ax - Pivot.X * w, ay - Pivot.Y * h, w, h);
    }

    /// <summary>Mapping from this node's own frame to its parent's frame, given the parent's size.</summary>
    public Affine LocalAffine(float parentW, float parentH)
    {
        var r = LocalRect(parentW, parentH);
        float px = r.X + Pivot.X * r.W, py = r.Y + Pivot.Y * r.H;
        return new Affine(Scale.X, Scale.Y, px - Scale.X * Pivot.X * r.W, py - Scale.Y * Pivot.Y * r.H);
    }

    /// <summary>Mapping from this node's own frame (0,0 at its top-left) to the canvas.</summary>
    public Affine WorldTransform
    {
        get
        {
            if (Parent == null) return new Affine(Scale.X, Scale.Y, X, Y);
            return Parent.WorldTransform.Then(LocalAffine(Parent.ResolvedWidth, Parent.ResolvedHeight));
        }
    }

    public float ResolvedWidth => Parent == null ? Width : (StretchWidth ? Parent.ResolvedWidth + Width : Width);
    public float ResolvedHeight => Parent == null ? Height : (StretchHeight ? Parent.ResolvedHeight + Height : Height);

    /// <summary>This node's rectangle on the canvas.</summary>
    public Rect WorldRect => WorldTransform.Apply(new Rect(0, 0, ResolvedWidth, ResolvedHeight));

    /// <summary>Destroys the node, its children and components; hooks run at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var child in _children.ToArray()) child.Destroy();
        foreach (var c in _components.ToArray()) c.DestroyInternal();
        IsDestroyed = true;
        Parent?._children.Remove(this);
        Parent = null;
    }

    public override string ToString() => $"Node({Name})";
}
