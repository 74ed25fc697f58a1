namespace Game.UI.Animation;

/// <summary>
/// A named animation that plays one fixed timeline: <see cref="Begin"/> prepares it, <see cref="Step"/> shows the
/// moment t (seconds since the start, on real or game time) and says when the end is reached; then it completes.
/// An animation with nothing to show completes on its first update.
/// </summary>
public abstract class TimelineAnimation : AnimationBase
{
    private bool m_Running;
    private object? m_CompletionData;

    /// <summary>Real time (plays while the game's time scale is 0) unless a class says otherwise.</summary>
    protected virtual bool UsesRealTime => true;

    /// <summary>What the animation reports with its end; the data it was given unless a class sets another.</summary>
    protected object? CompletionData { get => m_CompletionData; set => m_CompletionData = value; }

    /// <summary>Seconds since the timeline started.</summary>
    public float Elapsed { get; private set; }

    protected sealed override void PlayAnimation(object? userData)
    {
        Elapsed = 0f;
        m_CompletionData = userData;
        m_Running = true;
        if (Begin(userData)) Step(0f);
        else m_Skip = true;
    }

    private bool m_Skip;

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (!m_Running || !IsPlaying) return;
        if (!m_Skip)
        {
            Elapsed += UsesRealTime ? realElapseSeconds : elapseSeconds;
            if (!Step(Elapsed)) return;
        }
        Finish();
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        m_Running = false;
        m_Skip = false;
        m_CompletionData = null;
    }

    /// <summary>Prepares the visuals; false when there is nothing to play.</summary>
    protected abstract bool Begin(object? userData);

    /// <summary>Shows the moment t; true once the timeline is over.</summary>
    protected abstract bool Step(float t);

    /// <summary>Runs once, after the last step and before the animation reports its end.</summary>
    protected virtual void OnTimelineEnd() { }

    private void Finish()
    {
        m_Running = false;
        m_Skip = false;
        OnTimelineEnd();
        OnComplete(m_CompletionData);
    }

    /// <summary>The share of a part of the timeline that runs from start for duration, clamped to 0 .. 1.</summary>
    protected static float Share(float t, float start, float duration) => duration <= 0 ? (t >= start ? 1f : 0f) : Math.Clamp((t - start) / duration, 0f, 1f);
}
