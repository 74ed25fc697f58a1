namespace Game.Gameplay.Flow;

/// <summary>
/// The rules of one attempt in time: the countdown that starts with the first move or tool use, the seconds added
/// to it, the completion delay, the two ways to fail (time out, bomb), revive, pause and giving up. It tells its
/// listeners (the level flow and the heads-up display) what to show and when; every delay runs on game time and
/// dies with the level's scene object that owns it.
/// </summary>
public sealed class LevelAttempt
{
    public const float ReviveInvincibleTime = 1f;
    public const float CompletingLockDelay = 1.25f;
    public const float CompletingDelay = 2f;
    public const float BombScreenDelay = 2f;
    public const float TimeUpReviveDelay = 2f;
    public const long ReviveSeconds = 60;
    public const float AddedTimeCountSeconds = 0.5f;

    private readonly Component m_Owner;
    private readonly Func<bool> m_IsComplete;
    private Tween? m_AddedTimeTween;

    /// <param name="owner">The level's component: its timers and tweens stop when it is destroyed.</param>
    /// <param name="isComplete">Whether every target (a bonus level: every product) is gone.</param>
    public LevelAttempt(Component owner, long timeLimit, bool isBonus, Func<bool> isComplete)
    {
        m_Owner = owner;
        TimeLimit = timeLimit;
        IsBonus = isBonus;
        m_IsComplete = isComplete;
    }

    public GameStatus Status { get; set; } = GameStatus.None;
    public long TimeLimit { get; }
    public bool IsBonus { get; }
    public AttemptLedger Ledger { get; set; } = new();
    public GameOverPassBackInfo PassBack { get; set; } = new();
    public LevelCountdown Countdown { get; } = new();
    /// <summary>Resumes a stopped countdown (the end of the Frozen tool, a revive).</summary>
    public void ResumeLevelTimer()
    {
        Countdown.Resume();
        CountdownResumed?.Invoke();
    }

    /// <summary>Seconds added before the countdown existed (the sand-glass booster).</summary>
    public long BoosterAddTime { get; private set; }
    /// <summary>Seconds added while the countdown ran.</summary>
    public long InGameAddTime { get; private set; }
    public long LevelTotalLimitTime => TimeLimit + BoosterAddTime + InGameAddTime;
    /// <summary>True for a second after a revive: a swallowed bomb does nothing.</summary>
    public bool ReviveInvincible { get; set; }

    /// <summary>The countdown started (first move or first tool use).</summary>
    public event Action? GameStarted;
    /// <summary>Seconds to show; with an animation toward the next tick; as added time (the green clock).</summary>
    public event Action<long, bool, bool>? TimeShown;
    /// <summary>The joystick is released and input turned off.</summary>
    public event Action? MovementLocked;
    /// <summary>The joystick is released and input turned on again.</summary>
    public event Action? MovementReleased;
    /// <summary>The joystick is released (pause).</summary>
    public event Action? JoystickReleased;
    public event Action? RedFlashStopped;
    /// <summary>The failed-level screen is due, with the reason.</summary>
    public event Action<TypeOfFail>? FailingScreenDue;
    /// <summary>The completion delay is over: the level is to be credited.</summary>
    public event Action? CompletionDue;
    /// <summary>A bomb went off in the hole.</summary>
    public event Action? Exploded;
    /// <summary>The countdown resumed (after the Frozen tool or a revive): the clock's ice goes.</summary>
    public event Action? CountdownResumed;

    /// <summary>Starts the countdown at the time limit plus the booster seconds; nothing once it exists.</summary>
    public void StartLevelTimer()
    {
        if (Countdown.Exists) return;
        if (Status is not (GameStatus.ReadyToStart or GameStatus.Paused or GameStatus.Ongoing))
        {
            Log.Warning($"The level countdown cannot start in state {Status}.");
            return;
        }
        var remaining = TimeLimit + BoosterAddTime;
        Ledger.LevelGameSeconds += (int)remaining;
        Status = GameStatus.Ongoing;
        Countdown.Start(remaining, OnTick, OnCountdownEnd);
        GameStarted?.Invoke();
        // A target may have fallen in before the first move; the last of them must still complete the level.
        CheckCompletion();
    }

    private void OnTick(long seconds)
    {
        TimeShown?.Invoke(seconds, true, false);
        Ledger.LevelUseSeconds++;
    }

    private void OnCountdownEnd()
    {
        if (Status != GameStatus.Ongoing || !Countdown.Exists || Countdown.Held > 0) return;
        if (IsBonus)
        {
            StartCompleting();
            return;
        }
        Status = GameStatus.Failing;
        TimeOut();
    }

    private void TimeOut()
    {
        PassBack.failType = TypeOfFail.TimeUp;
        Countdown.Stop();
        MovementLocked?.Invoke();
        RedFlashStopped?.Invoke();
        Log.Info("The level's time is up.");
        FailingScreenDue?.Invoke(TypeOfFail.TimeUp);
    }

    /// <summary>A swallowed product was counted: complete the level when nothing is left (only while it runs).</summary>
    public void CheckCompletion()
    {
        if (Status != GameStatus.Ongoing || !m_IsComplete()) return;
        StartCompleting();
    }

    private void StartCompleting()
    {
        if (Status != GameStatus.Ongoing) return;
        Status = GameStatus.Completing;
        Countdown.Stop();
        Log.Info($"The level is cleared with {Countdown.PauseRemainTime} s left.");
        m_Owner.DelayAction(CompletingLockDelay, () => MovementLocked?.Invoke());
        m_Owner.DelayAction(CompletingDelay, () => CompletionDue?.Invoke());
    }

