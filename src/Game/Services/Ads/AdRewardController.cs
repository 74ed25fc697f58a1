using Framework;
using Timer = ToolPackage.Timers.Timer;

namespace Game.Services.Ads;

/// <summary>
/// The one place that talks to the advert network: starts it with the three unit ids, keeps the last loaded advert
/// of the rewarded and interstitial units with its revenue, shows the best-paying one for a rewarded request (an
/// interstitial may stand in) or the interstitial for an interstitial request, and reports each request's outcome
/// once to its pending callback. Revenue and the funnel go to <see cref="IAdReporting"/>. Only the advert gate
/// calls the show operations. One instance per engine runtime; main thread only.
/// </summary>
public sealed class AdRewardController
{
    public const string VideoType = "video";
    public const string InterstitialType = "interstitial";

    /// <summary>Real-time delays before a failed load or start is tried again; the last one repeats.</summary>
    public static readonly float[] RetryDelays = [2f, 4f, 8f, 16f, 32f, 64f];

    /// <summary>A full-screen advert whose closing is never reported frees the screen for others after this long.</summary>
    public const float ShowWatchdogSeconds = 180f;

    private readonly Dictionary<string, AdInfo> _dicAdCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _loadAttempts = new(StringComparer.Ordinal);
    private IAdMediationSdk? _sdk;
    private EngineRuntime? _runtime;
    private string _sdkKey = string.Empty;
    private int _initAttempts;
    private bool _subscribed;
    private bool _isVideoShow;
    private bool _isInterstitialFromVideo;
    private bool _rewardReceived;
    private string _showPlace = string.Empty;
    private Action<AdShowResult>? _callback;
    private Timer? _watchdog;
    private string _videoId = string.Empty;
    private string _interstitialId = string.Empty;
    private string _bannerId = string.Empty;

    /// <summary>The wrapper of the calling thread's runtime.</summary>
    public static AdRewardController Instance => RuntimeScoped<AdRewardController>.Current;

    public bool IsInitialized => _sdk != null;

    /// <summary>A full-screen advert was asked to show and has not yet closed or failed.</summary>
    public bool IsVideoShow => _isVideoShow;

    /// <summary>Units whose loaded advert waits in the cache (for tests and the developer console).</summary>
    public IReadOnlyCollection<string> CachedUnits => _dicAdCache.Keys;

    /// <summary>
    /// Starts the network with the unit ids; an empty id switches its format off. The network is the runtime's
    /// <see cref="IAdMediationSdk"/>, or the desktop stand-in when none is registered. A second call is ignored.
    /// </summary>
    public void Init(string videoId, string interstitialId, string bannerId, string sdkKey)
    {
        if (_sdk != null)
        {
            Log.Warning("[sdk] The advert wrapper was started already; the second start is ignored.");
            return;
        }
        _runtime = EngineRuntime.Current ?? throw new FrameworkException("Ad mediation needs the engine's main thread.");
        _videoId = videoId ?? string.Empty;
        _interstitialId = interstitialId ?? string.Empty;
        _bannerId = bannerId ?? string.Empty;
        _sdkKey = sdkKey ?? string.Empty;
        _sdk = _runtime.Services.TryGet<IAdMediationSdk>() ?? RegisterDesktopNetwork(_runtime);
        MainThreadEvents.Prepare();
        var owner = _runtime;
        _sdk.Initialized += success => MainThreadEvents.Run(owner, () => OnSdkInitialized(success));
        _sdk.Initialize(_sdkKey);
    }

    private static IAdMediationSdk RegisterDesktopNetwork(EngineRuntime runtime)
    {
        var network = new DesktopAdNetwork(runtime, DesktopAdSettings.FromSettings());
        runtime.Services.Set<IAdMediationSdk>(network);
        return network;
    }

    private IAdReporting Reporting => _runtime?.Services.TryGet<IAdReporting>() ?? TrackerAdReporting.Instance;

    public bool IsVideoReady() => _sdk != null && _videoId.Length > 0 && _sdk.IsReady(_videoId);

    public bool IsInterstitialReady() => _sdk != null && _interstitialId.Length > 0 && _sdk.IsReady(_interstitialId);

    private bool AnyReady => IsVideoReady() || IsInterstitialReady();

    // ---------------- start-up ----------------

