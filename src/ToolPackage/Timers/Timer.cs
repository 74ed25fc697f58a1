/*
 * Builds timers and decides on each step whether they are due. The static factories check the
 * arguments, create a DelayTimer, DelayFrameTimer or LoopTimer and register it with the
 * TimerManager of its runtime, which drives it through Step. Each Step first asks CheckUpdate,
 * which turns away done and paused timers, then reports progress and compares the clock with
 * _startTime + duration. Cancelled, paused and orphaned states are held as recorded elapsed times,
 * so one nullable value is both the flag and the frozen reading. Restart clears those records,
 * takes a new start and registers the timer again if it has left the manager.
 */
using ToolPackage.Singletons;

namespace ToolPackage.Timers;

/// <summary>
/// A delayed or repeated action, stepped once per frame by the runtime's <see cref="TimerManager"/>. A timer
/// reads one clock: the scaled game time of the frame, the unscaled real time since start, or the frame count.
/// A timer with an owner stops silently once the owner is destroyed. Callbacks that throw are logged and the
/// timer goes on. Main thread only.
/// </summary>
public abstract class Timer
{
    /// <summary>
    /// In seconds, or in frames for a DelayFrameTimer. For a LoopTimer it is one interval, not the
    /// whole run. The Restart overloads replace it.
    /// </summary>
    protected float duration;
    protected bool isCompleted;
    protected bool usesRealTime;

    private readonly EngineRuntime runtime;
    private readonly Component? _autoDestroyOwner;
    /// <summary>
    /// Kept apart from the reference so that a timer made without an owner is not mistaken for one
    /// whose owner has been destroyed.
    /// </summary>
    private readonly bool _hasAutoDestroyOwner;
    private bool _isInManager;
    private protected Action? _onComplete;
    private protected Action<float>? _onUpdate;
    /// <summary>
    /// Not always the moment of creation: CheckUpdate pushes it forward during a pause, and a
    /// LoopTimer moves it one interval per firing.
    /// </summary>
    private protected double _startTime;
    private double _lastUpdateTime;
    private double? _timeElapsedBeforeCancel;
    private double? _timeElapsedBeforePause;
    private double? _timeElapsedBeforeAutoDestroy;
    /// <summary>
    /// Lets LoopTimer.Step notice that a callback restarted the loop while it was firing.
    /// </summary>
    private int restarts;
    internal readonly LinkedListNode<Timer> _linkedListNode;

    private protected Timer(float duration, Action? onComplete, Action<float>? onUpdate, bool usesRealTime, bool isPersistence, Component? owner)
    {
        // Comparisons with NaN are false, so NaN slips past the duration <= 0 test in the factory
        // and would leave a timer that never comes due.
        if (float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "A timer's duration must be a number.");
        runtime = owner?.Runtime ?? MainThreadRuntime.Get("A timer");
        this.duration = duration;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        this.usesRealTime = usesRealTime;
        this.isPersistence = isPersistence;
        _autoDestroyOwner = owner;
        _hasAutoDestroyOwner = owner.IsAlive();
        _linkedListNode = new LinkedListNode<Timer>(this);
        // Must come after runtime and usesRealTime are set, because GetWorldTime is virtual and
        // reads them. The DelayFrameTimer override runs here before its own constructor body.
        _startTime = _lastUpdateTime = GetWorldTime();
    }

    /// <summary>Lives in the manager's persistent list, which the operations on all registered timers leave alone.</summary>
    public bool isPersistence { get; }

    public float Duration => duration;
    public bool UsesRealTime => usesRealTime;
    protected EngineRuntime Runtime => runtime;

    /// <summary>
    /// The owner is looked at last, so a timer that completed or was cancelled does not also record
    /// an elapsed time for a destroyed owner.
    /// </summary>
    public bool isDone => isCompleted || isCancelled || isOwnerDestroyed;
    public bool isPaused => _timeElapsedBeforePause.HasValue;
    public bool isCancelled => _timeElapsedBeforeCancel.HasValue;

