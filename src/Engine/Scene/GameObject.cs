namespace Engine.Scene;

/// <summary>A named node of the scene: a transform, components, an active flag, a layer and a tag.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private int layer;

    /// <summary>Creates an object in the runtime of the current thread's frame loop.</summary>
    public GameObject(string name = "GameObject", Transform? transform = null)
        : this(EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running on this thread."), name, transform)
    {
    }

    public GameObject(EngineRuntime runtime, string name = "GameObject", Transform? transform = null)
    {
        Runtime = runtime;
        Name = name;
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        runtime.Register(this);
    }

    public EngineRuntime Runtime { get; }
    public string Name { get; set; }
    public Transform Transform { get; private set; }
    public string Tag { get; set; } = "Untagged";
    public bool SurvivesSceneLoad { get; internal set; }
    public ListView<Component> Components => new(components);

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value));
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        RefreshActiveInHierarchy();
        Runtime.OnActiveChanged(this, wasActive);
    }

    // Kept per object instead of walking up the parents on every read: the frame loop asks it of every behaviour
    // in every phase, and pooled entities sit several grouping objects deep.
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        activeInHierarchy = activeSelf && (parent == null || parent.GameObject.activeInHierarchy);
        foreach (var child in Transform.Children) child.GameObject.RefreshActiveInHierarchy();
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Sets the layer of this object and all of its descendants.</summary>
    public void SetLayerRecursively(int newLayer)
    {
        Layer = newLayer;
        foreach (var c in Transform.Children) c.GameObject.SetLayerRecursively(newLayer);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (templates and registries create them).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        component.Attach(this);
        components.Add(component);
        if (component is Behaviour b) Runtime.OnBehaviourAdded(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of making a list: for calls made every frame.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of making a list: for walks that run every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void AppendComponentsInChildren<T>(List<T> list, bool includeInactive) where T : class => CollectInChildren(list, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public override string ToString() => Name;
}
