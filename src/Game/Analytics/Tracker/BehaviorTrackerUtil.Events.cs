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
        BuildLaunchBaseData();
        AddValue(K.@from, from);
        LogEvent(E.launch_app);
    }

    /// <summary>Sent when the main procedure is entered: seconds since this launch.</summary>
    public void LaunchTimeCount()
    {
        BuildBaseData();
        AddValue(K.time_count, Clock.DeviceUtcSeconds - _launchTime);
        LogEvent(E.launch_time_count);
    }

    public void LoginResult(string reason, bool result, long timeCount)
    {
        BuildLaunchBaseData();
        AddValue(K.reason, reason);
        AddValue(K.result, result);
        AddValue(K.time_count, timeCount);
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

    public void IdfaResult(bool result)
    {
        BuildBaseData();
        AddValue(K.result, result);
        LogEvent(E.idfa_result);
    }

    public void ProfileResult(string userName, string userAvatar)
    {
        BuildBaseData();
        AddValue(K.user_name, userName);
        AddValue(K.user_avatar, userAvatar);
        LogEvent(E.profile_result);
    }

    public void ResourceFlow(string type, string action, string url, bool result, string reason, int timeCount)
    {
        BuildBaseData();
        AddValue(K.type, type);
        AddValue(K.action, action);
        AddValue(K.url, url);
        AddValue(K.result, result);
        AddValue(K.reason, reason);
        AddValue(K.time_count, timeCount);
        LogEvent(E.resource_flow);
    }

    public void GetAttributionInfo(string? campaignValue)
    {
        _cacheData.Clear();
        AddValue(K.result, !string.IsNullOrEmpty(campaignValue));
        AddValue(K.campaign_value, campaignValue ?? string.Empty);
        AddValue(K.use_time, UseTime());
        LogEvent(E.get_attribution_info);
    }

    public void UpdateCampaignConfig(string campaignValue, string campaignConfig)
    {
        _cacheData.Clear();
        AddValue(K.campaign_value, campaignValue);
        AddValue(K.campaign_config, campaignConfig);
        AddValue(K.use_time, UseTime());
        LogEvent(E.update_campaign_config);
    }

    public void PushSent()
    {
        BuildBaseData();
        LogEvent(E.push_sent);
    }

    public void RefillLives(string from, int refillPrice)
    {
        BuildBaseData();
        AddValue(K.@from, from);
        AddValue(K.refill_price, refillPrice);
        LogEvent(E.refill_lives);
    }

    public void UseBooster(string type, string from)
    {
        BuildBaseData();
        BuildGameData();
        AddValue(K.type, type);
        AddValue(K.@from, from);
        LogEvent(E.use_booster);
    }

    public void TokenFlow(int amount, string from, string type, string detailedFrom, int activityPeriod = 0)
    {
        BuildBaseData();
        BuildGameData();
        AddValue(K.amount, amount);
        AddValue(K.@from, from);
        AddValue(K.type, type);
        AddValue(K.detailed_from, detailedFrom);
        if (activityPeriod > 0) AddValue(K.activity_period, activityPeriod);
        LogEvent(E.token_flow);
    }

    public void IapFlow(string type, string reason, string action, string from)
    {
        BuildBaseData();
        AddValue(K.type, type);
        AddValue(K.reason, reason);
        AddValue(K.action, action);
        AddValue(K.@from, from);
        LogEvent(E.iap_flow);
    }

    public void BuyIAP(string from, string? reason, bool result, double skuPrice, string type)
    {
        if (result)
        {
            _lifeData.lifeIapTimes++;
            _lifeData.lifeIapPrice += skuPrice;
        }
        BuildBaseData();
        BuildGameData();
        AddValue(K.@from, from);
        AddValue(K.reason, reason ?? string.Empty);
        AddValue(K.result, result);
        AddValue(K.sku_price, skuPrice);
        AddValue(K.type, type);
        LogEvent(E.buy_iap);
    }

    public void StartLevel(string from)
    {
        GetLocalDay();
        _lifeData.lifeStartTimes++;
        _dailyData.dailyStartTimes++;
        MarkDirty();
        BuildBaseData();
        BuildGameData();
        AddValue(K.@from, from);
        LogEvent(E.start_level);
    }

    public void ClearLevel(string from, int timeCount, int starCount, int gameTimeCount)
    {
        GetLocalDay();
        _dailyData.dailyClearLevel++;
        MarkDirty();
        BuildBaseData();
        BuildGameData();
        AddValue(K.@from, from);
        AddValue(K.time_count, timeCount);
        AddValue(K.star_count, starCount);
        AddValue(K.game_time_count, gameTimeCount);
        LogEvent(E.clear_level);
    }

    public void LevelFailed(string reason, int timeCount, int gameTimeCount)
    {
        BuildBaseData();
        BuildGameData();
        AddValue(K.reason, reason);
        AddValue(K.time_count, timeCount);
        AddValue(K.game_time_count, gameTimeCount);
        LogEvent(E.level_failed);
    }

    public void ReviveLevel(string type, double revivePrice, string reason, string uiType, bool sufficientCoins, int addTimeCount)
    {
        BuildBaseData();
        BuildGameData();
        AddValue(K.type, type);
        AddValue(K.revive_price, revivePrice);
        AddValue(K.reason, reason);
        AddValue(K.ui_type, uiType);
        AddValue(K.sufficient_coins, sufficientCoins);
        AddValue(K.add_time_count, addTimeCount);
        LogEvent(E.revive_level);
    }

    public void ReviveLevelPageLogic(string action, double revivePrice, string reason, string uiType, bool sufficientCoins)
    {
        BuildBaseData();
        BuildGameData();
        AddValue(K.action, action);
        AddValue(K.revive_price, revivePrice);
        AddValue(K.reason, reason);
        AddValue(K.ui_type, uiType);
        AddValue(K.sufficient_coins, sufficientCoins);
        LogEvent(E.revive_level_page_logic);
    }

    public void ClearLevelPage(string action) => BasePage(E.clear_level_page, (K.action, action));

    public void EditProfilePage(string action) => BasePage(E.edit_profile_page, (K.action, action));

    public void ExitLevelPage(string action, string uiType) => GamePage(E.exit_level_page, (K.action, action), (K.ui_type, uiType));

    public void GamePage(string action) => GamePage(E.game_page, (K.action, action));

    public void GuidePage(string type, string page, string action) => BasePage(E.guide_page, (K.type, type), (K.page, page), (K.action, action));

    public void HomePage(string action, string from) => BasePage(E.home_page, (K.action, action), (K.@from, from));

    public void LivesPage(string action, string from, int refillPrice, int currentLives, string type)
        => BasePage(E.lives_page, (K.action, action), (K.@from, from), (K.refill_price, refillPrice), (K.current_lives, currentLives), (K.type, type));

    public void OutOfBoosterPage(string action, string type) => GamePage(E.out_of_booster_page, (K.action, action), (K.type, type));

    public void PackPage(string type, string from, string action, int stage = 0)
        => BasePage(E.pack_page, (K.type, type), (K.@from, from), (K.action, action), (K.stage, stage));

    public void ProfilePage(string from, string targetUserId, string action)
        => BasePage(E.profile_page, (K.@from, from), (K.target_user_id, targetUserId), (K.action, action));

    public void SettingsPage(string action, string from) => BasePage(E.settings_page, (K.action, action), (K.@from, from));

    public void ShopPage(string action, string from) => GamePage(E.shop_page, (K.action, action), (K.@from, from));

    public void StartLevelPage(string action, string from) => GamePage(E.start_level_page, (K.action, action), (K.@from, from));

    public void SpinPage(string action, string type) => BasePage(E.spin_page, (K.action, action), (K.type, type));

    public void QuestPage(string action) => BasePage(E.quest_page, (K.action, action));

    public void ThemePage(string action) => BasePage(E.theme_page, (K.action, action));

    public void ShowRatePage(string from, string action) => BasePage(E.show_5star_page, (K.@from, from), (K.action, action));

    public void GetProfileStats(bool result, string reason, string targetUserId)
        => BasePage(E.get_profile_stats, (K.result, result), (K.reason, reason), (K.target_user_id, targetUserId));

    public void GetProfileHistoryStats(bool result, string reason) => BasePage(E.get_profile_history_stats, (K.result, result), (K.reason, reason));

    public void ActivityTokenFlow(int amount, IAnalyticsActivity? activityBase)
    {
        BuildBaseData();
        AddActivityCommonValue(activityBase);
        AddValue(K.amount, amount);
        LogEvent(E.activity_token_flow);
    }

    public void EventFlow(string action, bool result, string reason, int rank, string activityPhase, IAnalyticsActivity? activityBase)
    {
        BuildBaseData();
        AddActivityCommonValue(activityBase);
        AddValue(K.action, action);
        AddValue(K.result, result);
        AddValue(K.reason, reason);
        AddValue(K.rank, rank);
        AddValue(K.activity_phase, activityPhase);
        LogEvent(E.event_flow);
    }

    public void EventPage(string type, string action, string from, bool result, string reason, string activityPhase, IAnalyticsActivity? activityBase)
    {
        BuildBaseData();
        AddActivityCommonValue(activityBase);
        AddValue(K.type, type);
        AddValue(K.action, action);
        AddValue(K.@from, from);
        AddValue(K.result, result);
        AddValue(K.reason, reason);
        AddValue(K.activity_phase, activityPhase);
        LogEvent(E.event_page);
    }

    /// <summary>One step of the advertising funnel; "time_count" is the seconds since the last record of the same type.</summary>
    public void AdFlow(string adPlatformClient, string where, double perValue, string action, string type, bool result, string reason, bool loadResult, bool isReplacement)
    {
        BuildBaseData();
        BuildGameData();
        var now = Clock.ServerUtcSeconds;
        long timeCount = 0;
        if (type == AdFlow_Type_Interstitial)
        {
            timeCount = _lifeData.lastInterstitialTime >= 1 ? now - _lifeData.lastInterstitialTime : 0;
            _lifeData.lastInterstitialTime = now;
        }
        else if (type == AdFlow_Type_Video)
        {
            timeCount = _lifeData.lastVideoTime >= 1 ? now - _lifeData.lastVideoTime : 0;
            _lifeData.lastVideoTime = now;
        }
        MarkDirty();
        AddValue(K.ad_platform_client, adPlatformClient);
        AddValue(K.@where, where);
        AddValue(K.per_value, perValue);
        AddValue(K.action, action);
        AddValue(K.type, type);
        AddValue(K.result, result);
        AddValue(K.reason, reason);
        AddValue(K.load_result, loadResult);
        AddValue(K.time_count, timeCount);
        AddValue(K.is_replacement, isReplacement);
        LogEvent(E.ad_flow);
    }

    private void BasePage(string eventName, params ReadOnlySpan<(string Key, EventValue Value)> values)
    {
        BuildBaseData();
        foreach (var (key, value) in values) AddValue(key, value);
        LogEvent(eventName);
    }

    private void GamePage(string eventName, params ReadOnlySpan<(string Key, EventValue Value)> values)
    {
        BuildBaseData();
        BuildGameData();
        foreach (var (key, value) in values) AddValue(key, value);
        LogEvent(eventName);
    }

    private int UseTime() => (int)Math.Ceiling(Clock.RealtimeSinceStartup);
}
