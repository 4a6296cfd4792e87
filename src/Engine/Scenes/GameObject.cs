using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Crestline.Engine.Scenes;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, a transform and the components
/// that give it behaviour. Objects are made by <see cref="Scene.CreateObject"/> or
/// <see cref="Scene.Instantiate(Template, Vector3, float, Transform)"/>, never with <c>new</c>.
/// </summary>
public sealed class GameObject
{
    private string _name;
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        _name = name ?? "GameObject";
        Transform = new Transform(this);
    }

    /// <summary>The scene this object lives in.</summary>
    public Scene Scene { get; }

    /// <summary>Position, rotation, scale and the place in the tree.</summary>
    public Transform Transform { get; }

    /// <summary>Name used by <see cref="Scene.Find"/> and <see cref="Transform.Find"/>.</summary>
    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            Scene.Index.Rename(this, _name, value);
            _name = value;
        }
    }

    /// <summary>Tag used by <see cref="Scene.FindWithTag"/>; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Name of the template this object was made from, or null. Pools key on it.</summary>
    public string? TemplateName { get; internal set; }

    /// <summary>Physics layer number (0 to 31); 0 unless set.</summary>
    public int Layer { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all of its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>True once the object has been destroyed; a destroyed object must not be used.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a deferred <see cref="Scene.Destroy(GameObject)"/> and the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    internal List<Component> ComponentList => _components;

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Activates or deactivates the object; components see OnEnable / OnDisable.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        // Parent first when enabling, children first when disabling.
        if (now)
        {
            Scene.OnObjectActivated(this);
            var children = Transform.ChildList;
            for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
        }
        else
        {
            var children = Transform.ChildList;
            for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
            Scene.OnObjectDeactivated(this);
        }
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; it wakes now unless the scene is building a batch.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds an already constructed component (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ThrowIfDestroyed();
        if (component.IsAttached) throw new InvalidOperationException($"Component {component.GetType().Name} is already on '{component.GameObject.Name}'.");
        component.Attach(this);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (or derived), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>True with the component when the object has one of type <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and below it.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) list.Add(t);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>True when the object's tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new InvalidOperationException($"GameObject '{_name}' was destroyed and cannot be used.");
    }

    public override string ToString() => _name;
}
