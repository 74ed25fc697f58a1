/*
 * Holds the parameter names as compile-time constants, which BehaviorTrackerUtil pairs with values
 * through its alias K. Equal string constants in a program share one instance, and AnalyticsParams
 * relies on this: its fast path compares keys by reference when an event repeats the previous
 * one's keys in the same order. A key built at run time would still work, but through the slower
 * hash and comparison. TryAdd refuses a key already in the event, so two values under one name
 * cannot travel together. All is a hand-written copy of the list and must be extended with each
 * new constant.
 */
namespace Game.Analytics.Tracker;

#pragma warning disable IDE1006 // each constant is named as its text
/// <summary>The analytics parameter names.</summary>
public static class BehaviorParamKeys
{
    public const string life_game_time = "life_game_time";
    public const string life_launch_times = "life_launch_times";
    public const string life_interstitial_times = "life_interstitial_times";
    public const string life_video_times = "life_video_times";
    public const string life_event_id = "life_event_id";
    public const string life_iap_times = "life_iap_times";
    public const string life_iap_price = "life_iap_price";
    public const string level_number = "level_number";
    public const string current_coins = "current_coins";
    public const string current_packs = "current_packs";
    public const string level_type = "level_type";
    public const string life_ads_value = "life_ads_value";
    public const string current_magnifier = "current_magnifier";
    public const string current_magnet = "current_magnet";
    public const string current_compass = "current_compass";
    public const string current_freeze = "current_freeze";
    public const string current_lightning = "current_lightning";
    public const string current_watch = "current_watch";
    public const string current_lightning_time = "current_lightning_time";
    public const string current_watch_time = "current_watch_time";
    public const string gift_fever_status = "gift_fever_status";
    public const string life_start_times = "life_start_times";
    public const string level_mode = "level_mode";
    public const string current_theme = "current_theme";
    public const string life_acquired_coins = "life_acquired_coins";
    public const string life_consumed_coins = "life_consumed_coins";
    /// <summary>
    /// Has the same length as daily_start_times (17) and the same characters at the places
    /// AnalyticsParams.SlotOf reads: 'a' at index 8, 't' at 12 and 's' at the end. Both therefore
    /// hash to one slot, and only the full comparison in the probe tells them apart.
    /// </summary>
    public const string level_start_times = "level_start_times";
    public const string level_consumed_coins = "level_consumed_coins";
    public const string level_revive_times = "level_revive_times";
    public const string level_name = "level_name";
    public const string level_bundle_version = "level_bundle_version";
    public const string true_win_streak = "true_win_streak";
    public const string level_duration = "level_duration";
    public const string time_remain = "time_remain";
    public const string goal_progress = "goal_progress";
    public const string game_progress = "game_progress";
    public const string level_difficulty = "level_difficulty";
    /// <summary>
    /// Shares its first slot with level_revive_times and daily_revive_times: all three have 18
    /// characters, with 'i' at index 9, 't' at 13 and a final 's'. In one event the second and
    /// third would be placed further along the probe run.
    /// </summary>
    public const string start_revive_times = "start_revive_times";
    /// <summary>
    /// LivesPage passes this value explicitly, after the base group has been built.
    /// </summary>
    public const string current_lives = "current_lives";
    public const string daily_revive_times = "daily_revive_times";
    public const string daily_booster_values = "daily_booster_values";
    public const string daily_start_times = "daily_start_times";
    public const string daily_clear_level = "daily_clear_level";
    public const string daily_reduce_coins = "daily_reduce_coins";
    public const string daily_game_time = "daily_game_time";
    public const string day_local = "day_local";
    public const string level_magnifier_times = "level_magnifier_times";
    public const string level_magnet_times = "level_magnet_times";
    public const string level_compass_times = "level_compass_times";
    public const string level_freeze_times = "level_freeze_times";
    public const string level_lightning_times = "level_lightning_times";
    public const string level_watch_times = "level_watch_times";
    /// <summary>
    /// Used by both TokenFlow and ActivityTokenFlow, so the event name is needed to tell which kind
    /// of token was counted.
    /// </summary>
    public const string amount = "amount";
    public const string rank = "rank";
    public const string period = "period";
    public const string current_activity_token = "current_activity_token";
    public const string activity_id = "activity_id";
    public const string activity_name = "activity_name";
    public const string round = "round";
    public const string ad_platform_client = "ad_platform_client";
    public const string @where = "where";
    public const string per_value = "per_value";
    public const string action = "action";
    /// <summary>
    /// Reused by many events with a different set of values in each, so it has a meaning only
    /// together with the event name. The same goes for action, from, result and reason.
    /// </summary>
    public const string type = "type";
    public const string result = "result";
    public const string reason = "reason";
    /// <summary>
    /// Travels beside result in ad_flow, as a second and independent boolean.
    /// </summary>
    public const string load_result = "load_result";
    /// <summary>
    /// The starting point depends on the event: LaunchTimeCount measures from the launch, AdFlow
    /// from the last record of the same ad type, and other events send the number their caller
    /// supplies.
    /// </summary>
    public const string time_count = "time_count";
    public const string @from = "from";
    public const string sku_price = "sku_price";
    public const string star_count = "star_count";
    /// <summary>
    /// ClearLevel and LevelFailed send this beside time_count, so the two durations need separate
    /// keys.
    /// </summary>
    public const string game_time_count = "game_time_count";
    public const string group_id = "group_id";
    public const string group_name = "group_name";
    public const string activity_phase = "activity_phase";
    public const string ui_type = "ui_type";
    public const string target_user_id = "target_user_id";
    public const string page = "page";
    /// <summary>
    /// PackPage sends it even at its default of 0, so a zero does appear in reports.
    /// </summary>
    public const string stage = "stage";
    public const string user_name = "user_name";
    public const string user_avatar = "user_avatar";
    public const string url = "url";
    public const string refill_price = "refill_price";
    public const string revive_price = "revive_price";
    public const string sufficient_coins = "sufficient_coins";
    public const string add_time_count = "add_time_count";
    public const string detailed_from = "detailed_from";
    /// <summary>
    /// Left out of token_flow unless it is above zero, so a missing key there stands for 0 or less.
    /// </summary>
    public const string activity_period = "activity_period";
    public const string is_replacement = "is_replacement";
    /// <summary>
    /// GetAttributionInfo turns a null value into an empty string here and reports result as false
    /// for both null and empty.
    /// </summary>
    public const string campaign_value = "campaign_value";
    public const string campaign_config = "campaign_config";
    /// <summary>
    /// Whole seconds since startup, rounded up by UseTime: 2.1 is reported as 3.
    /// </summary>
    public const string use_time = "use_time";

