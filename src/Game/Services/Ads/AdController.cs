using Framework;
using Game.Data;
using Game.Data.PlayerState;

namespace Game.Services.Ads;

/// <summary>Whether the player owns the no-ads product; the shop registers it.</summary>
public interface INoAdsOwnership
{
    bool IsNoAdVip { get; }
}

/// <summary>
/// The single entry through which the game asks for an advert. It applies the rules that decide whether the
/// advert may be requested (the local switch, the player's level, the first and the running cool-down, the no-ads
/// product), hands an allowed request to <see cref="AdRewardController"/> and turns its answer into the caller's
/// success or failure, a toast, the interstitial cool-down and the watch-ads quest goal. Every request hears
/// exactly one of its two callbacks. One instance per engine runtime; main thread only.
/// </summary>
public sealed class AdController
{
    public const string EnableAdKey = "EnableAd";

    public const string NoAdsNowTip = "No ads now. Try again later.";
    public const string NoAdsAvailableTip = "No ads available.";

    public const string ReasonNotEnable = "not_enable";
    public const string ReasonLimitLevel = "limit_level";
    public const string ReasonFirstCd = "first_cd";
    public const string ReasonInterval = "interval";
    public const string ReasonPlayFailed = "play_failed";
    public const string ReasonClosedEarly = "closed_early";
    public const string ReasonNotSupported = "not_supported";

    private bool _initialized;
    private bool _hasShowInterstitial;
    private long _lastAdShowTime;

    /// <summary>The gate of the calling thread's runtime.</summary>
    public static AdController Instance
    {
        get
        {
            var gate = RuntimeScoped<AdController>.Current;
            if (!gate._initialized) gate.Init();
            return gate;
        }
    }

    private void Init()
    {
        _initialized = true;
        var settings = GameCenter.Setting;
        _hasShowInterstitial = settings != null && SavedKeys.HasShowInterstitial.Read(settings);
    }

    /// <summary>An interstitial completed at least once on this install; the no-ads offers appear after that.</summary>
    public bool HasShowInterstitial
    {
        get => _hasShowInterstitial;
        set
        {
            if (GameCenter.Setting is { } settings) SavedKeys.HasShowInterstitial.Write(settings, value);
            _hasShowInterstitial = value;
        }
    }

    /// <summary>UTC seconds of the last advert that completed in this run; 0 before the first.</summary>
    public long LastAdShowTime => _lastAdShowTime;

    private static EngineRuntime? Runtime => EngineRuntime.Current;

    private static long Now
    {
        get
        {
            var runtime = Runtime;
            var clock = runtime?.Services.TryGet<IGameClock>() ?? (runtime != null ? new DeviceGameClock(runtime) : null);
            return clock?.GetCurUtcTime() ?? 0;
        }
    }

    /// <summary>The advert rules of the configuration; none when it has no advert section.</summary>
    private static AdConfig? Rules => RemoteConfigCache.Instance.RemoteConfig.game_config?.ad_config;

    private static IAdReporting Reporting => Runtime?.Services.TryGet<IAdReporting>() ?? TrackerAdReporting.Instance;

    private static bool IsNoAdVip => Runtime?.Services.TryGet<INoAdsOwnership>()?.IsNoAdVip ?? false;

    private static bool IsAdSwitchedOff
    {
        get
        {
            var runtime = Runtime;
            var store = runtime == null ? null : PreferencesSettingHelper.StoreOf(runtime);
            return store?.GetInt(EnableAdKey) == 1;
        }
    }

    /// <summary>The interstitial cool-down runs: fewer than ad_cd seconds since the last completed advert.</summary>
    public bool IsInCD()
    {
        var rules = Rules;
        return rules != null && Now - _lastAdShowTime < rules.ad_cd;
    }

    /// <summary>Asks for an advert of that kind at a show place (the "where" of the advert analytics).</summary>
    public void TryToShowAd(TypeOfAd type, string showPlace, Action? onSuccess = null, Action<string>? onFailure = null)
    {
        showPlace ??= string.Empty;
        switch (type)
        {
            case TypeOfAd.Interstitial:
                TryInterstitial(showPlace, onSuccess, onFailure);
                break;
            case TypeOfAd.Video:
                TryVideo(showPlace, onSuccess, onFailure);
                break;
            default:
                // A caller waiting on a banner answer would otherwise wait for ever.
                Log.Warning($"[sdk] Advert kind {type} cannot be requested at '{showPlace}'.");
                Invoke(onFailure, ReasonNotSupported);
                break;
        }
    }