    public bool isOwnerDestroyed
    {
        get
        {
            if (!_hasAutoDestroyOwner || _autoDestroyOwner.IsAlive()) return false;
            // Reading the property has a side effect: the first read that finds the owner gone
            // freezes the elapsed time, and later reads keep that value.
            _timeElapsedBeforeAutoDestroy ??= ElapsedNow();
            return true;
        }
    }

    // ---------------- factories ----------------

    public static DelayTimer? DelayAction(float duration, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false, Component? owner = null)
        => Delay(duration, onComplete, onUpdate, useRealTime, owner, persistent: false);

    public static DelayFrameTimer? DelayFrameAction(int frames, Action? onComplete, Action<float>? onUpdate = null, Component? owner = null)
        => DelayFrames(frames, onComplete, onUpdate, owner, persistent: false);

    /// <summary>An endless loop; the interval must be greater than 0.</summary>
    public static LoopTimer? LoopAction(float interval, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false,
        bool executeOnStart = false, Component? owner = null)
        => Loop(null, interval, onComplete, onUpdate, null, useRealTime, executeOnStart, owner, persistent: false);

    /// <summary>A loop of loopCount firings, then onFinished; the interval must be greater than 0.</summary>
    public static LoopTimer? LoopAction(int loopCount, float interval, Action? onComplete, Action<float>? onUpdate = null, Action? onFinished = null,
        bool useRealTime = false, bool executeOnStart = false, Component? owner = null)
        => Loop(loopCount, interval, onComplete, onUpdate, onFinished, useRealTime, executeOnStart, owner, persistent: false);

    /// <summary>
    /// Takes the same path as DelayAction, including the immediate run for a duration of 0 or less;
    /// only the persistent flag differs.
    /// </summary>
    public static DelayTimer? PersistenceDelayAction(float duration, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false, Component? owner = null)
        => Delay(duration, onComplete, onUpdate, useRealTime, owner, persistent: true);

    public static DelayFrameTimer? PersistenceDelayFrameAction(int frames, Action? onComplete, Action<float>? onUpdate = null, Component? owner = null)
        => DelayFrames(frames, onComplete, onUpdate, owner, persistent: true);

    public static LoopTimer? PersistenceLoopAction(float interval, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false,
        bool executeOnStart = false, Component? owner = null)
        => Loop(null, interval, onComplete, onUpdate, null, useRealTime, executeOnStart, owner, persistent: true);

    public static LoopTimer? PersistenceLoopAction(int loopCount, float interval, Action? onComplete, Action<float>? onUpdate = null, Action? onFinished = null,
        bool useRealTime = false, bool executeOnStart = false, Component? owner = null)
        => Loop(loopCount, interval, onComplete, onUpdate, onFinished, useRealTime, executeOnStart, owner, persistent: true);

    private static DelayTimer? Delay(float duration, Action? onComplete, Action<float>? onUpdate, bool useRealTime, Component? owner, bool persistent)
    {
        if (onComplete == null && onUpdate == null) return null;
        // Nothing to wait for: both callbacks run before the factory returns, and the null result
        // tells the caller there is no timer to control.
        if (duration <= 0)
        {
            onUpdate.SafeInvoke(0f);
            onComplete.SafeInvoke();
            return null;
        }
        var timer = new DelayTimer(persistent, duration, onComplete, onUpdate, useRealTime, owner);
        timer.Register();
        return timer;
    }

    private static DelayFrameTimer? DelayFrames(int frames, Action? onComplete, Action<float>? onUpdate, Component? owner, bool persistent)
    {
        if (onComplete == null && onUpdate == null) return null;
        if (frames <= 0)
        {
            onUpdate.SafeInvoke(0f);
            onComplete.SafeInvoke();
            return null;
        }
        var timer = new DelayFrameTimer(persistent, frames, onComplete, onUpdate, owner);
        timer.Register();
        return timer;
    }

