using Engine.Timing;

namespace Engine.Scene;

/// <summary>Something attached to a scene object. Plain components have no life-cycle hooks.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    /// <summary>Whether the component sits on an object (one made outside a scene, a test's helper, does not).</summary>
    public bool IsAttached => gameObject != null;
    public Transform Transform => GameObject.Transform;
    public EngineRuntime Runtime => GameObject.Runtime;
    public GameTime Time => GameObject.Runtime.Time;
    public string Name => GameObject.Name;

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T GetOrAddComponent<T>() where T : Component, new() => GameObject.GetOrAddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public override string ToString() => $"{GetType().Name} on {gameObject?.Name ?? "(detached)"}";
}

/// <summary>
/// A component with the life cycle: wake on creation, enable, start before its first update, update,
/// late update, fixed step, disable, destroy, and the application's focus, pause and quit notices.
/// A hook that throws is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal readonly List<Routines.Routine> Routines = new();

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject.Runtime.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Where this behaviour's Update, LateUpdate and FixedUpdate run in the frame; read once, when it is added.</summary>
    public virtual UpdatePhase Phase => UpdatePhase.Gameplay;

    internal UpdatePhase DeclaredPhase;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a resumable routine owned by this component; it stops when the component or its object goes away.</summary>
    public Routines.Routine StartRoutine(System.Collections.IEnumerator body)
        => GameObject.Runtime.RoutineRunner.Start(this, body);

    public void StopRoutine(Routines.Routine? routine)
    {
        if (routine != null) GameObject.Runtime.RoutineRunner.Stop(routine);
    }

    public void StopAllRoutines() => GameObject.Runtime.RoutineRunner.StopAll(this);
}
