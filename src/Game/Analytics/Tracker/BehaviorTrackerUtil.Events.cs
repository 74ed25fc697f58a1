/*
 * Turns each game action into one analytics event by filling the shared _cacheData buffer and then
 * calling LogEvent with the event's name. The order is fixed: a beginning group first (launch,
 * base, base plus game, base plus activity, or none), then the event's own parameters, then the
 * send. The Log...Event helpers wrap the usual sequences, and methods with a launch group or an
 * optional parameter spell it out. Since the buffer is shared, one event must be sent before the
 * next is begun. Some methods also update the lifetime or daily record, and do so before they
 * build the event.
 */
using Game.Analytics.Logger;
using K = Game.Analytics.Tracker.BehaviorParamKeys;
using E = Game.Analytics.Tracker.BehaviorEventKeys;

namespace Game.Analytics.Tracker;

// The event catalogue: one method per event, its parameters in their fixed order after its beginning group.
public sealed partial class BehaviorTrackerUtil
{
    public void FirstLaunchApp()
    {
        BuildLaunchBaseData();
        LogEvent(E.first_launch_app);
    }

    public void LaunchApp(string from)
    {
        // Must come before AddValue, since the group opens the event and the parameter follows it.
        // None of the helpers starts with the launch group, so the launch and login events call
        // the steps themselves.
        BuildLaunchBaseData();
        AddValue(K.@from, from);
        LogEvent(E.launch_app);
    }

    /// <summary>Sent when the main procedure is entered: seconds since this launch.</summary>
    public void LaunchTimeCount()
    {
        BuildBaseData();
        // Measured on the device clock, so _launchTime has to be in device UTC seconds too; mixing
        // in the server clock would add the offset between the two.
        AddValue(K.time_count, Clock.DeviceUtcSeconds - _launchTime);
        LogEvent(E.launch_time_count);
    }

    public void LoginResult(string reason, bool result, long timeCount)
    {
        BuildLaunchBaseData();
        AddValues((K.reason, reason), (K.result, result), (K.time_count, timeCount));
        LogEvent(E.login_result);
    }

    public void Background()
    {
        BuildBaseData();
        LogEvent(E.background);
    }

    public void GameStatusReport()
    {
        BuildBaseData();
        LogEvent(E.game_status_report);
    }

    public void IdfaResult(bool result) => LogBaseEvent(E.idfa_result, (K.result, result));

    public void ProfileResult(string userName, string userAvatar)
        => LogBaseEvent(E.profile_result, (K.user_name, userName), (K.user_avatar, userAvatar));

    public void ResourceFlow(string type, string action, string url, bool result, string reason, int timeCount)
        => LogBaseEvent(E.resource_flow, (K.type, type), (K.action, action), (K.url, url), (K.result, result), (K.reason, reason), (K.time_count, timeCount));

    // The attribution reports carry no player groups: they may come before the records are read.
    public void GetAttributionInfo(string? campaignValue)
        => LogBareEvent(E.get_attribution_info, (K.result, !string.IsNullOrEmpty(campaignValue)), (K.campaign_value, campaignValue ?? string.Empty), (K.use_time, UseTime()));

    /// <summary>
    /// UseTime is evaluated when the event is built, so the reported time is that of this call and
    /// not of the moment the configuration arrived.
    /// </summary>
    public void UpdateCampaignConfig(string campaignValue, string campaignConfig)
        => LogBareEvent(E.update_campaign_config, (K.campaign_value, campaignValue), (K.campaign_config, campaignConfig), (K.use_time, UseTime()));

    public void PushSent()
    {
        BuildBaseData();
        LogEvent(E.push_sent);
    }

    public void RefillLives(string from, int refillPrice) => LogBaseEvent(E.refill_lives, (K.@from, from), (K.refill_price, refillPrice));

    public void UseBooster(string type, string from) => LogGameEvent(E.use_booster, (K.type, type), (K.@from, from));

    /// <summary>
    /// Written out instead of using LogGameEvent because its last parameter is conditional.
    /// </summary>
    public void TokenFlow(int amount, string from, string type, string detailedFrom, int activityPeriod = 0)
    {
        BuildBaseData();
        BuildGameData();
        AddValues((K.amount, amount), (K.@from, from), (K.type, type), (K.detailed_from, detailedFrom));
        // Zero, the default, leaves the key out altogether. With a period of 3 the pair is added
        // last, after detailed_from.
        if (activityPeriod > 0) AddValue(K.activity_period, activityPeriod);
        LogEvent(E.token_flow);
    }

    public void IapFlow(string type, string reason, string action, string from)
        => LogBaseEvent(E.iap_flow, (K.type, type), (K.reason, reason), (K.action, action), (K.@from, from));