    private void OnSdkInitialized(bool success)
    {
        if (_sdk == null) return;
        if (!success)
        {
            // A network that failed to start would leave the game without adverts for the whole run.
            var delay = RetryDelay(_initAttempts++);
            Log.Warning($"[sdk] The advert network failed to start; trying again in {delay} s.");
            Timer.DelayAction(delay, () => _sdk?.Initialize(_sdkKey), useRealTime: true);
            return;
        }
        if (_subscribed) return;
        Log.Info("[sdk] The advert network started.");
        Subscribe(_sdk);
        if (_videoId.Length > 0) _sdk.Load(_videoId);
        if (_interstitialId.Length > 0) _sdk.Load(_interstitialId);
        if (_bannerId.Length > 0) _sdk.CreateBanner(_bannerId);
    }

    private void Subscribe(IAdMediationSdk sdk)
    {
        _subscribed = true;
        // A network that answers from its own thread is brought onto the main thread first.
        var owner = _runtime;
        sdk.Loaded += (unit, info) => MainThreadEvents.Run(owner, () => OnLoaded(unit, info));
        sdk.LoadFailed += unit => MainThreadEvents.Run(owner, () => OnLoadFailed(unit));
        sdk.DisplayFailed += (unit, info) => MainThreadEvents.Run(owner, () => OnDisplayFailed(unit, info));
        sdk.Hidden += (unit, info) => MainThreadEvents.Run(owner, () => OnHidden(unit, info));
        sdk.RewardReceived += (unit, info) => MainThreadEvents.Run(owner, () => OnRewardReceived(unit, info));
        sdk.RevenuePaid += (unit, info) => MainThreadEvents.Run(owner, () => OnRevenuePaid(unit, info));
    }

    private static float RetryDelay(int attempt) => RetryDelays[Math.Min(attempt, RetryDelays.Length - 1)];

    // ---------------- requests ----------------

    /// <summary>Shows the best-paying cached full-screen advert; the callback hears the outcome once (at once when nothing can be shown).</summary>
    public void ShowRewardedAd(string showPlace, Action<AdShowResult>? callback)
    {
        _showPlace = showPlace ?? string.Empty;
        _callback = callback;
        string? bestUnit = null;
        AdInfo? best = null;
        var bestRevenue = -999.0;
        // Among equal revenues the later entry wins.
        foreach (var (unit, info) in _dicAdCache)
        {
            if (info.Revenue < bestRevenue) continue;
            bestRevenue = info.Revenue;
            bestUnit = unit;
            best = info;
        }
        if (best == null || bestUnit == null)
        {
            Report(AdShowResult.Failed);
            Flow(string.Empty, "judge", VideoType, false, "no_fill", AnyReady, 0, false);
            return;
        }
        if (bestUnit == _videoId)
        {
            Flow(best.NetworkName, "judge", VideoType, true, string.Empty, AnyReady, best.Revenue, false);
            if (IsVideoReady() && !_isVideoShow)
            {
                _dicAdCache.Remove(_videoId);
                PlayRewarded(best);
            }
            else
            {
                // The cached advert was not shown, so it stays for the next request.
                Report(AdShowResult.Failed);
            }
            return;
        }
        Flow(best.NetworkName, "judge", VideoType, true, string.Empty, AnyReady, best.Revenue, true);
        _isInterstitialFromVideo = true;
        if (!ShowCachedInterstitial(best)) _isInterstitialFromVideo = false;
    }

    /// <summary>Shows the cached interstitial; the callback hears the outcome once.</summary>
    public void ShowInterstitialAd(string showPlace, Action<AdShowResult>? callback)
    {
        _showPlace = showPlace ?? string.Empty;
        _callback = callback;
        if (!_dicAdCache.TryGetValue(_interstitialId, out var info))
        {
            Flow(string.Empty, "judge", InterstitialType, false, "no_fill", IsInterstitialReady(), 0, false);
            Report(AdShowResult.Failed);
            return;
        }
        Flow(info.NetworkName, "judge", InterstitialType, true, string.Empty, IsInterstitialReady(), info.Revenue, false);
        ShowCachedInterstitial(info);
    }

    private void PlayRewarded(AdInfo info)
    {
        Flow(info.NetworkName, "impression", VideoType, true, string.Empty, AnyReady, info.Revenue, false);
        _rewardReceived = false;
        BeginShow();
        _sdk!.Show(_videoId);
    }

