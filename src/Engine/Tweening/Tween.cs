namespace Engine.Tweening;

public enum LoopType { Restart, Yoyo }

/// <summary>Which frame pass advances a tween.</summary>
public enum UpdateKind { Normal = 0, Late = 1 }

/// <summary>
/// Something that plays over time: a value tween or a sequence. Time runs in three parts: the delay, then
/// <see cref="Loops"/> runs of <see cref="Duration"/> (restart or yoyo; -1 loops forever). A tween kills itself
/// when it completes unless auto-kill is off, and quietly when its target object was destroyed.
/// </summary>
public abstract class Tween
{
    private float elapsed;
    private bool started;
    private bool completedOnce;

    internal TweenManager? Manager;
    internal Sequence? Parent;

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsUnscaled { get; private set; }
    public UpdateKind UpdateKind { get; private set; }
    public Ease Ease { get; private set; }
    public AnimationCurve? Curve { get; private set; }
    public float Overshoot { get; private set; } = Easing.BackOvershoot;
    public bool AutoKill { get; private set; } = true;
    public object? Target { get; private set; }
    public float TimeScale { get; set; } = 1f;

    public bool IsKilled { get; private set; }
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => elapsed;

    public int CompletedLoops { get; private set; }

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    private Action? onComplete, onUpdate, onStart, onKill, onStepComplete;

    // ---- configuration (fluent) ----

    public Tween SetEase(Ease ease, float overshoot = Easing.BackOvershoot) { Ease = ease; Curve = null; Overshoot = overshoot; return this; }
    public Tween SetEase(AnimationCurve curve) { Curve = curve; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween SetUnscaled(bool unscaled = true) { IsUnscaled = unscaled; return this; }
    public Tween SetUpdate(UpdateKind kind, bool unscaled) { UpdateKind = kind; IsUnscaled = unscaled; return this; }
    public Tween SetAutoKill(bool autoKill) { AutoKill = autoKill; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween OnComplete(Action action) { onComplete += action; return this; }
    public Tween OnUpdate(Action action) { onUpdate += action; return this; }
    public Tween OnStart(Action action) { onStart += action; return this; }
    public Tween OnKill(Action action) { onKill += action; return this; }
    public Tween OnStepComplete(Action action) { onStepComplete += action; return this; }

    // ---- control ----

    public void Pause() => IsPlaying = false;
    public void Play() { if (!IsKilled) IsPlaying = true; }
    public void TogglePause() => IsPlaying = !IsPlaying;

    /// <summary>Stops it; with <paramref name="complete"/> it first jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete && !float.IsPositiveInfinity(FullDuration)) Goto(FullDuration, fireCallbacks: true);
        IsKilled = true;
        IsPlaying = false;
        Safe(onKill, "kill");
        Manager?.Forget(this);
    }

    /// <summary>Jumps to the end (one run for endless loops) and completes.</summary>
    public void Complete()
    {
        if (IsKilled) return;
        Goto(float.IsPositiveInfinity(FullDuration) ? Delay + Duration : FullDuration, fireCallbacks: true);
    }

    public void Restart()
    {
        if (IsKilled) return;
        Goto(0, fireCallbacks: false);
        IsComplete = false;
        completedOnce = false;
        IsPlaying = true;
    }

    /// <summary>Moves by a frame's time; what the manager calls.</summary>
    internal void Advance(float dt)
    {
        if (IsKilled || !IsPlaying || IsComplete) return;
        if (Target is EngineObject eo && eo.IsDestroyed)
        {
            Kill();
            return;
        }
        Goto(elapsed + dt * TimeScale, fireCallbacks: true);
    }

    /// <summary>Puts the tween at a time (delay included), applying values and, when asked, callbacks on the way.</summary>
    public void Goto(float time, bool fireCallbacks = true)
    {
        if (IsKilled) return;
        var previous = elapsed;
        elapsed = Math.Max(0, Math.Min(time, FullDuration));
        if (elapsed < Delay && !started) return;
        if (!started)
        {
            started = true;
            Startup();
            if (fireCallbacks) Safe(onStart, "start");
        }
        var active = Math.Max(0, elapsed - Delay);
        var prevActive = Math.Max(0, previous - Delay);
        int loop;
        float position;
        if (Duration <= 0)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            position = Duration;
            if (elapsed >= FullDuration || Loops < 0) { loop = Math.Max(0, Loops - 1); position = 0; }
        }
        else
        {
            loop = (int)(active / Duration);
            position = active - loop * Duration;
            if (Loops > 0 && loop >= Loops) { loop = Loops - 1; position = Duration; }
        }
        var prevLoop = Duration <= 0 ? 0 : Math.Min((int)(prevActive / Duration), Loops < 0 ? int.MaxValue : Loops - 1);
        // Crossing loop boundaries: finish the runs in between so sequences fire their callbacks.
        for (var l = prevLoop; l < loop; l++)
        {
            Render(LoopPosition(l, Duration), l, fireCallbacks, wrapped: false);
            CompletedLoops = l + 1;
            if (fireCallbacks) Safe(onStepComplete, "step");
            Rewind(l + 1);
        }
        Render(LoopPosition(loop, position), loop, fireCallbacks, wrapped: loop != prevLoop);
        if (fireCallbacks) Safe(onUpdate, "update");
        if (elapsed >= FullDuration && !completedOnce)
        {
            completedOnce = true;
            IsComplete = true;
            CompletedLoops = Loops;
            if (fireCallbacks)
            {
                Safe(onStepComplete, "step");
                Safe(onComplete, "complete");
            }
            if (AutoKill && Parent == null) Kill();
        }
    }