    public void BuyIAP(string from, string? reason, bool result, double skuPrice, string type)
    {
        // A failed purchase is still reported but leaves the totals alone. The counters rise
        // before the event is built, so a group that reads them already includes this purchase: a
        // total of 10.00 and a price of 4.99 give 14.99.
        if (result)
        {
            _lifeData.lifeIapTimes++;
            _lifeData.lifeIapPrice += skuPrice;
        }
        // A null reason becomes an empty string, so the event is given text for that key in either
        // case.
        LogGameEvent(E.buy_iap, (K.@from, from), (K.reason, reason ?? string.Empty), (K.result, result), (K.sku_price, skuPrice), (K.type, type));
    }

    public void StartLevel(string from)
    {
        // Called for its effect, as the result is not used. It has to stay ahead of the daily
        // counter, so that the day is settled before this start is counted in it.
        GetLocalDay();
        _lifeData.lifeStartTimes++;
        _dailyData.dailyStartTimes++;
        // Flags the changed records after both counters have risen; the event itself is built only
        // afterwards.
        MarkDirty();
        LogGameEvent(E.start_level, (K.@from, from));
    }

    /// <summary>
    /// Raises only the daily count of cleared levels, while StartLevel raises a lifetime and a
    /// daily one. The same order applies: settle the day, count, mark, then send.
    /// </summary>
    public void ClearLevel(string from, int timeCount, int starCount, int gameTimeCount)
    {
        GetLocalDay();
        _dailyData.dailyClearLevel++;
        MarkDirty();
        LogGameEvent(E.clear_level, (K.@from, from), (K.time_count, timeCount), (K.star_count, starCount), (K.game_time_count, gameTimeCount));
    }

    public void LevelFailed(string reason, int timeCount, int gameTimeCount)
        => LogGameEvent(E.level_failed, (K.reason, reason), (K.time_count, timeCount), (K.game_time_count, gameTimeCount));

    public void ReviveLevel(string type, double revivePrice, string reason, string uiType, bool sufficientCoins, int addTimeCount)
        => LogGameEvent(E.revive_level, (K.type, type), (K.revive_price, revivePrice), (K.reason, reason), (K.ui_type, uiType), (K.sufficient_coins, sufficientCoins), (K.add_time_count, addTimeCount));

    public void ReviveLevelPageLogic(string action, double revivePrice, string reason, string uiType, bool sufficientCoins)
        => LogGameEvent(E.revive_level_page_logic, (K.action, action), (K.revive_price, revivePrice), (K.reason, reason), (K.ui_type, uiType), (K.sufficient_coins, sufficientCoins));

    public void ClearLevelPage(string action) => LogBaseEvent(E.clear_level_page, (K.action, action));

    public void EditProfilePage(string action) => LogBaseEvent(E.edit_profile_page, (K.action, action));

    /// <summary>
    /// Uses the game group, unlike ClearLevelPage and most other page events. The choice of helper
    /// decides which groups an event carries, so swapping it changes the reported parameters.
    /// </summary>
    public void ExitLevelPage(string action, string uiType) => LogGameEvent(E.exit_level_page, (K.action, action), (K.ui_type, uiType));

    public void GamePage(string action) => LogGameEvent(E.game_page, (K.action, action));

    public void GuidePage(string type, string page, string action) => LogBaseEvent(E.guide_page, (K.type, type), (K.page, page), (K.action, action));

    public void HomePage(string action, string from) => LogBaseEvent(E.home_page, (K.action, action), (K.@from, from));

    public void LivesPage(string action, string from, int refillPrice, int currentLives, string type)
        => LogBaseEvent(E.lives_page, (K.action, action), (K.@from, from), (K.refill_price, refillPrice), (K.current_lives, currentLives), (K.type, type));

    public void OutOfBoosterPage(string action, string type) => LogGameEvent(E.out_of_booster_page, (K.action, action), (K.type, type));

    /// <summary>
    /// The default stage of 0 is sent as a value, whereas TokenFlow omits its optional number at 0.
    /// </summary>
    public void PackPage(string type, string from, string action, int stage = 0)
        => LogBaseEvent(E.pack_page, (K.type, type), (K.@from, from), (K.action, action), (K.stage, stage));

    public void ProfilePage(string from, string targetUserId, string action)
        => LogBaseEvent(E.profile_page, (K.@from, from), (K.target_user_id, targetUserId), (K.action, action));

    public void SettingsPage(string action, string from) => LogBaseEvent(E.settings_page, (K.action, action), (K.@from, from));

    public void ShopPage(string action, string from) => LogGameEvent(E.shop_page, (K.action, action), (K.@from, from));

    public void StartLevelPage(string action, string from) => LogGameEvent(E.start_level_page, (K.action, action), (K.@from, from));

    public void SpinPage(string action, string type) => LogBaseEvent(E.spin_page, (K.action, action), (K.type, type));

    public void QuestPage(string action) => LogBaseEvent(E.quest_page, (K.action, action));

    public void ThemePage(string action) => LogBaseEvent(E.theme_page, (K.action, action));

    public void ShowRatePage(string from, string action) => LogBaseEvent(E.show_5star_page, (K.@from, from), (K.action, action));

