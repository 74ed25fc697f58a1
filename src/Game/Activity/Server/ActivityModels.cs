namespace Game.Activity.Server;

// The game server's live-event records and the configuration texts it embeds. Public fields with the exact key
// names; a key a record lacks is skipped and a missing key leaves the field at its default.

/// <summary>The player record uploaded once to the game server.</summary>
public sealed class UserInfoRequestModel
{
    public string user_name = "";

    /// <summary>The avatar id as decimal text.</summary>
    public string picture_url = "1";

    public int user_level;

    /// <summary>The English name of the device region.</summary>
    public string country = "";
}

/// <summary>The reply of the event requests; the game reads only <see cref="events"/>.</summary>
public sealed class ActivityRequestResultModel
{
    public string? user_id;
    public UserInfoRequestModel? user_info;
    public List<ActivityInfoResultModel?>? events;
}

public enum ActivityStatus
{
    Upcoming = 0,
    Ongoing = 1,
    Summary = 2,
}

/// <summary>One server event; the times are UTC milliseconds.</summary>
public sealed class ActivityInfoResultModel
{
    public string? event_id;
    public int period;
    public ActivityStatus status;
    public long upcoming_start_timestamp;
    public long upcoming_end_timestamp;
    public long start_timestamp;

    /// <summary>The end of the playing phase.</summary>
    public long end_timestamp;

    /// <summary>The server's time when it built the reply.</summary>
    public long cur_timestamp;

    public long summary_start_timestamp;

    /// <summary>The end of the summary phase: the event's end on the device.</summary>
    public long summary_end_timestamp;

    public EventInfo? event_info;
}

public sealed class EventInfo
{
    public string? event_type;
    public string? event_status;

    /// <summary>A JSON text whose form depends on the event type.</summary>
    public string? event_config;

    /// <summary>The JSON text of a <see cref="SingleActivityRewardModel"/>.</summary>
    public string? reward_config;

    public string? stage_id;
    public List<SportStageModel>? stage_list;
}

/// <summary>Part of the reply format; not read by the game.</summary>
public sealed class SportStageModel
{
    public string? stage_id;
    public string? stage_name;
    public string? reward_config;
    public int reward_score;
    public int reward_player_cnt;
}

/// <summary>The stage rewards of a staged event, in stage order.</summary>
public sealed class SingleActivityRewardModel
{
    public List<SingleRewardConfig>? rewards;
}

public sealed class SingleRewardConfig
{
    /// <summary>The progress this stage needs, counted from the end of the previous stage.</summary>
    public int goal;

    public int type;
    public List<CommonRewardConfig>? reward;
}

/// <summary>One reward of a stage: a reward id and its count.</summary>
public sealed class CommonRewardConfig
{
    public int id;
    public int count;

    public Vector2Int ToPair() => new(id, count);
}

/// <summary>The event configuration of a daily bundle: its store product and what it grants.</summary>
public sealed class DailyBundleConfig
{
    public string? sku;
    public int coinsCount;

    /// <summary>Minutes of unlimited life.</summary>
    public int unlimitedLife;

    /// <summary>Minutes of each timed booster; 0 grants none.</summary>
    public int unlimitedTool;
}
