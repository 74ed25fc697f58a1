namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline: appended at the end, joined with the previous one, inserted at a
/// time, with intervals. The sequence owns its tweens; only the sequence is updated, killed and looped.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween Tween, float Start)> items = new();
    private readonly List<(float Time, Action Action)> callbacks = new();
    private float lastStart;
    private float lastPosition;
    private bool zeroFired;

    internal Ease? DefaultEaseFromManager => Manager?.DefaultEase ?? Parent?.DefaultEaseFromManager;

    public IReadOnlyList<(Tween Tween, float Start)> Items => items;

    public Sequence Append(Tween t) => Insert(Duration, t);

    /// <summary>Starts together with the tween added last.</summary>
    public Sequence Join(Tween t)
    {
        Add(t, lastStart);
        return this;
    }

    public Sequence Insert(float time, Tween t)
    {
        Add(t, Math.Max(0, time));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Shifts everything later by a pause at the front.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = Math.Max(0, seconds);
        for (var i = 0; i < items.Count; i++) items[i] = (items[i].Tween, items[i].Start + seconds);
        for (var i = 0; i < callbacks.Count; i++) callbacks[i] = (callbacks[i].Time + seconds, callbacks[i].Action);
        Duration += seconds;
        lastStart += seconds;
        return this;
    }

    public Sequence AppendCallback(Action action) => InsertCallback(Duration, action);

    public Sequence InsertCallback(float time, Action action)
    {
        callbacks.Add((Math.Max(0, time), action));
        Duration = Math.Max(Duration, time);
        return this;
    }

    private void Add(Tween t, float start)
    {
        if (float.IsPositiveInfinity(t.FullDuration)) throw new InvalidOperationException("A tween that loops forever cannot go into a sequence; loop the sequence instead.");
        t.AttachTo(this);
        items.Add((t, start));
        lastStart = start;
        Duration = Math.Max(Duration, start + t.FullDuration);
    }

    protected override void Rewind(int loop)
    {
        if (LoopType == LoopType.Restart)
        {
            lastPosition = 0;
            zeroFired = false;
            foreach (var (t, _) in items) t.ResetProgress();
        }
    }

    internal override void ResetChildren()
    {
        lastPosition = 0;
        zeroFired = false;
        foreach (var (t, _) in items) t.ResetProgress();
    }

    protected override void Render(float position, int loop, bool fireCallbacks, bool wrapped)
    {
        var lo = Math.Min(lastPosition, position);
        var hi = Math.Max(lastPosition, position);
        var forward = position >= lastPosition;
        // Earlier tweens first, so a later tween of the same value has the last word.
        foreach (var (t, start) in items.OrderBy(i => i.Start))
        {
            var end = start + t.FullDuration;
            if (end < lo - 1e-6f || start > hi + 1e-6f) continue;
            if (!forward && !t.HasStarted) continue;
            t.Goto(Math.Clamp(position - start, 0, t.FullDuration), fireCallbacks);
        }
        if (fireCallbacks && forward)
        {
            foreach (var (time, action) in callbacks.ToArray())
            {
                var due = time == 0 ? !zeroFired : time > lastPosition && time <= position;
                if (due) Safe(action, "sequence");
            }
            zeroFired = true;
        }
        lastPosition = position;
    }
}
