/*
 * Lets a component start timers on itself: each method passes the component as the owner to the
 * Timer factory of the same name and returns that factory's result. Argument checks, immediate
 * runs and null results therefore come from Timer, and a change there shows here without further
 * edits.
 */
namespace ToolPackage.Timers;

/// <summary>Timers owned by a component: they stop silently when the component is destroyed.</summary>
public static class TimerExtensions
{
    public static DelayTimer? DelayAction(this Component owner, float duration, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false)
        => Timer.DelayAction(duration, onComplete, onUpdate, useRealTime, owner);

    public static DelayFrameTimer? DelayFrameAction(this Component owner, int frames, Action? onComplete, Action<float>? onUpdate = null)
        => Timer.DelayFrameAction(frames, onComplete, onUpdate, owner);

    /// <summary>
    /// The two flags sit side by side and have the same type, so swapping them in the forwarded
    /// call would still compile.
    /// </summary>
    public static LoopTimer? LoopAction(this Component owner, float interval, Action? onComplete, Action<float>? onUpdate = null,
        bool useRealTime = false, bool executeOnStart = false)
        => Timer.LoopAction(interval, onComplete, onUpdate, useRealTime, executeOnStart, owner);

    /// <summary>
    /// The number of numeric arguments picks the overload: LoopAction(3, 1f, action) fires three
    /// times, while LoopAction(3, action) is an endless loop every 3 seconds.
    /// </summary>
    public static LoopTimer? LoopAction(this Component owner, int loopCount, float interval, Action? onComplete, Action<float>? onUpdate = null,
        Action? onFinished = null, bool useRealTime = false, bool executeOnStart = false)
        => Timer.LoopAction(loopCount, interval, onComplete, onUpdate, onFinished, useRealTime, executeOnStart, owner);

    /// <summary>
    /// Persistence does not outlive the owner: the timer escapes CancelAllRegisteredTimers but
    /// still stops when the component is destroyed.
    /// </summary>
    public static DelayTimer? PersistenceDelayAction(this Component owner, float duration, Action? onComplete, Action<float>? onUpdate = null, bool useRealTime = false)
        => Timer.PersistenceDelayAction(duration, onComplete, onUpdate, useRealTime, owner);

    public static DelayFrameTimer? PersistenceDelayFrameAction(this Component owner, int frames, Action? onComplete, Action<float>? onUpdate = null)
        => Timer.PersistenceDelayFrameAction(frames, onComplete, onUpdate, owner);

    public static LoopTimer? PersistenceLoopAction(this Component owner, float interval, Action? onComplete, Action<float>? onUpdate = null,
        bool useRealTime = false, bool executeOnStart = false)
        => Timer.PersistenceLoopAction(interval, onComplete, onUpdate, useRealTime, executeOnStart, owner);

    public static LoopTimer? PersistenceLoopAction(this Component owner, int loopCount, float interval, Action? onComplete, Action<float>? onUpdate = null,
        Action? onFinished = null, bool useRealTime = false, bool executeOnStart = false)
        => Timer.PersistenceLoopAction(loopCount, interval, onComplete, onUpdate, onFinished, useRealTime, executeOnStart, owner);
}
