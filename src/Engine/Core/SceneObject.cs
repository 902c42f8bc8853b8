namespace Engine;

/// <summary>
/// An object in the scene: a name, a tag, a layer, an active flag, a transform and components.
/// </summary>
public sealed class SceneObject : IDestroyable
{
    public const string Untagged = "Untagged";

    readonly List<Component> _components = [];
    int _layer;
    bool _activeSelf = true;
    int _nextComponentIndex;

    internal bool ActiveInHierarchyCached;
    internal bool KeepAcrossLoads;

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public World World { get; }

    /// <summary>Creation order within the world; the loop visits objects in this order.</summary>
    public int Id { get; }

    public bool IsDestroyed { get; internal set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} is outside 0-31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCached && !IsDestroyed;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Makes an active root object in the current world.</summary>
    public SceneObject(string name = "Object") : this(name, World.Current) { }

    public SceneObject(string name, World world)
    {
        Name = name;
        World = world;
        Transform = new Transform(this);
        Id = world.Register(this);
        ActiveInHierarchyCached = true;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        World.RefreshActive(this);
    }

    // ---- components --------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    /// <summary>Attaches a component made elsewhere (scene loading); its creation hooks run now when the object is active.</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object {Name}");
        component.Attach(this);
        component.Order = ((long)Id << 20) | (uint)_nextComponentIndex++;
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>This object first, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            foreach (var c in o._components)
                if (!c.IsDestroyed && c is T t) into.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into, inactive);
        }
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    // ---- messages ----------------------------------------------------------------------------

    /// <summary>
    /// Calls the method of that name on every live component of this object that has one
    /// (public or private); no receiver is required.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        if (IsDestroyed) return;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            try { MethodCache.TryCall(c, methodName, argument, argument is not null, out _); }
            catch (Exception ex) { Log.Exception(ex, $"{c} message {methodName}"); }
        }
    }

    // ---- finding and lifetime ----------------------------------------------------------------

    /// <summary>The first active object with that name, in creation order.</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);

    /// <summary>The first active object with that tag, in creation order; none for an unknown tag.</summary>
    public static SceneObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static SceneObject[] FindAllWithTag(string tag) => World.Current.FindAllWithTag(tag);

    /// <summary>Destroys an object (with its children), a component or an asset. Null does nothing.</summary>
    public static void Destroy(object? target, float delay = 0f)
    {
        switch (target)
        {
            case null: return;
            case SceneObject o: o.World.Destroy(o, delay); break;
            case Component c when c.IsDestroyed: break;
            case Component c: c.World.Destroy(c, delay); break;
            case Asset a: a.Destroy(); break;
            default: throw new ArgumentException($"cannot destroy a {target.GetType().Name}");
        }
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject target)
    {
        if (Live.IsNone(target)) return;
        target.Transform.Root.SceneObject.KeepAcrossLoads = true;
    }

    public bool KeptAcrossLoads => Transform.Root.SceneObject.KeepAcrossLoads;

    public override string ToString() => Name;
}