    public void GetProfileStats(bool result, string reason, string targetUserId)
        => LogBaseEvent(E.get_profile_stats, (K.result, result), (K.reason, reason), (K.target_user_id, targetUserId));

    public void GetProfileHistoryStats(bool result, string reason) => LogBaseEvent(E.get_profile_history_stats, (K.result, result), (K.reason, reason));

    /// <summary>
    /// The activity may be null and is passed on to AddActivityCommonValue as it is.
    /// </summary>
    public void ActivityTokenFlow(int amount, IAnalyticsActivity? activityBase)
        => LogActivityEvent(E.activity_token_flow, activityBase, (K.amount, amount));

    public void EventFlow(string action, bool result, string reason, int rank, string activityPhase, IAnalyticsActivity? activityBase)
        => LogActivityEvent(E.event_flow, activityBase, (K.action, action), (K.result, result), (K.reason, reason), (K.rank, rank), (K.activity_phase, activityPhase));

    public void EventPage(string type, string action, string from, bool result, string reason, string activityPhase, IAnalyticsActivity? activityBase)
        => LogActivityEvent(E.event_page, activityBase, (K.type, type), (K.action, action), (K.@from, from), (K.result, result), (K.reason, reason), (K.activity_phase, activityPhase));

    /// <summary>One step of the advertising funnel; "time_count" is the seconds since the last record of the same type.</summary>
    public void AdFlow(string adPlatformClient, string where, double perValue, string action, string type, bool result, string reason, bool loadResult, bool isReplacement)
    {
        // Read once, so the interval and the newly stored time rest on the same instant. It is the
        // server clock, and the stored times must stay on that clock for the difference to mean
        // anything.
        var now = Clock.ServerUtcSeconds;
        long timeCount = 0;
        // Each type keeps its own last time, so a video does not shorten the interval of an
        // interstitial. Any other type reports 0 and stores nothing.
        if (type == AdFlow_Type_Interstitial)
        {
            // With a stored time of 1000 and now at 1090 this gives 90, and 1090 is stored for the
            // next call. With nothing stored yet it gives 0 instead of the whole clock value. The
            // subtraction must precede the assignment below, or every interval would be 0.
            timeCount = _lifeData.lastInterstitialTime >= 1 ? now - _lifeData.lastInterstitialTime : 0;
            _lifeData.lastInterstitialTime = now;
        }
        else if (type == AdFlow_Type_Video)
        {
            timeCount = _lifeData.lastVideoTime >= 1 ? now - _lifeData.lastVideoTime : 0;
            _lifeData.lastVideoTime = now;
        }
        // Runs for every type, even one that changed neither stored time.
        MarkDirty();
        LogGameEvent(E.ad_flow, (K.ad_platform_client, adPlatformClient), (K.@where, where), (K.per_value, perValue), (K.action, action), (K.type, type),
            (K.result, result), (K.reason, reason), (K.load_result, loadResult), (K.time_count, timeCount), (K.is_replacement, isReplacement));
    }

    // An event is its beginning group, then its own parameters in their fixed order, then the send.

    private void LogBareEvent(string eventName, params ReadOnlySpan<(string Key, EventValue Value)> values)
    {
        // No group builder runs on this path, so the buffer is emptied here; otherwise pairs left
        // from the previous event could be sent with this one.
        _cacheData.Clear();
        AddValues(values);
        LogEvent(eventName);
    }

    /// <summary>
    /// The span of pairs is used only during the call and cannot be kept in a field. The pairs are
    /// added in argument order, so the order at the call site is the order in the event.
    /// </summary>
    private void LogBaseEvent(string eventName, params ReadOnlySpan<(string Key, EventValue Value)> values)
    {
        BuildBaseData();
        AddValues(values);
        LogEvent(eventName);
    }

    private void LogGameEvent(string eventName, params ReadOnlySpan<(string Key, EventValue Value)> values)
    {
        // The base group has to come before the game group, as both append to the same buffer and
        // their order is part of the event's layout.
        BuildBaseData();
        BuildGameData();
        AddValues(values);
        LogEvent(eventName);
    }

    private void LogActivityEvent(string eventName, IAnalyticsActivity? activity, params ReadOnlySpan<(string Key, EventValue Value)> values)
    {
        BuildBaseData();
        // Placed between the base group and the event's own values, so the activity's parameters
        // keep the same position in all three activity events.
        AddActivityCommonValue(activity);
        AddValues(values);
        LogEvent(eventName);
    }

    private void AddValues(params ReadOnlySpan<(string Key, EventValue Value)> values)
    {
        // An empty span adds nothing, which leaves an event with its beginning group alone.
        foreach (var (key, value) in values) AddValue(key, value);
    }

    /// <summary>
    /// Rounds up to whole seconds, so any fraction after startup counts as a full one: 0.2 gives 1,
    /// and 3.0 stays 3.
    /// </summary>
    private int UseTime() => (int)Math.Ceiling(Clock.RealtimeSinceStartup);
}
