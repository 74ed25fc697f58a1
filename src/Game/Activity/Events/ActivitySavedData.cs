namespace Game.Activity.Events;

/// <summary>The saved part of an open event, one record per event type.</summary>
public sealed class ActivityBaseModel
{
    public TypeOfActivityStates ActivityLastStates;

    /// <summary>Seconds from the end of the playing phase to the event's end.</summary>
    public int ActivityDeadline;

    public string? ActivityId;

    /// <summary>The JSON text of the stage rewards.</summary>
    public string? RewardConfig;

    /// <summary>The JSON text of the event's own configuration.</summary>
    public string? EventConfig;

    public int Period;
    public bool HasPopEndView;
    public int LevelLimit;
}

/// <summary>
/// A saved record of one event type, under its key prefix + the type name: read when made (a record that does not
/// read back starts afresh) and written back by <see cref="Save"/>.
/// </summary>
public abstract class ActivityTypeRecord<TModel> where TModel : class, new()
{
    private readonly string m_Key;

    protected ActivityTypeRecord(string keyPrefix, TypeOfActivity type)
    {
        m_Key = keyPrefix + type;
        Stored = ActivitySettings.Read<TModel>(m_Key) ?? new TModel();
    }

    protected TModel Stored { get; set; }

    public void Save() => GameCenter.Setting?.SetObject(m_Key, Stored);
}

/// <summary>The base record of one event type, under "UserActivityBaseData" + the type name.</summary>
public sealed class UserActivityBaseData(TypeOfActivity type) : ActivityTypeRecord<ActivityBaseModel>(KeyPrefix, type)
{
    public const string KeyPrefix = "UserActivityBaseData";

    public ActivityBaseModel model { get => Stored; set => Stored = value; }
}

/// <summary>The stage record of a staged event: the claimed stages and the goal items gathered.</summary>
public sealed class UserSingleActivityDataModel
{
    public HashSet<int> FinishedStage = new();
    public int Progress;
}

/// <summary>The stage record of one event type, under "UserSingleActivityData" + the type name.</summary>
public sealed class UserSingleActivityData : ActivityTypeRecord<UserSingleActivityDataModel>
{
    public const string KeyPrefix = "UserSingleActivityData";

    public UserSingleActivityData(TypeOfActivity type) : base(KeyPrefix, type) => Stored.FinishedStage ??= new HashSet<int>();

    public UserSingleActivityDataModel SingleActivityData { get => Stored; set => Stored = value; }
}

/// <summary>
/// The controller's saved record: the end time of every open event, and of the last closed event of each type.
/// Each map is stored as a list of types plus one time key per type.
/// </summary>
public sealed class UserActivityData
{
    public const string OpenedKey = "UserOpenedActivities";
    public const string OpenedTimeKey = "UserOpenedActivityTime";
    public const string LastOpenedKey = "UserLastOpenedActivities";
    public const string LastOpenedTimeKey = "UserLastOpenedActivityTime";

    public readonly Dictionary<TypeOfActivity, long> openedActivities;
    public readonly Dictionary<TypeOfActivity, long> lastOpenedActivities;

    public UserActivityData()
    {
        openedActivities = Load(OpenedKey, OpenedTimeKey);
        lastOpenedActivities = Load(LastOpenedKey, LastOpenedTimeKey);
    }

    public void Save()
    {
        Store(openedActivities, OpenedKey, OpenedTimeKey);
        Store(lastOpenedActivities, LastOpenedKey, LastOpenedTimeKey);
    }

    private static Dictionary<TypeOfActivity, long> Load(string listKey, string timeKey)
    {
        var map = new Dictionary<TypeOfActivity, long>();
        var setting = GameCenter.Setting;
        foreach (var type in ActivitySettings.Read<List<TypeOfActivity>>(listKey) ?? new List<TypeOfActivity>())
        {
            if (!Enum.IsDefined(type)) continue;
            map[type] = ActivitySettings.Read(setting, timeKey + type, -1L);
        }
        return map;
    }

    private static void Store(Dictionary<TypeOfActivity, long> map, string listKey, string timeKey)
    {
        var setting = GameCenter.Setting;
        if (setting == null) return;
        setting.SetObject(listKey, map.Keys.ToList());
        foreach (var (type, time) in map) setting.SetObject(timeKey + type, time);
    }
}

/// <summary>Reads of the live events' saved records: a record that does not read back counts as absent, logged.</summary>
internal static class ActivitySettings
{
    public static T? Read<T>(string key) where T : class
    {
        var setting = GameCenter.Setting;
        if (setting == null || !setting.HasSetting(key)) return null;
        try
        {
            return setting.GetObject<T?>(key, null);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidCastException or FormatException or NotSupportedException)
        {
            Log.Error($"The saved '{key}' cannot be read ({e.Message}); it starts afresh.");
            return null;
        }
    }

    public static long Read(FrameworkRuntime.SettingComponent? setting, string key, long fallback)
    {
        if (setting == null || !setting.HasSetting(key)) return fallback;
        try
        {
            return setting.GetObject(key, fallback);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidCastException or FormatException or NotSupportedException)
        {
            Log.Error($"The saved '{key}' cannot be read ({e.Message}).");
            return fallback;
        }
    }
}
