using Framework;
using Game.Data.PlayerState;
using ToolPackage.Time;

namespace Game.Notification;

/// <summary>
/// Decides what to remind the player of and when: at every focus loss, 26 notifications one day apart from five
/// days on, never the same text twice in a row. Registered as the player state's notification scheduler.
/// </summary>
public sealed class HoleNotificationController : INotificationScheduler
{
    public const string LastNotificationIdKey = "LastNotificationId";
    public const int BatchSize = 26;
    public const long SecondsPerDay = 86400;

    private readonly EngineRuntime m_Runtime;
    private int? m_Last;

    public HoleNotificationController(EngineRuntime runtime) => m_Runtime = runtime;

    /// <summary>The runtime's one instance, created on first use.</summary>
    public static HoleNotificationController For(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new HoleNotificationController(r));

    private NotificationController Platform => NotificationController.For(m_Runtime);

    private IGameClock Clock => m_Runtime.Services.TryGet<IGameClock>() ?? new DeviceGameClock(m_Runtime);

    public void NotificationPush()
    {
        var platform = Platform;
        if (!platform.CheckNotificationPermission()) return;
        platform.BeginBatch();
        for (var i = 0; i < BatchSize; i++)
        {
            var model = GetRandomNotificationModel();
            var fireTime = Clock.GetCurUtcTime() + i * SecondsPerDay + model.seconds;
            platform.SendNotification(model.title, model.body, TimeUtils.ConvertUTCSecondToDateTime(fireTime), model.data);
        }
        platform.CommitBatch();
        Log.Info($"Scheduled {BatchSize} notifications, replacing the earlier ones.");
        Analytics.Tracker.BehaviorTrackerUtil.Instance.PushSent();
    }

    public void RequestNotification(Action? onComplete) => Platform.RequestNotificationPermission(_ => onComplete?.Invoke());

    public NotificationModel GetRandomNotificationModel()
    {
        var settings = GameCenter.Setting;
        var last = m_Last ?? settings?.GetInt(LastNotificationIdKey, -1) ?? -1;
        var count = NotificationTexts.All.Count;
        int index;
        do index = Utility.Random.GetRandom(0, count);
        while (index == last);
        m_Last = index;
        settings?.SetInt(LastNotificationIdKey, index);
        return NotificationTexts.All[index];
    }
}
