namespace ToolPackage.Singletons;

/// <summary>The teardown hook of a plain singleton, called by <see cref="SingletonHolder"/>.</summary>
public interface IInstanceSingletonDestroy
{
    void OnDestroy();
}

/// <summary>
/// One lazily created instance of T for the process. Creation and <see cref="Init"/> run once, under a lock of
/// T's own, so first use from several threads makes one object. <see cref="Init"/> may read
/// <see cref="Instance"/> on its own thread and gets the object being made. Readers on other threads wait until
/// <see cref="Init"/> has finished; if it throws, nothing is kept and the next read tries again with a fresh object.
/// </summary>
public abstract class Singleton<T> : IInstanceSingletonDestroy where T : Singleton<T>, new()
{
    private static readonly object lockObj = new();
    private static volatile T? instance;
    private static T? initialising; // only touched under lockObj, by the thread that runs Init

    public static T Instance
    {
        get
        {
            var ready = instance;
            if (ready != null) return ready;
            lock (lockObj)
            {
                if (instance != null) return instance;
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
                instance = made;
                SingletonResets.Track(ResetInstance);
                return made;
            }
        }
    }

    /// <summary>True once the instance was made (and its Init finished).</summary>
    public static bool HasInstance => instance != null;

    /// <summary>Forgets the instance (no teardown); tests use it to start clean.</summary>
    public static void ResetInstance()
    {
        lock (lockObj) instance = null;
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
