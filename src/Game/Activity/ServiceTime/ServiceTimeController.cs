using System.Text.Json;
using Game.Data.PlayerState;
using Game.Services.GameServer;
using Services.Protocol;
using ToolPackage.Time;

namespace Game.Activity.ServiceTime;

/// <summary>
/// The game's one "now": UTC whole seconds from the game server, advanced by the real time elapsed since its
/// last answer; the device's UTC clock until the first answer. A failed request is asked again every 5 seconds;
/// a server that goes down later leaves the last synchronised clock running. One per engine runtime, registered
/// as the player state's clock. Main thread only.
/// </summary>
public sealed class ServiceTimeController : IGameClock
{
    public const float RetrySeconds = 5f;

    private readonly EngineRuntime m_Runtime;
    private DelayTimer? _retryTimer;
    private bool _isRequesting;
    private long _lastTimeStamp = -1;
    private double _lastRealtime;

    // Made once: a server that does not answer is asked again every few seconds for as long as the game runs.
    private readonly Action<string> m_OnSuccess;
    private readonly Action<int> m_OnFailed;
    private readonly Action m_Retry;

    public ServiceTimeController(EngineRuntime runtime)
    {
        m_Runtime = runtime;
        m_OnSuccess = OnSuccess;
        m_OnFailed = OnFailed;
        m_Retry = SyncTime;
    }

    /// <summary>The runtime's one instance, created on first use.</summary>
    public static ServiceTimeController For(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new ServiceTimeController(r));

    /// <summary>Raised once per successful synchronisation with the server's seconds.</summary>
    public event Action<long>? OnFetchedNewTime;

    public bool IsFinishedSync() => _lastTimeStamp > 0;

    public bool IsRequesting => _isRequesting;

    public long GetCurUtcTime()
    {
        if (_lastTimeStamp <= 0) return TimeUtils.GetCurrentUTSeconds();
        return _lastTimeStamp + (long)(m_Runtime.Time.RealtimeSinceStartup - _lastRealtime);
    }

    /// <summary>Whole seconds from the game clock's now to the next local midnight.</summary>
    public long GetTodayRemainSeconds()
    {
        var zone = TimeUtils.Clock.LocalZone;
        var utc = DateTime.SpecifyKind(TimeUtils.ConvertUTCSecondToDateTime(GetCurUtcTime()), DateTimeKind.Utc);
        var tomorrow = TimeZoneInfo.ConvertTimeFromUtc(utc, zone).Date.AddDays(1);
        // Where clocks jump forward over midnight, the day starts at the first minute that exists.
        for (var i = 0; i < 24 * 60 && zone.IsInvalidTime(tomorrow); i++) tomorrow = tomorrow.AddMinutes(1);
        var next = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(tomorrow, DateTimeKind.Unspecified), zone);
        return (long)(next - utc).TotalSeconds;
    }

    public DateTime GetCurDateTime() =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(TimeUtils.ConvertUTCSecondToDateTime(GetCurUtcTime()), DateTimeKind.Utc), TimeUtils.Clock.LocalZone);

    public void SyncTime()
    {
        // The retry timer is kept and restarted at the next failure.
        _retryTimer?.Cancel();
        if (_isRequesting) return;
        _isRequesting = true;
        ClientHttp.HttpGet(GameServerPaths.Time, m_OnSuccess, m_OnFailed, false);
    }

    private void OnSuccess(string text)
    {
        _isRequesting = false;
        if (!TryReadTimestamp(text, out var milliseconds)) return;
        _lastTimeStamp = milliseconds / 1000;
        _lastRealtime = m_Runtime.Time.RealtimeSinceStartup;
        OnFetchedNewTime?.Invoke(_lastTimeStamp);
        Events.ActivityController.For(m_Runtime).CheckActivity();
        DailyCountDownService.For(m_Runtime).InitCountDown();
    }

    private void OnFailed(int code)
    {
        _isRequesting = false;
        if (_retryTimer != null)
        {
            _retryTimer.Restart();
            return;
        }
        _retryTimer = ToolPackage.Timers.Timer.DelayAction(RetrySeconds, m_Retry);
    }

    /// <summary>{"server_timestamp": milliseconds}; anything else reads as nothing.</summary>
    public static bool TryReadTimestamp(string text, out long milliseconds)
    {
        milliseconds = 0;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("server_timestamp", out var value)
                && value.TryGetInt64(out milliseconds) && milliseconds > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