    private void TryInterstitial(string showPlace, Action? onSuccess, Action<string>? onFailure)
    {
        if (IsAdSwitchedOff)
        {
            TipController.ShowTip(1, NoAdsNowTip, TipType.Fail);
            Invoke(onFailure, ReasonNotEnable);
            return;
        }
        var rules = Rules ?? new AdConfig();
        var level = GameCenter.UserGameData?.Level ?? 1;
        var sinceStart = (float)(Runtime?.Time.RealtimeSinceStartup ?? 0);
        string funnelReason;
        if (level < rules.interstitial_unlock_level)
        {
            Invoke(onFailure, ReasonLimitLevel);
            funnelReason = "level_limit";
        }
        else if (sinceStart < rules.first_interstitial_cd)
        {
            Invoke(onFailure, ReasonFirstCd);
            funnelReason = "first_cd";
        }
        else if (IsInCD())
        {
            Invoke(onFailure, ReasonInterval);
            funnelReason = "in_cd";
        }
        else if (IsNoAdVip)
        {
            // The no-ads product stands in for the advert: the caller goes on as if it had been watched.
            Invoke(onSuccess);
            funnelReason = "is_vip";
        }
        else
        {
            AdRewardController.Instance.ShowInterstitialAd(showPlace, result => OnInterstitialResult(result, onSuccess, onFailure));
            return;
        }
        Reporting.AdFlow(new AdFlowRecord(string.Empty, showPlace, "judge", AdRewardController.InterstitialType, false, funnelReason,
            AdRewardController.Instance.IsInterstitialReady(), 0, false));
    }

    private void OnInterstitialResult(AdShowResult result, Action? onSuccess, Action<string>? onFailure)
    {
        if (result != AdShowResult.Completed)
        {
            Invoke(onFailure, ReasonPlayFailed);
            return;
        }
        MarkAdShown();
        if (!_hasShowInterstitial) HasShowInterstitial = true;
        Invoke(onSuccess);
    }

    private void TryVideo(string showPlace, Action? onSuccess, Action<string>? onFailure)
    {
        if (IsAdSwitchedOff)
        {
            TipController.ShowTip(1, NoAdsAvailableTip, TipType.Fail);
            Invoke(onFailure, ReasonNotEnable);
            return;
        }
        AdRewardController.Instance.ShowRewardedAd(showPlace, result => OnVideoResult(result, onSuccess, onFailure));
    }

    private void OnVideoResult(AdShowResult result, Action? onSuccess, Action<string>? onFailure)
    {
        switch (result)
        {
            case AdShowResult.Completed:
                MarkAdShown();
                GameCenter.Event?.Fire(this, DailyQuestGetGoalEventArgs.Create(DailyQuestType.WatchAds, 1));
                Invoke(onSuccess);
                break;
            case AdShowResult.ClosedEarly:
                // The player chose to leave: no reward, and no toast blaming the network.
                Invoke(onFailure, ReasonClosedEarly);
                break;
            default:
                TipController.ShowTip(1, NoAdsAvailableTip, TipType.Fail);
                Invoke(onFailure, ReasonPlayFailed);
                break;
        }
    }

    private void MarkAdShown()
    {
        _lastAdShowTime = Now;
        if (GameCenter.Setting is { } settings) SavedKeys.LastTimeShowInterstitial.Write(settings, _lastAdShowTime);
    }

    public void ShowBanner() => AdRewardController.Instance.DisplayBanner(false);

    public void HideBanner() => AdRewardController.Instance.HideBanner();

    private static void Invoke(Action? action)
    {
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, "An advert success listener failed");
        }
    }

    private static void Invoke(Action<string>? action, string reason)
    {
        if (action == null) return;
        try
        {
            action(reason);
        }
        catch (Exception e)
        {
            Log.Exception(e, "An advert failure listener failed");
        }
    }
}
