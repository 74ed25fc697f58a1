namespace Game.Activity.ServiceTime;

/// <summary>
/// One count-down to the next local midnight on the game clock, on real time: each second and the end of the
/// day are announced through the event pool, and the next day's count-down starts at once. Restarted on every
/// synchronisation, so a jump of the server clock moves midnight. One per engine runtime. Main thread only.
/// </summary>
public sealed class DailyCountDownService
{
    private readonly EngineRuntime m_Runtime;
    private CountDownTimer? _dailyCountDown;

    public DailyCountDownService(EngineRuntime runtime) => m_Runtime = runtime;

    public static DailyCountDownService For(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new DailyCountDownService(r));

    public CountDownTimer? CountDown => _dailyCountDown;

    public void InitCountDown()
    {
        _dailyCountDown?.Cancel();
        var remain = ServiceTimeController.For(m_Runtime).GetTodayRemainSeconds();
        _dailyCountDown = new CountDownTimer(remain, OnCountDownEnd, OnCountDown, useRealTime: true);
        _dailyCountDown.StartCountDown();
    }

    private static void OnCountDown(long remain) => GameCenter.Find<EventComponent>()?.Fire(null, DailyCountDownEventArgs.Create(remain));

    private void OnCountDownEnd()
    {
        _dailyCountDown = null;
        GameCenter.Find<EventComponent>()?.Fire(null, DailyCountDownEndEventArgs.Create());
        InitCountDown();
    }
}
