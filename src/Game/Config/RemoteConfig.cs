namespace Game.Config;

// The remote configuration: the game's tunable rules. JSON keys are the field names exactly as written here, so the
// fields keep the configuration's own spelling. Every constructor sets the built-in value, so a key missing at any
// depth keeps the default of the record that holds it. Readers go through RemoteConfigCache and keep no copies.

/// <summary>The root of the remote configuration.</summary>
public sealed class RemoteConfig
{
    public UserConfig game_config = new();
    public IAPConfig iap_config = new();
    public ShopConfig shop_config = new();
    public MiscConfig misc_config = new();
    public ActivityConfig activity_config = new();
    public DebugConfig debug_config = new();
    public LevelConfig level_config = new();
}

/// <summary>Section "game_config": lives, coins, adverts, streaks, revives and the opening levels of the daily features.</summary>
public sealed class UserConfig
{
    /// <summary>Most popups in one run of the automatic home popup queue; 0 or less: no limit.</summary>
    public int popup_times_limit = 6;

    /// <summary>Up to this level, closing the level-complete screen starts the next level at once.</summary>
    public int continuous_level_limit = 2;

    /// <summary>Level from which the daily sign-in entry and the live events' preview entries may show.</summary>
    public int preview_limit = 8;

    public bool auto_popup_dailyBundle_switch = true;
    public LifeConfig life_config = new();
    public CoinConfig coin_config = new();
    public List<ToolConfig> tool_config = new();
    public AdConfig ad_config = new();
    public InterstitialConfig interstitial_config = new();
    public VideoConfig video_config = new();
    public RateUsConfig rate_us_config = new();
    public StreakConfig streak_config = new();
    public ReviveConfig revive_config = new();
    public ActivityOpenConfig raffle_config = new();
    public ActivityOpenConfig dailySign_config = new();

    /// <summary>None closes the daily quest.</summary>
    public ActivityOpenConfig? dailyquest_config = new() { level_limit = 15, preview_limit = 11 };
}

public sealed class LifeConfig
{
    public int max_life = 5;

    /// <summary>Seconds to recover one life.</summary>
    public int recover_interval = 600;

    /// <summary>Coin price of refilling the lives in the more-lives popup.</summary>
    public int life_refill_price = 900;
}

public sealed class CoinConfig
{
    public int clear_level_coin = 100;
    public int init_coin = 1000;
    public int revive_coin = 800;
}

/// <summary>One row of "tool_config": replaces the price and count of that tool's table row in the purchase popup.</summary>
public sealed class ToolConfig
{
    /// <summary>An <c>EnumTool</c> value.</summary>
    public int tool_id;
    public int price;
    public int count = 1;
}

public sealed class AdConfig
{
    public int interstitial_unlock_level = 6;

    /// <summary>Seconds after the last successful advert before the next interstitial.</summary>
    public int ad_cd = 60;

    /// <summary>Seconds after the start before the first interstitial.</summary>
    public int first_interstitial_cd = 60;
}

/// <summary>Which level outcomes may show an interstitial.</summary>
public sealed class InterstitialConfig
{
    public bool success = true;
    public bool fail;
    public bool quit;
    public bool restart;
}

/// <summary>Which rewarded-video offers exist.</summary>
public sealed class VideoConfig
{
    public bool more_life = true;
    public bool get_tool = true;
    public bool start_level = true;
    public bool complete_level = true;
    public bool daily_sign = true;
    public bool star_chest = true;
    public bool daily_quest = true;
    public bool free_shop_coin = true;
    public bool revive = true;
}

public sealed class RateUsConfig
{
    /// <summary>Level from which the rating popup may show; 0 or less turns it off.</summary>
    public int unlock_level = 2;

    /// <summary>Levels that must pass after the level at which it last showed.</summary>
    public int interval = 2;
}

public sealed class StreakConfig
{
    public int limit_level = 19;
    public bool force_close;
    public string? rewards = "1|2|3";
}

/// <summary>Limits of video revives; a negative value means no limit.</summary>
public sealed class ReviveConfig
{
    public int video_revive_stuck = 1;
    public int video_revive_time_out = 1;
    public int video_revive_limit_level = -1;
    public int video_revive_limit_day = -1;
}

/// <summary>Whether a daily feature is closed, the level it opens at and the level its preview entry shows from.</summary>
public sealed class ActivityOpenConfig
{
    public bool isLock;
    public int level_limit;
    public int preview_limit;
}

/// <summary>Section "iap_config": the store's price list.</summary>
public sealed class IAPConfig
{
    public List<IAPInfo> iap_list = new();
}

/// <summary>One store product.</summary>
public sealed class IAPInfo
{
    public string? productId;
    public string? sku;
    public string? type;

    /// <summary>US dollars.</summary>
    public double price;
}

/// <summary>Section "misc_config".</summary>
public sealed class MiscConfig
{
    /// <summary>Base address of the downloadable content bundles; none: the built-in content is used.</summary>
    public string? remote_bundle_path;
}

/// <summary>Section "activity_config": the live events.</summary>
public sealed class ActivityConfig
{
    /// <summary>None: no live event opens.</summary>
    public List<SingleActivityConfig>? activity_list;
}

public sealed class SingleActivityConfig
{
    /// <summary>The name of a <c>TypeOfActivity</c> member.</summary>
    public string? activity_type;

    /// <summary>The live event's id on the game server.</summary>
    public string? activity_id;

    public int level_limit;
    public bool force_close;
    public bool without_foretell;
}

/// <summary>Section "debug_config".</summary>
public sealed class DebugConfig
{
    public Test? test;

    /// <summary>Unlocks the hidden developer console; none or empty matches no input.</summary>
    public string? password;

    public sealed class Test
    {
        public string? info;
    }
}

/// <summary>Section "level_config".</summary>
public sealed class LevelConfig
{
    public LevelDifficultyConfig? level_difficulty_config;
    public int ad_claim_unlock_Level;
    public int star_chest_unlock_Level;
    public int bomb_unlock_Level;
}

public sealed class LevelDifficultyConfig
{
    public List<int>? hard;
    public List<int>? super_hard;
    public int hard_multiple;
    public int super_hard_multiple;
}
