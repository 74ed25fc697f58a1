namespace ToolPackage.Singletons;

/// <summary>
/// A registry of singletons by type name on one surviving scene object, with a teardown step, and forwarding of
/// the frame, physics-step and application notices to plain listeners. One holder per runtime.
/// </summary>
public sealed class SingletonHolder : Behaviour
{
    public override UpdatePhase Phase => UpdatePhase.Framework;

    private static readonly object _lock = new();

    private readonly Dictionary<string, Component> m_SceneSingletonMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IInstanceSingletonDestroy> m_InstanceSingletonMap = new(StringComparer.Ordinal);
    private bool m_IsCallerDestroyHolder;

    public event Action? FrameEvent;
    public event Action? PhysicsStepEvent;
    public event Action? LateFrameEvent;
    public event Action<bool>? AppPauseEvent;
    public event Action<bool>? AppFocusEvent;
    public event Action? AppQuitEvent;

    /// <summary>The holder of the current thread's runtime, or null.</summary>
    public static SingletonHolder? Current
    {
        get
        {
            var holder = EngineRuntime.Current?.Services.TryGet<SingletonHolder>();
            return holder.IsAlive() ? holder : null;
        }
    }

    public static SingletonHolder CreateSingletonHolder()
    {
        var runtime = MainThreadRuntime.Get("SingletonHolder.CreateSingletonHolder");
        var go = new GameObject(runtime, "SingletonHolder");
        var holder = go.AddComponent<SingletonHolder>();
        runtime.Services.Set(holder);
        runtime.MarkSurvivesSceneLoad(go);
        return holder;
    }

    /// <summary>The plain singleton under that name, made (without running its Init) when absent; null when the name holds another type.</summary>
    public T? GetInstanceSingleton<T>(string typeName) where T : class, IInstanceSingletonDestroy, new()
    {
        lock (_lock)
        {
            if (m_InstanceSingletonMap.TryGetValue(typeName, out var known)) return known as T;
            var made = new T();
            m_InstanceSingletonMap[typeName] = made;
            return made;
        }
    }

    /// <summary>The component under that name; when absent, one found in the scene or made under the holder. Null when the name holds another type.</summary>
    public T? GetSceneSingleton<T>(string typeName) where T : Component, new()
    {
        lock (_lock)
        {
            if (m_SceneSingletonMap.TryGetValue(typeName, out var known) && known.IsAlive()) return known as T;
            var found = Runtime.FindObjectOfType<T>();
            if (found == null)
            {
                var go = new GameObject(Runtime, typeName);
                go.Transform.SetParent(Transform, worldPositionStays: false);
                found = go.AddComponent<T>();
            }
            m_SceneSingletonMap[typeName] = found;
            return found;
        }
    }

    /// <summary>Destroys the holder's object and runs every registered teardown hook.</summary>
    public void DestroyHolder()
    {
        m_IsCallerDestroyHolder = true;
        Destroy(GameObject);
    }

    protected override void Update() => FrameEvent?.Invoke();
    protected override void FixedUpdate() => PhysicsStepEvent?.Invoke();
    protected override void LateUpdate() => LateFrameEvent?.Invoke();
    protected override void OnApplicationPause(bool paused) => AppPauseEvent?.Invoke(paused);
    protected override void OnApplicationFocus(bool hasFocus) => AppFocusEvent?.Invoke(hasFocus);
    protected override void OnApplicationQuit() => AppQuitEvent?.Invoke();

    protected override void OnDestroy()
    {
        if (!m_IsCallerDestroyHolder)
        {
            Log.Info("TileSingletonHolder OnDestroy");
            return;
        }
        m_SceneSingletonMap.Clear();
        foreach (var singleton in m_InstanceSingletonMap.Values.ToList())
        {
            singleton.OnDestroy();
            Log.Info("InstanceSingleton Destroy:" + singleton);
        }
        m_InstanceSingletonMap.Clear();
        Log.Info("TileSingletonHolder OnDestroy From Caller");
    }
}