    private static LoopTimer? Loop(int? loopCount, float interval, Action? onComplete, Action<float>? onUpdate, Action? onFinished,
        bool useRealTime, bool executeOnStart, Component? owner, bool persistent)
    {
        if (loopCount == null)
        {
            if (onComplete == null && onUpdate == null) return null;
        }
        else
        {
            // onFinished alone is reason enough for a counted loop, since it marks the end of the
            // run. An endless loop has no end, so the branch above ignores it.
            if (onComplete == null && onUpdate == null && onFinished == null) return null;
            if (loopCount <= 0)
            {
                onFinished.SafeInvoke();
                return null;
            }
        }
        // With executeOnStart the first firing happens inside this constructor, so the callback
        // runs before the caller has received the timer.
        var timer = new LoopTimer(persistent, interval, onComplete, onUpdate, useRealTime, executeOnStart, owner, loopCount, onFinished);
        timer.Register();
        return timer;
    }

    // ---------------- control ----------------

    public void Cancel()
    {
        if (isDone) return;
        // Read before the pause record is cleared: a timer paused at 2 s and cancelled at 5 s then
        // reports 2 s elapsed.
        _timeElapsedBeforeCancel = GetTimeElapsed();
        _timeElapsedBeforePause = null;
    }

    public void Pause()
    {
        if (isPaused || isDone) return;
        _timeElapsedBeforePause = GetTimeElapsed();
    }

    public void Resume()
    {
        if (!isPaused || isDone) return;
        // Clearing the record is enough, because CheckUpdate has been moving _startTime along with
        // the clock during the pause.
        _timeElapsedBeforePause = null;
    }

    /// <summary>Runs again from now; does nothing once the owner was destroyed.</summary>
    public void Restart()
    {
        // The overloads that take new settings store them before calling this, so the clock read
        // below is already the newly chosen one.
        if (isOwnerDestroyed) return;
        isCompleted = false;
        _timeElapsedBeforeCancel = null;
        _timeElapsedBeforePause = null;
        _timeElapsedBeforeAutoDestroy = null;
        _startTime = _lastUpdateTime = GetWorldTime();
        restarts++;
        // Runs after the state and start are reset, because a LoopTimer may fire here, and that
        // firing may itself complete or cancel the timer.
        OnRestart();
        Register();
    }

    /// <summary>
    /// The static forms accept null because the factories return null when there is nothing to
    /// schedule.
    /// </summary>
    public static void Cancel(Timer? timer) => timer?.Cancel();
    public static void Pause(Timer? timer) => timer?.Pause();
    public static void Resume(Timer? timer) => timer?.Resume();
    public static void Restart(Timer? timer) => timer?.Restart();

    /// <summary>Cancels every ordinary timer of the current runtime (persistent ones stay).</summary>
    public static void CancelAllRegisteredTimers() => TimerManager.Existing()?.CancelAll();

    public static void PauseAllRegisteredTimers() => TimerManager.Existing()?.ForEachOrdinary(t => t.Pause());

    /// <summary>
    /// No record is kept of who paused a timer, so this also resumes ordinary timers that were
    /// paused one by one.
    /// </summary>
    public static void ResumeAllRegisteredTimers() => TimerManager.Existing()?.ForEachOrdinary(t => t.Resume());

    // ---------------- queries ----------------

    public float GetTimeElapsed()
    {
        // A completed timer reports exactly its duration, even if the frame that completed it came
        // late.
        if (isCompleted) return duration;
        var recorded = _timeElapsedBeforeCancel ?? _timeElapsedBeforePause ?? _timeElapsedBeforeAutoDestroy;
        return (float)(recorded ?? ElapsedNow());
    }

    public float GetTimeRemaining() => duration - GetTimeElapsed();

    /// <summary>Elapsed over duration; 1 for a zero duration.</summary>
    public float GetRatioComplete() => duration == 0 ? 1f : GetTimeElapsed() / duration;

    /// <summary>
    /// The factories create no timer for a zero duration, but a Restart overload can set one; the
    /// test avoids dividing by it.
    /// </summary>
    public float GetRatioRemaining() => duration == 0 ? 0f : GetTimeRemaining() / duration;

    /// <summary>
    /// Given on the timer's own clock, so it is a frame number for a DelayFrameTimer. For a loop it
    /// is the next firing, and it moves later during a pause.
    /// </summary>
    public float GetFireTime() => (float)(_startTime + duration);

