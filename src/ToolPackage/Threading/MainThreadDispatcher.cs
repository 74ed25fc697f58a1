using System.Collections;
using Engine.Routines;
using ToolPackage.Singletons;

namespace ToolPackage.Threading;

/// <summary>
/// Hands work from other threads to the main thread: <see cref="Enqueue(Action)"/> from any thread, and once per
/// frame the dispatcher starts every queued entry as a routine (or runs a kept action), in the order they were
/// queued. The drain holds the queue's lock, so work queued from the main thread during the drain runs in the same
/// drain.
/// Create it (read <see cref="SceneSingleton{T}.Instance"/>) on the main thread before other threads queue work.
/// The queue belongs to the engine runtime: work a runtime started (a task, a callback, a thread) queues to that
/// runtime's main thread.
/// </summary>
public sealed class MainThreadDispatcher : SceneSingleton<MainThreadDispatcher>
{
    public override UpdatePhase Phase => UpdatePhase.Framework;

    private sealed class ExecutionQueue
    {
        public readonly Queue<Entry> Entries = new();
    }

    /// <summary>A queued routine to start, or a kept action to run as it is.</summary>
    private readonly record struct Entry(Action<MainThreadDispatcher>? Start, Action? Kept);

    private static Queue<Entry> _executionQueue
    {
        get
        {
            if (EngineRuntime.Owner == null)
                throw new InvalidOperationException("Work queued for the main thread must come from work an engine runtime started.");
            return RuntimeScoped<ExecutionQueue>.Shared.Entries;
        }
    }

    /// <summary>Entries waiting for the next drain.</summary>
    public static int Pending
    {
        get
        {
            var queue = _executionQueue;
            lock (queue) return queue.Count;
        }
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
        var queue = _executionQueue;
        lock (queue) queue.Enqueue(new Entry(d => d.StartRoutine(routine), null));
    }

    /// <summary>
    /// Runs the action once on the main thread at the next drain, in its place among the other entries, with no
    /// routine made around it: for an action the caller keeps and queues again and again (a retry's answer), which
    /// queued as a routine would bring a routine and closures each time. What it throws is logged as a routine's
    /// would be, and the drain goes on. Any thread.
    /// </summary>
    public static void EnqueueKept(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var queue = _executionQueue;
        lock (queue) queue.Enqueue(new Entry(null, action));
    }

    /// <summary>
    /// The queue of the calling runtime, bound now, for answers that arrive later on other threads. A worker
    /// thread cannot always tell which runtime its work belongs to (a pooled thread may once have run another
    /// runtime's frames), so work that starts on the main thread binds its answer's way back here. Main thread.
    /// </summary>
    public static Action<Action> ForThisRuntime()
    {
        var queue = _executionQueue;
        return action =>
        {
            ArgumentNullException.ThrowIfNull(action);
            var routine = ActionWrapper(action);
            lock (queue) queue.Enqueue(new Entry(d => d.StartRoutine(routine), null));
        };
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

    protected override void Start()
    {
        base.Start();
        if (!IsDestroyPending) Runtime.MarkSurvivesSceneLoad(GameObject);
    }

    protected override void Update()
    {
        var queue = _executionQueue;
        lock (queue)
        {
            while (queue.Count > 0)
            {
                var entry = queue.Dequeue();
                if (entry.Start != null)
                {
                    entry.Start(this);
                    continue;
                }
                try
                {
                    entry.Kept!();
                }
                catch (Exception e)
                {
                    Engine.Diagnostics.EngineLog.Exception(e, $"Routine of {this} failed");
                }
            }
        }
    }
}