    private bool ShowCachedInterstitial(AdInfo info)
    {
        if (!IsInterstitialReady() || _isVideoShow)
        {
            Report(AdShowResult.Failed);
            return false;
        }
        _dicAdCache.Remove(_interstitialId);
        if (_isInterstitialFromVideo) Flow(info.NetworkName, "impression", VideoType, true, string.Empty, AnyReady, info.Revenue, true);
        else Flow(info.NetworkName, "impression", InterstitialType, true, string.Empty, IsInterstitialReady(), info.Revenue, false);
        BeginShow();
        _sdk!.Show(_interstitialId);
        return true;
    }

    private void BeginShow()
    {
        _isVideoShow = true;
        _watchdog?.Cancel();
        // A network that never reports the close must not block every later advert.
        _watchdog = Timer.DelayAction(ShowWatchdogSeconds, OnWatchdog, useRealTime: true);
    }

    private void EndShow()
    {
        _isVideoShow = false;
        _watchdog?.Cancel();
        _watchdog = null;
    }

    private void OnWatchdog()
    {
        _watchdog = null;
        if (!_isVideoShow) return;
        Log.Warning($"[sdk] The advert shown at '{_showPlace}' never reported its end; the screen is freed for other adverts.");
        _isVideoShow = false;
        _isInterstitialFromVideo = false;
        Report(AdShowResult.Failed);
    }

    private void Report(AdShowResult result)
    {
        var callback = _callback;
        _callback = null;
        if (callback == null) return;
        try
        {
            callback(result);
        }
        catch (Exception e)
        {
            Log.Exception(e, "An advert result listener failed");
        }
    }

    // ---------------- network events ----------------

    private bool IsFullScreenUnit(string unit) => unit.Length > 0 && (unit == _videoId || unit == _interstitialId);

    private void OnLoaded(string unit, AdInfo info)
    {
        if (!IsFullScreenUnit(unit)) return;
        _loadAttempts[unit] = 0;
        _dicAdCache[unit] = info;
    }

    private void OnLoadFailed(string unit)
    {
        if (!IsFullScreenUnit(unit)) return;
        // Without a pause a network with no fill would be asked again every frame.
        var attempt = _loadAttempts.GetValueOrDefault(unit);
        _loadAttempts[unit] = attempt + 1;
        Timer.DelayAction(RetryDelay(attempt), () => _sdk?.Load(unit), useRealTime: true);
    }

    private void Reload(string unit)
    {
        if (unit.Length > 0) _sdk?.Load(unit);
    }

    private void OnDisplayFailed(string unit, AdInfo info)
    {
        if (!IsFullScreenUnit(unit)) return;
        EndShow();
        if (unit == _interstitialId) _isInterstitialFromVideo = false;
        Reload(unit);
        Report(AdShowResult.Failed);
    }

    private void OnRewardReceived(string unit, AdInfo info)
    {
        if (unit != _videoId) return;
        _rewardReceived = true;
        Reporting.OnVideoAdShowed(info.Revenue);
        Flow(info.NetworkName, "complete", VideoType, true, string.Empty, AnyReady, info.Revenue, false);
        Report(AdShowResult.Completed);
    }

    private void OnHidden(string unit, AdInfo info)
    {
        if (unit == _videoId)
        {
            EndShow();
            Reload(_videoId);
            // Closed before the reward: the caller must hear it, or its screen would wait for ever.
            if (!_rewardReceived) Report(AdShowResult.ClosedEarly);
            _rewardReceived = false;
            return;
        }
        if (unit != _interstitialId) return;
        EndShow();
        var standIn = _isInterstitialFromVideo;
        if (standIn) Reporting.OnVideoAdShowed(info.Revenue);
        else Reporting.OnInterstitialAdShowed(info.Revenue);
        Flow(info.NetworkName, "complete", standIn ? VideoType : InterstitialType, true, string.Empty, AnyReady, info.Revenue, standIn);
        _isInterstitialFromVideo = false;
        Reload(_interstitialId);
        Report(AdShowResult.Completed);
    }

    private void OnRevenuePaid(string unit, AdInfo info) => Reporting.AdRevenuePaid(info);

    // ---------------- banner ----------------

    public void DisplayBanner(bool isVip)
    {
        if (isVip)
        {
            Log.Info("[DisplayBanner] VIP No Banner");
            return;
        }
        if (_bannerId.Length > 0) _sdk?.ShowBanner(_bannerId);
    }

    public void HideBanner()
    {
        if (_bannerId.Length > 0) _sdk?.HideBanner(_bannerId);
    }

    private void Flow(string network, string action, string type, bool result, string reason, bool loadResult, double value, bool replacement)
        => Reporting.AdFlow(new AdFlowRecord(network, _showPlace, action, type, result, reason, loadResult, value, replacement));
}
