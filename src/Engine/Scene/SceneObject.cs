using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// A node of the scene: name, transform, layer and an ordered list of components. Built detached (by a
/// template or by hand) and brought to life by <see cref="World.Add"/> or <see cref="World.Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private World? _world;
    private bool _activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
        InstanceId = World.NextInstanceId();
    }

    public SceneObject(string name, SceneObject? parent) : this(name)
    {
        if (parent is not null) Transform.SetParent(parent.Transform, false);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = "";

    public int InstanceId { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, under active parents, and alive in a world.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The world this object lives in, or none while it is being built.</summary>
    public World? World => _world;

    public IReadOnlyList<Component> Components => _components;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>True when this object is null or destroyed; the engine's idea of a "missing" object.</summary>
    public static bool IsGone(SceneObject? o) => o is null || o.IsDestroyed;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        if (component.SceneObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        if (ActiveInHierarchy) _world!.Lifecycle.ActivateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t) return t;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t) into.Add(t);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First match on this object or below, depth first. Inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy && _world is not null)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy && _world is not null)) return;
        GetComponents(into);
        // Indexed: a foreach over the read-only list would allocate an enumerator per object.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>First match on this object or above.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }

        return null;
    }

    public SceneObject? FindChild(string name) => Transform.Find(name)?.SceneObject;

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Body/Head".</summary>
    public SceneObject? FindByPath(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current is null) return null;
        }

        return current;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        if (_world is null) return;
        var parentActive = Transform.Parent is null ? _world.Lifecycle.IsRoot(this) : Transform.Parent.SceneObject.ActiveInHierarchy;
        if (!parentActive) return;
        if (value) _world.Lifecycle.Activate(this);
        else _world.Lifecycle.Deactivate(this);
    }

    public override string ToString() => $"{Name} #{InstanceId}";

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal void SetWorld(World? world)
    {
        _world = world;
        foreach (var child in Transform.Children) child.SceneObject.SetWorld(world);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged() => (_world ?? Transform.Parent?.SceneObject.World)?.Lifecycle.ParentChanged(this);
}
