using ToolPackage.Singletons;

namespace ToolPackage.Timers;

/// <summary>
/// A whole-second count-down on a one-second loop: <see cref="OnCountdown"/> reports the seconds left (at most
/// once per 0.9 s of the count-down's own clock, so a real-time count-down keeps reporting while the game is
/// paused), and <see cref="OnCountdownEnd"/> follows the final 0. Callers may read and change
/// <see cref="RemainTime"/> while it runs. Main thread only.
/// </summary>
public sealed class CountDownTimer
{
    private const double ReportSpacing = 0.9;

    /// <summary>Whole seconds left.</summary>
    public long RemainTime;

    private readonly bool _useRealTime;
    private LoopTimer? _timer;
    private EngineRuntime? runtime;
    private double lastRecallTime = double.NegativeInfinity; // the first report is never held back

    public CountDownTimer(long remainTime, Action? onCountdownEnd = null, Action<long>? onCountdown = null, bool useRealTime = false)
    {
        RemainTime = remainTime;
        _useRealTime = useRealTime;
        if (onCountdownEnd != null) OnCountdownEnd += onCountdownEnd;
        if (onCountdown != null) OnCountdown += onCountdown;
    }

    public event Action<long>? OnCountdown;
    public event Action? OnCountdownEnd;

    public bool UsesRealTime => _useRealTime;
    public bool IsTimeOver => RemainTime <= 0;
    public bool IsCanceled => _timer != null && _timer.isCancelled;

    public void StartCountDown() => CountDown(RemainTime);

    /// <summary>Starts or restarts from remainTime: it is reported at once, the end comes remainTime seconds later.</summary>
    public void CountDown(long remainTime)
    {
        runtime ??= MainThreadRuntime.Get("A count-down");
        if (remainTime <= 0)
        {
            OnCountdown.SafeInvoke(0L);
            End();
            return;
        }
        RemainTime = remainTime + 1; // the tick on start takes the extra second off
        if (_timer != null) _timer.Restart();
        else _timer = Timer.LoopAction(1f, Tick, null, _useRealTime, executeOnStart: true);
    }

    public void Cancel() => _timer?.Cancel();

    public void ClearListener()
    {
        OnCountdown = null;
        OnCountdownEnd = null;
    }

    private void Tick()
    {
        RemainTime--;
        var now = OwnClock();
        if (now - lastRecallTime >= ReportSpacing)
        {
            OnCountdown.SafeInvoke(RemainTime);
            lastRecallTime = now;
        }
        if (RemainTime <= 0) End();
    }

    private void End()
    {
        RemainTime = 0;
        OnCountdown.SafeInvoke(0L);
        _timer?.Cancel();
        OnCountdownEnd?.Invoke();
    }

    private double OwnClock() => _useRealTime ? runtime!.Time.RealtimeSinceStartup : runtime!.Time.Time;
}
