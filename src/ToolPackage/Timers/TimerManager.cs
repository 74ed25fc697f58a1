namespace ToolPackage.Timers;

/// <summary>
/// Steps every timer of its runtime once per frame: due timers fire in registration order; a timer registered
/// during a pass is first stepped in the next frame; done timers leave the list. One per runtime, on a scene
/// object that survives scene loads.
/// </summary>
public sealed class TimerManager : Behaviour
{
    // Delays fire after the frame's gameplay moved.
    public override UpdatePhase Phase => UpdatePhase.Timers;

    private readonly LinkedList<Timer> _persistenceTimers = new();
    private readonly LinkedList<Timer> _timers = new();
    private readonly List<Timer> _timersToAdd = new();
    private readonly List<Timer> _persistenceTimersToAdd = new();

    /// <summary>Timers in the manager or waiting to join it.</summary>
    public int Count => _timers.Count + _timersToAdd.Count + _persistenceTimers.Count + _persistenceTimersToAdd.Count;

    /// <summary>The runtime's manager, found in the scene or made on first use.</summary>
    internal static TimerManager For(EngineRuntime runtime)
    {
        var known = runtime.Services.TryGet<TimerManager>();
        if (known.IsAlive()) return known!;
        var manager = runtime.FindObjectOfType<TimerManager>();
        if (manager == null)
        {
            manager = new TimerManager();
            new GameObject(runtime, "TimerManager").AddComponent(manager);
        }
        runtime.Services.Set(manager);
        runtime.MarkSurvivesSceneLoad(manager.Transform.Root.GameObject);
        return manager;
    }

    internal static TimerManager? Existing()
    {
        var known = EngineRuntime.Current?.Services.TryGet<TimerManager>();
        return known.IsAlive() ? known : null;
    }

    internal void Add(Timer timer) => (timer.isPersistence ? _persistenceTimersToAdd : _timersToAdd).Add(timer);

    protected override void Update()
    {
        UpdateTimers();
        UpdatePersistenceTimers();
    }

    public void UpdateTimers() => Pass(_timers, _timersToAdd);

    public void UpdatePersistenceTimers() => Pass(_persistenceTimers, _persistenceTimersToAdd);

    internal void CancelAll()
    {
        ForEachOrdinary(t =>
        {
            t.Cancel();
            t.IsInManager = false;
        });
        _timers.Clear();
        _timersToAdd.Clear();
    }

    internal void ForEachOrdinary(Action<Timer> action)
    {
        foreach (var t in _timers.ToArray()) action(t);
        foreach (var t in _timersToAdd.ToArray()) action(t);
    }

    private static void Pass(LinkedList<Timer> list, List<Timer> toAdd)
    {
        if (toAdd.Count > 0)
        {
            foreach (var t in toAdd)
                if (t._linkedListNode.List == null) list.AddLast(t._linkedListNode);
            toAdd.Clear();
        }
        var node = list.First;
        while (node != null)
        {
            var timer = node.Value;
            timer.Step();
            var next = node.Next; // read after the step: callbacks may have changed the list's tail
            if (timer.isDone && node.List == list) // a callback may have cancelled and emptied the whole list
            {
                timer.IsInManager = false;
                list.Remove(node);
            }
            node = next;
        }
    }
}
