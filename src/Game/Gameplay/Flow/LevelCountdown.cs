namespace Game.Gameplay.Flow;

/// <summary>
/// The level's whole-second countdown on game time (it stands still while the time scale is 0). Stopping keeps
/// the seconds left for the resume; dropping forgets the countdown and its listeners.
/// </summary>
public sealed class LevelCountdown
{
    private CountDownTimer? m_Timer;
    private Action<long>? m_Tick;
    private bool m_TickAttached;

    /// <summary>The seconds left when it was last stopped; what a resume starts from.</summary>
    public long PauseRemainTime { get; set; }

    public bool Exists => m_Timer != null;

    /// <summary>Seconds left; 0 without a countdown or once it was cancelled.</summary>
    public long Remaining => m_Timer is { IsCanceled: false } t ? t.RemainTime : 0;

    /// <summary>Seconds left as the countdown holds them, cancelled or not.</summary>
    public long Held => m_Timer?.RemainTime ?? 0;

    /// <summary>Creates and starts it; a countdown that exists already stays as it is.</summary>
    public void Start(long seconds, Action<long> tick, Action end)
    {
        if (m_Timer != null) return;
        m_Tick = tick;
        m_Timer = new CountDownTimer(seconds, end, tick);
        m_TickAttached = true;
        m_Timer.StartCountDown();
    }

    /// <summary>Cancels it and keeps what is left for <see cref="Resume"/>.</summary>
    public void Stop()
    {
        if (m_Timer == null) return;
        m_Timer.Cancel();
        PauseRemainTime = m_Timer.RemainTime;
    }

    /// <summary>Starts again from <see cref="PauseRemainTime"/>.</summary>
    public void Resume()
    {
        if (m_Timer == null) return;
        m_Timer.RemainTime = PauseRemainTime;
        m_Timer.CountDown(PauseRemainTime);
    }

    /// <summary>Adds seconds to the running count and to the stored resume point.</summary>
    public void Add(long seconds)
    {
        if (m_Timer == null) return;
        m_Timer.RemainTime += seconds;
        PauseRemainTime = m_Timer.RemainTime;
    }

    /// <summary>Detaches or re-attaches the per-second listener (while added time is being counted up on screen).</summary>
    public void SetTickAttached(bool attached)
    {
        if (m_Timer == null || m_Tick == null || m_TickAttached == attached) return;
        if (attached) m_Timer.OnCountdown += m_Tick;
        else m_Timer.OnCountdown -= m_Tick;
        m_TickAttached = attached;
    }

    /// <summary>Removes the listeners, cancels it and forgets it.</summary>
    public void Drop()
    {
        if (m_Timer == null) return;
        m_Timer.ClearListener();
        m_Timer.Cancel();
        m_Timer = null;
        m_Tick = null;
    }
}