    private float LoopPosition(int loop, float position)
        => LoopType == LoopType.Yoyo && loop % 2 == 1 ? Duration - position : position;

    /// <summary>Maps a position in one run to the eased share of the run.</summary>
    protected float EasedShare(float position)
    {
        var t = Duration <= 0 ? 1 : Math.Clamp(position / Duration, 0, 1);
        if (Curve != null) return Curve.Evaluate(t);
        var ease = Ease == Ease.Unset ? Manager?.DefaultEase ?? Parent?.DefaultEaseFromManager ?? Ease.OutQuad : Ease;
        return Easing.Evaluate(ease, t, Overshoot);
    }

    /// <summary>Captures start values the first time the tween plays (after its delay).</summary>
    protected virtual void Startup() { }

    /// <summary>A new loop begins (restart tweens reset here).</summary>
    protected virtual void Rewind(int loop) { }

    protected abstract void Render(float position, int loop, bool fireCallbacks, bool wrapped);

    internal bool HasStarted => started;

    /// <summary>Back to the beginning without applying anything (a parent sequence starts a new run).</summary>
    internal void ResetProgress()
    {
        elapsed = 0;
        IsComplete = false;
        completedOnce = false;
        CompletedLoops = 0;
        ResetChildren();
    }

    internal virtual void ResetChildren() { }

    protected static void Safe(Action? a, string what)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { EngineLog.Exception(e, $"Tween {what} callback threw"); }
    }

    internal void AttachTo(Sequence parent)
    {
        if (Parent != null) throw new InvalidOperationException("A tween can belong to one sequence only.");
        Manager?.Forget(this);
        Manager = null;
        Parent = parent;
    }
}

/// <summary>A tween of one value from its current state (or a given start) to an end, through a getter and setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T>? add;
    private T start = default!;
    private T end;
    private T endSetting;
    private bool hasFrom;
    private T from = default!;
    private bool relative;

    public Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        endSetting = end;
        this.lerp = lerp;
        this.add = add;
        Duration = Math.Max(0, duration);
    }

    public T StartValue => start;
    public T EndValue => end;

    /// <summary>Another length, for a tween kept and restarted whose runs differ in length.</summary>
    public Tweener<T> SetDuration(float seconds)
    {
        Duration = Math.Max(0, seconds);
        return this;
    }

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tweener<T> From(T value)
    {
        hasFrom = true;
        from = value;
        return this;
    }

    /// <summary>The end is an offset from the start.</summary>
    public Tweener<T> SetRelative(bool value = true)
    {
        relative = value;
        return this;
    }

    protected override void Startup()
    {
        start = hasFrom ? from : getter();
        end = relative && add != null ? add(start, endSetting) : endSetting;
    }

    protected override void Render(float position, int loop, bool fireCallbacks, bool wrapped)
    {
        try { setter(lerp(start, end, EasedShare(position))); }
        catch (Exception e)
        {
            EngineLog.Exception(e, "Tween setter threw; the tween is killed");
            Kill();
        }
    }
}
