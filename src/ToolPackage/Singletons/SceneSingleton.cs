namespace ToolPackage.Singletons;

/// <summary>
/// One component of type T per running scene, found in the scene or created on a new object named after T.
/// Only an object the accessor itself created survives scene loads. A second T that starts while another is in
/// use destroys itself (the component only). The instance belongs to the runtime of the current thread, so each
/// runtime (and each test) has its own. Main thread only.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>, new()
{
    // The accessor's name for the error off the main thread, made once: it was a new string at every access.
    private static readonly string AccessorName = typeof(T).Name + ".Instance";

    public static T Instance
    {
        get
        {
            var runtime = MainThreadRuntime.Get(AccessorName);
            var known = runtime.Services.TryGet<T>();
            if (known.IsAlive()) return known!;
            var found = runtime.FindObjectOfType<T>();
            if (found != null)
            {
                runtime.Services.Set(found);
                return found;
            }
            var made = new T();
            runtime.Services.Set(made); // known before its Awake runs, so Awake may read Instance
            var go = new GameObject(runtime, typeof(T).Name);
            go.AddComponent(made);
            runtime.MarkSurvivesSceneLoad(go);
            return made;
        }
    }

    /// <summary>The instance in use, without finding or creating one.</summary>
    public static bool TryGetInstance(out T? value)
    {
        value = EngineRuntime.Current?.Services.TryGet<T>();
        if (value.IsAlive()) return true;
        value = null;
        return false;
    }

    protected override void Start()
    {
        var known = Runtime.Services.TryGet<T>();
        if (!known.IsAlive()) Runtime.Services.Set((T)this);
        else if (!ReferenceEquals(known, this)) Destroy(this);
    }
}
