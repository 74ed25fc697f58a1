using System.Text.Json;
using Engine.Platform;
using Engine.Storage;
using ToolPackage.Threading;

namespace Game.Notification;

/// <summary>One scheduled notification as the desktop's schedule file lists it.</summary>
public sealed record ScheduledNotification(string Title, string Body, string Channel, string DeliveryLocal, string DeliveryUtc, string Data, bool AutoCancel);

/// <summary>Whether the desktop may post notifications, and which notification (if any) opened this run.</summary>
public sealed class NotificationPlatformOptions
{
    public bool PermissionGranted { get; init; } = true;

    /// <summary>The id of the notification the run was opened from (a switch of the executable), else null.</summary>
    public int? LaunchedFromNotification { get; init; }
}

/// <summary>
/// The wrapper over the local-notification platform. On the desktop the phone's scheduler is a file in the data
/// folder: every batch replaces it, so notifications never pile up across focus losses. The permission answer
/// comes on the next frame, as the platform answers later. Main thread only; one per engine runtime.
/// </summary>
public sealed class NotificationController
{
    public const string ChannelId = "game_channel";
    public const string ScheduleFileName = "notifications.json";

    private readonly EngineRuntime m_Runtime;
    private readonly List<ScheduledNotification> m_Batch = new();

    public NotificationController(EngineRuntime runtime) => m_Runtime = runtime;

    public static NotificationController For(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new NotificationController(r));

    private NotificationPlatformOptions Options => m_Runtime.Services.TryGet<NotificationPlatformOptions>() ?? new NotificationPlatformOptions();

    public string? SchedulePath => m_Runtime.Services.TryGet<IPlatform>()?.PersistentDataPath is { } folder ? Path.Combine(folder, ScheduleFileName) : null;

    public bool CheckNotificationPermission() => Options.PermissionGranted;

    public void RequestNotificationPermission(Action<bool>? onComplete)
    {
        var granted = Options.PermissionGranted;
        _ = MainThreadDispatcher.Instance;
        MainThreadDispatcher.Enqueue(() => onComplete?.Invoke(granted));
    }

    /// <summary>The id of the notification that opened the app, or null.</summary>
    public int? GetLastNotification() => Options.LaunchedFromNotification;

    /// <summary>Starts a new batch: the notifications scheduled before are cancelled when it is written.</summary>
    public void BeginBatch() => m_Batch.Clear();

    public void SendNotification(string title, string body, DateTime deliveryTimeUtc, string data, int? badgeNumber = null)
    {
        var zone = ToolPackage.Time.TimeUtils.Clock.LocalZone;
        var utc = DateTime.SpecifyKind(deliveryTimeUtc, DateTimeKind.Utc);
        var local = TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        m_Batch.Add(new ScheduledNotification(title, body, ChannelId, local.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
            utc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture), data, AutoCancel: true));
    }

    /// <summary>Writes the batch as the whole schedule, replacing what was there.</summary>
    public void CommitBatch()
    {
        var path = SchedulePath;
        if (path == null) return;
        try
        {
            var json = JsonSerializer.Serialize(m_Batch, new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.Unframed().Write(path, Encoding.UTF8.GetBytes(json));
        }
        catch (IOException e)
        {
            Log.Error($"The notification schedule cannot be written: {e.Message}");
        }
    }
}