    /// <summary>Every text, in declaration order.</summary>
    public static readonly string[] All = {
        life_game_time,
        life_launch_times,
        life_interstitial_times,
        life_video_times,
        life_event_id,
        life_iap_times,
        life_iap_price,
        level_number,
        current_coins,
        current_packs,
        level_type,
        life_ads_value,
        current_magnifier,
        current_magnet,
        current_compass,
        current_freeze,
        current_lightning,
        current_watch,
        current_lightning_time,
        current_watch_time,
        gift_fever_status,
        life_start_times,
        level_mode,
        current_theme,
        life_acquired_coins,
        life_consumed_coins,
        level_start_times,
        level_consumed_coins,
        level_revive_times,
        level_name,
        level_bundle_version,
        true_win_streak,
        level_duration,
        time_remain,
        goal_progress,
        game_progress,
        level_difficulty,
        start_revive_times,
        current_lives,
        daily_revive_times,
        daily_booster_values,
        daily_start_times,
        daily_clear_level,
        daily_reduce_coins,
        daily_game_time,
        day_local,
        level_magnifier_times,
        level_magnet_times,
        level_compass_times,
        level_freeze_times,
        level_lightning_times,
        level_watch_times,
        amount,
        rank,
        period,
        current_activity_token,
        activity_id,
        activity_name,
        round,
        ad_platform_client,
        @where,
        per_value,
        action,
        type,
        result,
        reason,
        load_result,
        time_count,
        @from,
        sku_price,
        star_count,
        game_time_count,
        group_id,
        group_name,
        activity_phase,
        ui_type,
        target_user_id,
        page,
        stage,
        user_name,
        user_avatar,
        url,
        refill_price,
        revive_price,
        sufficient_coins,
        add_time_count,
        detailed_from,
        activity_period,
        is_replacement,
        campaign_value,
        campaign_config,
        use_time,
    };
}
#pragma warning restore IDE1006
