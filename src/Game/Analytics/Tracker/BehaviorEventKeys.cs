/*
 * Holds the event names as compile-time constants, which BehaviorTrackerUtil reads through its
 * alias E and passes to LogEvent when an event's parameters are complete. Each identifier equals
 * its text, so renaming one means changing the string too, and with it the name the event is
 * reported under. All repeats the constants by hand in the same order, so a new constant is
 * missing from it until it is added there as well.
 */
namespace Game.Analytics.Tracker;

#pragma warning disable IDE1006 // each constant is named as its text
/// <summary>The analytics event names.</summary>
public static class BehaviorEventKeys
{
    /// <summary>
    /// Easily confused with clear_level: this one is sent by ClearLevelPage after the base group
    /// alone, while ClearLevel sends clear_level after the base and game groups and also raises a
    /// daily counter.
    /// </summary>
    public const string clear_level_page = "clear_level_page";
    public const string exit_level_page = "exit_level_page";
    public const string game_page = "game_page";
    public const string home_page = "home_page";
    public const string lives_page = "lives_page";
    public const string out_of_booster_page = "out_of_booster_page";
    public const string settings_page = "settings_page";
    public const string shop_page = "shop_page";
    public const string background = "background";
    /// <summary>
    /// Sent for failed purchases as well as successful ones, told apart by the result parameter;
    /// only a success raises the lifetime purchase counters. The separate iap_flow event touches no
    /// counter in its method.
    /// </summary>
    public const string buy_iap = "buy_iap";
    public const string token_flow = "token_flow";
    public const string clear_level = "clear_level";
    public const string first_launch_app = "first_launch_app";
    public const string idfa_result = "idfa_result";
    public const string launch_app = "launch_app";
    public const string launch_time_count = "launch_time_count";
    public const string level_failed = "level_failed";
    public const string login_result = "login_result";
    public const string refill_lives = "refill_lives";
    public const string revive_level = "revive_level";
    public const string start_level = "start_level";
    public const string use_booster = "use_booster";
    public const string game_status_report = "game_status_report";
    public const string iap_flow = "iap_flow";
    public const string revive_level_page_logic = "revive_level_page_logic";
    /// <summary>
    /// Shared by all ad types, which the type parameter separates. Logging it also moves the stored
    /// time of the last interstitial or video record.
    /// </summary>
    public const string ad_flow = "ad_flow";
    public const string event_page = "event_page";
    public const string event_flow = "event_flow";
    public const string activity_token_flow = "activity_token_flow";
    public const string resource_flow = "resource_flow";
    public const string profile_result = "profile_result";
    public const string guide_page = "guide_page";
    public const string profile_page = "profile_page";
    public const string edit_profile_page = "edit_profile_page";
    public const string get_profile_stats = "get_profile_stats";
    public const string get_profile_history_stats = "get_profile_history_stats";
    public const string pack_page = "pack_page";
    public const string start_level_page = "start_level_page";
    public const string spin_page = "spin_page";
    public const string quest_page = "quest_page";
    public const string theme_page = "theme_page";
    /// <summary>
    /// Goes through LogBareEvent, as get_attribution_info does, so neither the base group nor the
    /// game group is built for it.
    /// </summary>
    public const string update_campaign_config = "update_campaign_config";
    public const string get_attribution_info = "get_attribution_info";
    /// <summary>
    /// The sending method is ShowRatePage, so searching for a method named after this text finds
    /// nothing.
    /// </summary>
    public const string show_5star_page = "show_5star_page";
    public const string push_sent = "push_sent";

    /// <summary>Every text, in declaration order.</summary>
    public static readonly string[] All = {
        clear_level_page,
        exit_level_page,
        game_page,
        home_page,
        lives_page,
        out_of_booster_page,
        settings_page,
        shop_page,
        background,
        buy_iap,
        token_flow,
        clear_level,
        first_launch_app,
        idfa_result,
        launch_app,
        launch_time_count,
        level_failed,
        login_result,
        refill_lives,
        revive_level,
        start_level,
        use_booster,
        game_status_report,
        iap_flow,
        revive_level_page_logic,
        ad_flow,
        event_page,
        event_flow,
        activity_token_flow,
        resource_flow,
        profile_result,
        guide_page,
        profile_page,
        edit_profile_page,
        get_profile_stats,
        get_profile_history_stats,
        pack_page,
        start_level_page,
        spin_page,
        quest_page,
        theme_page,
        update_campaign_config,
        get_attribution_info,
        show_5star_page,
        push_sent,
    };
}
#pragma warning restore IDE1006
