using Engine.Core;
using Engine.Input;
using Engine.Routines;
using Engine.Timing;

namespace Engine.Scene;

/// <summary>
/// One running scene and its frame loop. A frame is: <see cref="Tick"/> (pending starts, fixed steps with the
/// physics hook, updates, routines, late updates), then the host draws, then <see cref="EndFrame"/> (end-of-frame
/// routines and the deferred destroys). Every hook that throws is logged and the frame goes on.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    [ThreadStatic] private static EngineRuntime? current;

    // Flows with the execution context into tasks, timers and threads started from a runtime's thread.
    private static readonly AsyncLocal<EngineRuntime?> owner = new();

    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> behaviours = new();
    private Behaviour[] behaviourSnapshot = Array.Empty<Behaviour>();
    private bool behavioursChanged;
    private int snapshotCount;
    private int snapshotWalks;
    private bool phasesLogged;
    private readonly Queue<Behaviour> pendingStarts = new();
    private readonly List<EngineObject> destroyQueue = new();
    private double fixedAccumulator;

    public EngineRuntime(IMonotonicClock? clock = null, IWallClock? wallClock = null)
    {
        var system = clock == null || wallClock == null ? new SystemClock() : null;
        Clock = clock ?? system!;
        WallClock = wallClock ?? (clock as IWallClock) ?? system!;
        Time = new GameTime(Clock);
        RoutineRunner = new RoutineRunner(Time);
        MakeCurrent();
    }

    /// <summary>The runtime whose frame loop runs on this thread.</summary>
    public static EngineRuntime? Current => current;

    /// <summary>
    /// The runtime the calling work belongs to: the one running on this thread, else the one whose thread started
    /// this work (a task, a callback, a thread). Null for work that no runtime started.
    /// </summary>
    public static EngineRuntime? Owner => current ?? owner.Value;

    public IMonotonicClock Clock { get; }
    public IWallClock WallClock { get; }
    public GameTime Time { get; }
    public RoutineRunner RoutineRunner { get; }
    public InputState Input { get; } = new();
    public LayerRegistry Layers { get; } = new();

    /// <summary>What the window draws over the 3D scene (UI, overlays), in order.</summary>
    public Hosting.ScreenLayers ScreenLayers { get; } = new();

    /// <summary>
    /// True while the window draws the logical screen at half size or less, so UI textures are uploaded at half
    /// their size: a picture decoding from now on can be made at that size alone. Set by the window.
    /// </summary>
    public bool UiTexturesDrawnAtHalf { get; set; }

    /// <summary>The logical screen every UI and input coordinate is in (portrait, y down).</summary>
    public const int LogicalWidth = 1080;
    public const int LogicalHeight = 1920;

    /// <summary>Engine services by type (platform, audio, renderer, physics...), set by the host.</summary>
    public ServiceRegistry Services { get; } = new();

    public ListView<GameObject> RootObjects => new(roots);
    // Set from a signal handler's thread as well as from frames.
    private volatile bool quitRequested;

    public bool IsQuitRequested => quitRequested;

    // Read by a termination watchdog's thread: once the quit listeners run, the loop is no longer stuck.
    private volatile bool quitting;

    /// <summary>True once <see cref="NotifyQuit"/> began: the frame loop has ended and the quit listeners save.</summary>
    public bool IsQuitting => quitting;
    public bool HasFocus { get; private set; } = true;

    /// <summary>When false, the frame loop runs no frames while the window lacks focus (it keeps the window drawn).</summary>
    public bool RunInBackground { get; set; } = true;

    /// <summary>True while the game's frames are held back: no focus and not allowed to run in the background.</summary>
    public bool IsHeldInBackground => !HasFocus && !RunInBackground;
    public bool IsPaused { get; private set; }

    /// <summary>Called once per fixed step after the components' FixedUpdate (the physics world steps here).</summary>
    public event Action<float>? PhysicsStep;

    /// <summary>Raised after a scene load destroyed the objects that do not survive it.</summary>
    public event Action<string>? SceneLoaded;

    public event Action<bool>? FocusChanged;
    public event Action<bool>? PauseChanged;
    public event Action? Quitting;

    /// <summary>Raised when the runtime is disposed, after its objects are destroyed (services free what they hold).</summary>
    public event Action? Disposing;

    /// <summary>Fixed steps run per frame at most; the rest of a long frame is dropped (slow motion, not a stall).</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    public string ActiveSceneName { get; private set; } = "Main";

    public void MakeCurrent()
    {
        current = this;
        owner.Value = this;
    }

    // ---------------- the frame ----------------

    public void Tick()
    {
        current = this;
        Time.BeginFrame();
        RunPendingStarts();
        if (!phasesLogged) LogPhases();
        RunFixedSteps();
        RunPendingStarts();
        RunHook(static x => x.Update(), "Update", startedOnly: true);
        RoutineRunner.RunUpdatePhase();
        RunHook(static x => x.LateUpdate(), "LateUpdate", startedOnly: true);
    }

    public void EndFrame()
    {
        RoutineRunner.RunEndOfFramePhase();
        FlushDestroys();
        Input.EndFrame();
    }

    /// <summary>A whole frame with nothing drawn; what the headless host does.</summary>
    public void RunFrame()
    {
        Input.BeginFrame();
        Tick();
        EndFrame();
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        if (step <= 0) return;
        fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (fixedAccumulator >= step - 1e-9)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                fixedAccumulator = 0;
                break;
            }
            fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            try
            {
                RunHook(static x => x.FixedUpdate(), "FixedUpdate", startedOnly: true);
                try { PhysicsStep?.Invoke(step); }
                catch (Exception e) { EngineLog.Exception(e, "Physics step failed"); }
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
    }

    private void RunPendingStarts()
    {
        // Objects made inside a Start hook start in this same pass.
        while (pendingStarts.Count > 0)
        {
            var b = pendingStarts.Dequeue();
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Invoke(b, static x => x.Start(), "Start");
        }
    }

    /// <summary>Calls <paramref name="hook"/> on every enabled behaviour, started (or only woken), in phase order.</summary>
    private void RunHook(Action<Behaviour> hook, string name, bool startedOnly)
    {
        var walk = Snapshot();
        snapshotWalks++;
        try
        {
            foreach (var b in walk)
                if ((startedOnly ? b.Started : b.Awoken) && b.IsActiveAndEnabled) Invoke(b, hook, name);
        }
        finally
        {
            snapshotWalks--;
        }
    }

    // In phase order; the sort is stable, so a phase keeps the order its behaviours were added in. Products come
    // and go all through a level, so the order is rebuilt in the array of the last one when no walk is reading it
    // (a hook that adds a behaviour and then asks for another walk gets a new array; the walk it is in keeps its own).
    private ReadOnlySpan<Behaviour> Snapshot()
    {
        if (!behavioursChanged) return behaviourSnapshot.AsSpan(0, snapshotCount);
        var n = behaviours.Count;
        var into = snapshotWalks == 0 && behaviourSnapshot.Length >= n ? behaviourSnapshot : new Behaviour[Math.Max(n, behaviourSnapshot.Length * 2)];
        var placed = 0;
        foreach (var phase in PhaseOrder)
            foreach (var b in behaviours)
                if (b.DeclaredPhase == phase) into[placed++] = b;
        // A phase outside the named ones (a cast number) still gets its place, by value.
        if (placed < n)
            foreach (var b in behaviours.Where(static b => Array.IndexOf(PhaseOrder, b.DeclaredPhase) < 0).OrderBy(static b => b.DeclaredPhase))
                into[placed++] = b;
        if (into == behaviourSnapshot && n < snapshotCount) Array.Clear(into, n, snapshotCount - n);
        behaviourSnapshot = into;
        snapshotCount = n;
        behavioursChanged = false;
        return into.AsSpan(0, n);
    }

    private static readonly UpdatePhase[] PhaseOrder = Enum.GetValues<UpdatePhase>().OrderBy(static p => p).ToArray();

    /// <summary>The update order of the first frame, once, so a wrong phase shows in the log.</summary>
    private void LogPhases()
    {
        phasesLogged = true;
        var text = new System.Text.StringBuilder("Update phases:");
        foreach (var phase in Enum.GetValues<UpdatePhase>())
        {
            text.Append(' ').Append(phase).Append(" [");
            text.AppendJoin(", ", Snapshot().ToArray().Where(b => b.DeclaredPhase == phase).Select(static b => b.GetType().Name).Distinct());
            text.Append(']');
        }
        EngineLog.Info(text.ToString());
    }

    private static void Invoke(Behaviour b, Action<Behaviour> hook, string name)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"{name} of {b} threw");
        }
    }

    // ---------------- objects and components ----------------

    internal void Register(GameObject go) => roots.Add(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void OnParentChanged(GameObject go, bool wasActive)
    {
        var isRoot = go.Transform.Parent == null;
        var listed = roots.Contains(go);
        if (isRoot && !listed) roots.Add(go);
        else if (!isRoot && listed) roots.Remove(go);
        OnActiveChanged(go, wasActive);
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        b.DeclaredPhase = b.Phase;
        behaviours.Add(b);
        behavioursChanged = true;
        if (b.GameObject.ActiveInHierarchy) Activate(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) Activate(b);
        else Deactivate(b);
    }

    internal void OnActiveChanged(GameObject go, bool wasActive)
    {
        var nowActive = go.ActiveInHierarchy;
        if (nowActive == wasActive) return;
        // A borrowed list: objects are shown and hidden all through a level (products, banners, tips), and a hook
        // called here may show or hide another object, which borrows its own.
        var behaviours = Engine.Core.ScratchList<Behaviour>.Rent();
        try
        {
            go.GetComponentsInChildren(behaviours, includeInactive: true);
            foreach (var b in behaviours)
            {
                if (nowActive)
                {
                    if (b.GameObject.ActiveInHierarchy) Activate(b);
                }
                else
                {
                    Deactivate(b);
                    RoutineRunner.StopAll(b);
                }
            }
        }
        finally
        {
            Engine.Core.ScratchList<Behaviour>.Return(behaviours);
        }
    }

    private void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Invoke(b, static x => x.Awake(), "Awake");
            // Awake may have disabled or destroyed it.
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (!b.Enabled || b.EnabledCalled) return;
        b.EnabledCalled = true;
        Invoke(b, static x => x.OnEnable(), "OnEnable");
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            pendingStarts.Enqueue(b);
        }
    }

    private void Deactivate(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Invoke(b, static x => x.OnDisable(), "OnDisable");
    }

    internal void RequestDestroy(EngineObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void FlushDestroys()
    {
        // A destroy hook may destroy more; keep going until the queue is empty.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyObject(child.GameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c is Transform) continue;
            DestroyComponent(c);
        }
        go.Transform.DetachFromParentForDestroy();
        roots.Remove(go);
        go.Transform.IsDestroyed = true;
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Deactivate(b);
            RoutineRunner.StopAll(b);
            if (b.Awoken) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
            behaviours.Remove(b);
            behavioursChanged = true;
        }
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
    }

    // ---------------- scenes and queries ----------------

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public void MarkSurvivesSceneLoad(GameObject go)
    {
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        go.SurvivesSceneLoad = true;
    }

    /// <summary>Destroys every root object that does not survive scene loads, then raises <see cref="SceneLoaded"/>.</summary>
    public void LoadScene(string name)
    {
        foreach (var go in roots.ToArray())
            if (!go.SurvivesSceneLoad) DestroyObject(go);
        ActiveSceneName = name;
        try { SceneLoaded?.Invoke(name); }
        catch (Exception e) { EngineLog.Exception(e, "Scene-loaded listener threw"); }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in roots) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) instead of making a list: for walks that run every frame.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var root in roots) root.AppendComponentsInChildren(results, includeInactive);
    }

    public GameObject? Find(string name)
    {
        foreach (var root in roots)
        {
            if (root.Name == name && root.ActiveInHierarchy) return root;
            var t = root.Transform.FindDeep(name);
            if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    // ---------------- application notices ----------------

    public void NotifyFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        RunHook(x => x.OnApplicationFocus(hasFocus), "OnApplicationFocus", startedOnly: false);
        try { FocusChanged?.Invoke(hasFocus); }
        catch (Exception e) { EngineLog.Exception(e, "Focus listener threw"); }
    }

    public void NotifyPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        RunHook(x => x.OnApplicationPause(paused), "OnApplicationPause", startedOnly: false);
        try { PauseChanged?.Invoke(paused); }
        catch (Exception e) { EngineLog.Exception(e, "Pause listener threw"); }
    }

    /// <summary>Asks the host to end the program after this frame.</summary>
    /// <remarks>Safe from any thread (a termination signal asks it).</remarks>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Tells every component the program is ending; the host calls it once before closing.</summary>
    public void NotifyQuit()
    {
        quitting = true;
        RunHook(static x => x.OnApplicationQuit(), "OnApplicationQuit", startedOnly: false);
        try { Quitting?.Invoke(); }
        catch (Exception e) { EngineLog.Exception(e, "Quit listener threw"); }
    }

    public void Dispose()
    {
        foreach (var go in roots.ToArray()) DestroyObject(go);
        RoutineRunner.Clear();
        try { Disposing?.Invoke(); }
        catch (Exception e) { EngineLog.Exception(e, "Dispose listener threw"); }
        if (current == this) current = null;
        if (owner.Value == this) owner.Value = null;
    }
}
