namespace Game.Data.PlayerState;

/// <summary>
/// What every store of the player state works with: the settings it saves through, the game clock, the remote
/// configuration in force, the tables, the neighbours it tells, and the random source of its draws. Neighbours are
/// taken from the runtime's services when registered, else stand-ins are used. Main thread only.
/// </summary>
public sealed class PlayerContext
{
    private readonly Component owner;
    private readonly DeviceGameClock deviceClock;
    private SettingComponent? settings;

    public PlayerContext(Component owner)
    {
        this.owner = owner;
        deviceClock = new DeviceGameClock(owner.Runtime);
    }

    public EngineRuntime Runtime => owner.Runtime;

    public SettingComponent Settings
    {
        get
        {
            if (settings.IsAlive()) return settings!;
            settings = GameCenter.Find<SettingComponent>()
                ?? throw new InvalidOperationException("The player state needs the settings component.");
            return settings;
        }
    }

    /// <summary>The game clock: the server's once registered, the device clock before that.</summary>
    public IGameClock Clock => Runtime.Services.TryGet<IGameClock>() ?? deviceClock;

    /// <summary>Whole UTC seconds of the game clock.</summary>
    public long Now => Clock.GetCurUtcTime();

    /// <summary>The zone whose calendar dates the daily quest and the sign-in follow.</summary>
    public TimeZoneInfo LocalZone => Runtime.WallClock.LocalZone;

    /// <summary>The configuration in force; read at every use, never copied.</summary>
    public RemoteConfig Config => RemoteConfigCache.For(Runtime).RemoteConfig;

    public IPlayerStateTables Tables => Runtime.Services.TryGet<IPlayerStateTables>() ?? FrameworkPlayerStateTables.Instance;
    public IPlayerAnalytics Analytics => Runtime.Services.TryGet<IPlayerAnalytics>() ?? NoPlayerServices.Instance;
    public INotificationScheduler Notifications => Runtime.Services.TryGet<INotificationScheduler>() ?? NoPlayerServices.Instance;
    public IPlayerGameHooks Game => Runtime.Services.TryGet<IPlayerGameHooks>() ?? NoPlayerServices.Instance;
    public IRewardGranter Rewards => Runtime.Services.TryGet<IRewardGranter>() ?? NoPlayerServices.Instance;

    /// <summary>The random source of the wheel, the avatar and the name; tests set a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The player's current level.</summary>
    public int Level => SavedKeys.Level.Read(Settings);

    /// <summary>Queued to the next event dispatch.</summary>
    public void Fire(GameEventArgs e) => GameCenter.Find<EventComponent>()?.Fire(owner, e);

    /// <summary>Dispatched inside the call.</summary>
    public void FireNow(GameEventArgs e) => GameCenter.Find<EventComponent>()?.FireNow(owner, e);

    public static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}

/// <summary>Calendar days of the game clock, in UTC and in the local zone.</summary>
public static class GameDays
{
    public const long SecondsPerDay = 86400;

    /// <summary>Days since 1970 of the UTC date.</summary>
    public static long UtcDay(long utcSeconds) => (long)Math.Floor(utcSeconds / (double)SecondsPerDay);

    /// <summary>Seconds from now to the next UTC midnight (1 to 86400).</summary>
    public static long SecondsToUtcMidnight(long now) => (UtcDay(now) + 1) * SecondsPerDay - now;

    public static DateOnly LocalDate(long utcSeconds, TimeZoneInfo zone)
        => DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(ToUtc(utcSeconds), zone));

    /// <summary>Calendar days from the local date of <paramref name="from"/> to that of <paramref name="to"/>.</summary>
    public static int LocalDaysBetween(long from, long to, TimeZoneInfo zone) => LocalDate(to, zone).DayNumber - LocalDate(from, zone).DayNumber;

    /// <summary>Seconds from now to the next local midnight (the first valid moment after it where clocks jump).</summary>
    public static long SecondsToLocalMidnight(long now, TimeZoneInfo zone)
    {
        var tomorrow = LocalDate(now, zone).AddDays(1).ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        for (var i = 0; i < 24 * 60 && zone.IsInvalidTime(tomorrow); i++) tomorrow = tomorrow.AddMinutes(1);
        var utc = TimeZoneInfo.ConvertTimeToUtc(tomorrow, zone);
        return Math.Max(1, (long)(utc - DateTime.UnixEpoch).TotalSeconds - now);
    }

    private static DateTime ToUtc(long utcSeconds)
    {
        var clamped = Math.Clamp(utcSeconds, -62135596800L, 253402300799L);
        return DateTime.SpecifyKind(DateTime.UnixEpoch.AddSeconds(clamped), DateTimeKind.Utc);
    }
}