    // ---------------- stepping ----------------

    /// <summary>The clock this timer reads, at the moment of the call.</summary>
    protected virtual double GetWorldTime() => usesRealTime ? runtime.Time.RealtimeSinceStartup : runtime.Time.Time;

    /// <summary>One manager update of the timer.</summary>
    protected internal abstract void Step();

    protected virtual void OnRestart() { }

    /// <summary>Start of every step: false when done or paused (a paused timer's start moves with the clock).</summary>
    protected bool CheckUpdate()
    {
        if (isDone) return false;
        var now = GetWorldTime();
        // Example: started at 0 and paused at 2 just after a step, the next step at 3 moves the
        // start to 1. Elapsed time on resuming is still 2. This relies on paused timers being
        // stepped too.
        if (isPaused) _startTime += now - _lastUpdateTime;
        _lastUpdateTime = now;
        return !isPaused;
    }

    private protected double WorldTime => GetWorldTime();
    private protected int RestartCount => restarts;

    private double ElapsedNow() => GetWorldTime() - _startTime;

    internal bool IsInManager
    {
        get => _isInManager;
        set => _isInManager = value;
    }

    private void Register()
    {
        // A restarted timer may still be in the manager, and a LinkedListNode can belong to only
        // one list. The manager must clear IsInManager when it drops a timer, or a later Restart
        // would not bring it back.
        if (_isInManager) return;
        _isInManager = true;
        TimerManager.For(runtime).Add(this);
    }

    private protected static void SafeCall(Action? callback) => callback.SafeInvoke();
    private protected static void SafeCall(Action<float>? callback, float value) => callback.SafeInvoke(value);
}

/// <summary>Fires once, a duration after it was made (or restarted), however late the frame is.</summary>
public sealed class DelayTimer : Timer
{
    internal DelayTimer(bool persistent, float duration, Action? onComplete, Action<float>? onUpdate, bool useRealTime, Component? owner)
        : base(duration, onComplete, onUpdate, useRealTime, persistent, owner)
    {
    }

    public void Restart(float newDuration)
    {
        duration = newDuration;
        Restart();
    }

    public void Restart(bool useRealTime)
    {
        usesRealTime = useRealTime;
        Restart();
    }

    public void Restart(float newDuration, bool useRealTime)
    {
        duration = newDuration;
        usesRealTime = useRealTime;
        Restart();
    }

    public void Restart(float newDuration, Action? onComplete, Action<float>? onUpdate, bool useRealTime)
    {
        duration = newDuration;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        usesRealTime = useRealTime;
        Restart();
    }

    protected internal override void Step()
    {
        if (!CheckUpdate()) return;
        SafeCall(_onUpdate, GetTimeElapsed());
        if (WorldTime >= _startTime + duration)
        {
            // Set before the callback so that a callback may restart this timer; set afterwards,
            // it would undo the restart.
            isCompleted = true;
            SafeCall(_onComplete);
        }
    }
}

/// <summary>Fires once after a number of rendered frames: made in frame f with n frames, it fires in frame f + n.</summary>
public sealed class DelayFrameTimer : Timer
{
    internal DelayFrameTimer(bool persistent, int frames, Action? onComplete, Action<float>? onUpdate, Component? owner)
        : base(frames, onComplete, onUpdate, true, persistent, owner)
    {
    }

    public void Restart(int frames)
    {
        duration = frames;
        Restart();
    }

    public void Restart(int frames, Action? onComplete, Action<float>? onUpdate)
    {
        duration = frames;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        Restart();
    }

    /// <summary>
    /// Ignores usesRealTime, so the true handed to the base constructor does not choose a clock
    /// here, though UsesRealTime does report it.
    /// </summary>
    protected override double GetWorldTime() => Runtime.Time.FrameCount;

    protected internal override void Step()
    {
        if (!CheckUpdate()) return;
        SafeCall(_onUpdate, GetTimeElapsed());
        // The small allowance absorbs rounding without firing a frame early. Made in frame 100
        // with 3 frames, the limit is 102.9999: frame 102 is below it and 103 reaches it.
        if (_startTime + duration - 0.0001 <= WorldTime)
        {
            isCompleted = true;
            SafeCall(_onComplete);
        }
    }
}