    /// <summary>The console's win: the running level completes as when its last target falls in.</summary>
    public void DebugComplete()
    {
        if (Status is not (GameStatus.ReadyToStart or GameStatus.Ongoing or GameStatus.Paused)) return;
        Status = GameStatus.Ongoing;
        StartCompleting();
    }

    /// <summary>The console's failure: the time-up or the bomb flow, only while the level runs.</summary>
    public void DebugFail(TypeOfFail type)
    {
        if (Status is not (GameStatus.ReadyToStart or GameStatus.Ongoing)) return;
        if (type == TypeOfFail.Bomb)
        {
            ReviveInvincible = false;
            OnEatBomb();
            return;
        }
        if (type != TypeOfFail.TimeUp) return;
        Status = GameStatus.Failing;
        TimeOut();
    }

    /// <summary>
    /// A bomb was swallowed. Only a running level fails by it, and not during the second after a revive: a bomb
    /// that drops in while the level is already completing or failing must not undo that.
    /// </summary>
    public void OnEatBomb()
    {
        if (ReviveInvincible || Status is not (GameStatus.ReadyToStart or GameStatus.Ongoing)) return;
        Status = GameStatus.Failing;
        PassBack.failType = TypeOfFail.Bomb;
        Exploded?.Invoke();
        Countdown.Stop();
        MovementLocked?.Invoke();
        m_Owner.DelayAction(BombScreenDelay, () =>
        {
            RedFlashStopped?.Invoke();
            FailingScreenDue?.Invoke(TypeOfFail.Bomb);
        });
    }

    /// <summary>
    /// Brings a failing attempt back. After a time out the 60 seconds are added here at once (the clock's count-up
    /// is only the display), so a late animation can never resume a countdown that stands at 0.
    /// </summary>
    public void Revive()
    {
        var reason = PassBack.failType;
        PassBack.failType = TypeOfFail.ExitLevel;
        switch (reason)
        {
            case TypeOfFail.TimeUp:
                PlayAddLevelTimerRemainTimeAni(ReviveSeconds);
                m_Owner.DelayAction(TimeUpReviveDelay, FinishRevive);
                break;
            case TypeOfFail.Bomb:
                FinishRevive();
                break;
        }
    }

    private void FinishRevive()
    {
        MovementReleased?.Invoke();
        Status = GameStatus.Ongoing;
        ReviveInvincible = true;
        m_Owner.DelayAction(ReviveInvincibleTime, () => ReviveInvincible = false);
        ResumeLevelTimer();
        // The last target may have gone in while the level was failing; it completes the level now.
        CheckCompletion();
    }

    /// <summary>Seconds added before the first move (the sand-glass booster); the countdown starts with them.</summary>
    public void AddBoosterTime(long seconds) => BoosterAddTime += seconds;

    /// <summary>
    /// Adds seconds to the running countdown at once and counts the clock up to the new time over half a second
    /// (by one second less, as the next tick takes one off; by all of them when the countdown stood at 0). Before
    /// the first move it only counts the display up by the booster seconds already added.
    /// </summary>
    public void PlayAddLevelTimerRemainTimeAni(long seconds)
    {
        var tweens = TweenManager.For(m_Owner.Runtime);
        if (Countdown.Exists)
        {
            m_AddedTimeTween?.Complete();
            var from = Countdown.Held;
            var rise = from == 0 ? seconds : seconds - 1;
            Countdown.SetTickAttached(false);
            Countdown.Add(seconds);
            Ledger.LevelGameSeconds += (int)seconds;
            InGameAddTime += seconds;
            m_AddedTimeTween = CountUp(tweens, from, rise, () => Countdown.SetTickAttached(true));
        }
        else if (BoosterAddTime > 0)
        {
            m_AddedTimeTween?.Complete();
            m_AddedTimeTween = CountUp(tweens, TimeLimit, BoosterAddTime, null);
        }
    }

    private Tween CountUp(TweenManager tweens, long from, long rise, Action? done)
    {
        var tween = tweens.Float(from, from + rise, AddedTimeCountSeconds, v => TimeShown?.Invoke((long)MathF.Round(v), false, true))
            .WithEase(Ease.Linear).SetTarget(m_Owner);
        if (done != null) tween.OnComplete(done);
        return tween;
    }

    /// <summary>The pause button (only before or during play): game time stops.</summary>
    public void Pause()
    {
        m_Owner.Runtime.Time.TimeScale = 0;
        Status = GameStatus.Paused;
        JoystickReleased?.Invoke();
    }

    /// <summary>Back from the pause: game time runs and the level is on, countdown or not.</summary>
    public void Resume()
    {
        m_Owner.Runtime.Time.TimeScale = 1;
        Status = GameStatus.Ongoing;
    }

    /// <summary>The attempt is given up or lost: game time runs again and the countdown is dropped.</summary>
    public void MarkFailed()
    {
        Status = GameStatus.Failed;
        m_Owner.Runtime.Time.TimeScale = 1;
        DropCountdown();
    }

    /// <summary>The attempt was credited.</summary>
    public void MarkCompleted()
    {
        Status = GameStatus.Completed;
        DropCountdown();
    }

    public void DropCountdown()
    {
        if (!Countdown.Exists) return;
        Countdown.Drop();
        RedFlashStopped?.Invoke();
    }

    /// <summary>Stops the countdown and its display when the level's scene goes away.</summary>
    public void Dispose()
    {
        m_AddedTimeTween?.Kill();
        Countdown.Drop();
    }
}
