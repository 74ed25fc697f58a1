using System.Collections;
using Engine.Routines;
using ToolPackage.Singletons;

namespace ToolPackage.Threading;

/// <summary>
/// Hands work from other threads to the main thread: <see cref="Enqueue(Action)"/> from any thread, and once per
/// frame the dispatcher starts every queued entry as a routine, in the order they were queued. The drain holds
/// the queue's lock, so work queued from the main thread during the drain runs in the same drain.
/// Create it (read <see cref="SceneSingleton{T}.Instance"/>) on the main thread before other threads queue work.
/// </summary>
public sealed class MainThreadDispatcher : SceneSingleton<MainThreadDispatcher>
{
    private static readonly Queue<Action<MainThreadDispatcher>> _executionQueue = new();

    /// <summary>Entries waiting for the next drain.</summary>
    public static int Pending
    {
        get { lock (_executionQueue) return _executionQueue.Count; }
    }

    /// <summary>Runs the action once on the main thread at the next drain. Any thread.</summary>
    public static void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(ActionWrapper(action));
    }

    /// <summary>Starts the routine on the dispatcher at the next drain. Any thread.</summary>
    public static void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (_executionQueue) _executionQueue.Enqueue(d => d.StartRoutine(routine));
    }

    /// <summary>Runs the action in its first step and finishes in the following frame.</summary>
    public static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }

    /// <summary>Waits for the end of the current frame, then runs the action.</summary>
    public static IEnumerator ActionWrapper1(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }

    /// <summary>Drops everything queued (tests).</summary>
    public static void ClearQueue()
    {
        lock (_executionQueue) _executionQueue.Clear();
    }

    protected override void Start()
    {
        base.Start();
        if (!IsDestroyPending) Runtime.MarkSurvivesSceneLoad(GameObject);
    }

    protected override void Update()
    {
        lock (_executionQueue)
        {
            while (_executionQueue.Count > 0) _executionQueue.Dequeue()(this);
        }
    }
}