/// <summary>
/// Fires every interval, endlessly or a number of times. Firings stay on the grid start + n x interval: after a
/// stall of k intervals it fires k times in one update.
/// </summary>
public sealed class LoopTimer : Timer
{
    private bool _executeOnStart;
    private int? _loopCount;
    private Action? _onFinished;
    private int _timer;

    internal LoopTimer(bool persistent, float interval, Action? onComplete, Action<float>? onUpdate, bool useRealTime, bool executeOnStart,
        Component? owner, int? loopCount, Action? onFinished)
        : base(CheckInterval(interval), onComplete, onUpdate, useRealTime, persistent, owner)
    {
        _executeOnStart = executeOnStart;
        _loopCount = loopCount;
        _onFinished = onFinished;
        if (_executeOnStart) FireLoop();
    }

    /// <summary>Loops fired since the last start.</summary>
    public int LoopsFired => _timer;

    public int? LoopCount => _loopCount;

    /// <summary>Replaces the settings and restarts as an endless loop.</summary>
    public void Restart(float interval, Action? onComplete, Action<float>? onUpdate, bool useRealTime, bool executeOnStart)
        => RestartLoop(null, interval, onComplete, onUpdate, null, useRealTime, executeOnStart);

    public void Restart(int loopCount, float interval, Action? onComplete, Action<float>? onUpdate, Action? onFinished, bool useRealTime, bool executeOnStart)
        => RestartLoop(loopCount, interval, onComplete, onUpdate, onFinished, useRealTime, executeOnStart);

    private void RestartLoop(int? loopCount, float interval, Action? onComplete, Action<float>? onUpdate, Action? onFinished, bool useRealTime, bool executeOnStart)
    {
        // Checked before anything is assigned, so a bad interval throws and leaves the running
        // loop with its old settings.
        duration = CheckInterval(interval);
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        usesRealTime = useRealTime;
        _executeOnStart = executeOnStart;
        _loopCount = loopCount;
        _onFinished = onFinished;
        Restart();
    }

    protected override void OnRestart()
    {
        _timer = 0;
        if (_executeOnStart) FireLoop();
    }

    protected internal override void Step()
    {
        if (!CheckUpdate()) return;
        SafeCall(_onUpdate, (float)(WorldTime - _startTime));
        // Example: start 10, interval 1, clock 13.5. It fires for 11, 12 and 13, leaves the start
        // at 13 and waits for 14. Testing isDone lets a callback that cancels the loop, or
        // destroys its owner, end the catch-up.
        while (WorldTime - (_startTime + duration) >= 0 && !isDone)
        {
            var restartsBefore = RestartCount;
            FireLoop();
            if (isCompleted) break;
            // A callback that restarted this loop has set a new start; keep it.
            if (RestartCount != restartsBefore) break;
            // Adds the interval instead of taking the current time, so a late frame does not shift
            // later firings.
            _startTime += duration;
        }
    }

    private void FireLoop()
    {
        if (_loopCount == null)
        {
            // Endless loops return before the counter, so LoopsFired stays 0 for them.
            SafeCall(_onComplete);
            return;
        }
        // A firing on start counts as well: 3 loops of 1 s fire at 0, 1 and 2 s with
        // executeOnStart, otherwise at 1, 2 and 3 s.
        _timer++;
        SafeCall(_onComplete);
        // Tested after the callback, which may have restarted the loop. The counter is then back
        // at its new start value, and a loop turned endless has a null count, which makes the
        // comparison false.
        if (_timer >= _loopCount)
        {
            isCompleted = true;
            SafeCall(_onFinished);
        }
    }

    // An interval of 0 or less would make the catch-up loop run forever.
    private static float CheckInterval(float interval)
        => interval > 0 && float.IsFinite(interval)
            ? interval
            : throw new ArgumentOutOfRangeException(nameof(interval), interval, "A loop's interval must be greater than 0 seconds.");
}
