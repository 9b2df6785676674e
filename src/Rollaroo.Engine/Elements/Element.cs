using System.Numerics;

namespace Rollaroo.Engine;

/// <summary>
/// A node of the element tree: a named, tagged rectangle placed relative to its parent's centre
/// (layout units, y up) that carries components.
/// </summary>
public sealed class Element
{
    private readonly List<Element> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal Element(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Element? Parent { get; private set; }

    public IReadOnlyList<Element> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Position of this element's centre relative to its parent's centre.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;

    public Vector2 Size { get; set; }

    /// <summary>How opaque this element is, 0 to 1; its children are drawn with it multiplied in.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>The opacity it is drawn with: its own times every ancestor's.</summary>
    public float EffectiveOpacity
    {
        get
        {
            float opacity = Opacity;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                opacity *= p.Opacity;
            }

            return opacity;
        }
    }

    /// <summary>When set, this element and its subtree draw in their own layer ordered by <see cref="SortOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    public int SortOrder { get; set; }

    /// <summary>Scene this root belongs to; -1 for elements that survive scene changes.</summary>
    public int SceneIndex { get; internal set; }

    /// <summary>Destroy was asked for this frame; the element goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>The element is gone: removed from the tree at the end of the frame it was destroyed in.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Parent is null || Parent.ActiveInHierarchy);

    public int SiblingIndex => Parent is null ? World.RootIndex(this) : Parent._children.IndexOf(this);

    public override string ToString() => Path;

    /// <summary>The names from the root down to this element, joined with '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public void SetActive(bool active)
    {
        World.CheckThread();
        if (_activeSelf == active)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            World.Lifecycle.HierarchyActivationChanged(this, isActive);
        }
    }

    /// <summary>Moves this element under <paramref name="parent"/> (null: a root of the current scene), last among its siblings.</summary>
    public void SetParent(Element? parent)
    {
        World.CheckThread();
        if (parent == Parent && parent is not null)
        {
            return;
        }

        if (parent is not null && parent.World != World)
        {
            throw new InvalidOperationException($"'{Name}' cannot move under '{parent.Path}' of another world.");
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot be its own ancestor.");
            }
        }

        bool wasActive = ActiveInHierarchy;
        if (Parent is null)
        {
            World.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            World.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }

        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            World.Lifecycle.HierarchyActivationChanged(this, isActive);
        }
    }

    public void SetSiblingIndex(int index)
    {
        World.CheckThread();
        if (Parent is null)
        {
            World.MoveRoot(this, index);
            return;
        }

        var siblings = Parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of names ("Content/Text"), active or not; null when any step is missing.</summary>
    public Element? Find(string path)
    {
        Element? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    public Element? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name && !child.IsDestroyed)
            {
                return child;
            }
        }

        return null;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        World.CheckThread();
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys this element and its subtree at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>The transform from this element's local space to canvas space.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var local = Matrix3x2.CreateScale(Scale)
                * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(Position);
            return Parent is null ? local : local * Parent.LocalToCanvas;
        }
    }

    /// <summary>The centre of this element in canvas space.</summary>
    public Vector2 CanvasPosition => Vector2.Transform(Vector2.Zero, LocalToCanvas);

    /// <summary>Whether a canvas point falls inside this element's rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse))
        {
            return false;
        }

        var local = Vector2.Transform(canvasPoint, inverse);
        return MathF.Abs(local.X) <= Size.X / 2 && MathF.Abs(local.Y) <= Size.Y / 2;
    }

    internal void RemoveChildForDestruction(Element child) => _children.Remove(child);

    internal void RemoveComponent(Component component) => _components.Remove(component);
}
