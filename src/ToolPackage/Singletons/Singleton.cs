namespace ToolPackage.Singletons;

/// <summary>The teardown hook of a plain singleton, called by <see cref="SingletonHolder"/>.</summary>
public interface IInstanceSingletonDestroy
{
    void OnDestroy();
}

/// <summary>
/// One lazily created instance of T per engine runtime, kept in the runtime's service registry (so a test's
/// runtime takes its singletons with it); a thread without a runtime shares one instance of the process.
/// Creation and <see cref="Init"/> run once, under a lock of T's own, so first use from several threads makes one
/// object. <see cref="Init"/> may read <see cref="Instance"/> on its own thread and gets the object being made.
/// Readers on other threads wait until <see cref="Init"/> has finished; if it throws, nothing is kept and the next
/// read tries again with a fresh object.
/// </summary>
public abstract class Singleton<T> : IInstanceSingletonDestroy where T : Singleton<T>, new()
{
    private static readonly object lockObj = new();
    private static volatile T? withoutRuntime;
    private static T? initialising; // only touched under lockObj, by the thread that runs Init

    public static T Instance
    {
        get
        {
            var registry = EngineRuntime.Current?.Services;
            var ready = registry == null ? withoutRuntime : registry.TryGet<T>();
            if (ready != null) return ready;
            lock (lockObj)
            {
                var kept = registry == null ? withoutRuntime : registry.TryGet<T>();
                if (kept != null) return kept;
                // The lock is re-entrant: only Init on this very thread can get here while an object is being made.
                if (initialising != null) return initialising;
                var made = new T();
                initialising = made;
                try
                {
                    made.Init();
                }
                finally
                {
                    initialising = null;
                }
                if (registry != null) registry.Set(made);
                else
                {
                    withoutRuntime = made;
                    SingletonResets.Track(ResetInstance);
                }
                return made;
            }
        }
    }

    /// <summary>True once the instance of the calling thread's runtime was made (and its Init finished).</summary>
    public static bool HasInstance => EngineRuntime.Current is { } runtime ? runtime.Services.Has<T>() : withoutRuntime != null;

    /// <summary>Forgets the instance of the calling thread's runtime, and the one without a runtime (no teardown); tests use it to start clean.</summary>
    public static void ResetInstance()
    {
        lock (lockObj)
        {
            withoutRuntime = null;
            EngineRuntime.Current?.Services.Remove<T>();
        }
    }

    /// <summary>Runs once, right after the instance is made.</summary>
    protected virtual void Init() { }

    public virtual void OnDestroy() { }
}

/// <summary>Resets every plain singleton made so far (tests).</summary>
public static class SingletonResets
{
    private static readonly object Gate = new();
    private static readonly HashSet<Action> Resets = new();

    internal static void Track(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Gate)
        {
            all = Resets.ToArray();
            Resets.Clear();
        }
        foreach (var reset in all) reset();
    }
}
