/*
 * Simulates an advert network without contacting one. Load marks a unit as loading and starts a
 * timer; FinishLoad then either stores a record in m_Ready and raises Loaded, or raises
 * LoadFailed. Show takes that record out again and opens the overlay, whose callbacks come back as
 * RewardReceived and Hidden, so a unit must be loaded anew for its next show. Start-up and display
 * failures are answered a frame later, while Displayed and RevenuePaid are raised before Show
 * returns. Banners skip loading: CreateBanner must come before ShowBanner.
 */
using Timer = ToolPackage.Timers.Timer;

namespace Game.Services.Ads;

/// <summary>
/// The advert network of the desktop build. Loads fill after a short real-time delay at the configured fill rate
/// and revenue; a show puts <see cref="DesktopAdOverlay"/> over the window; the banner is a strip at the bottom.
/// Every event is raised from a timer or a click, so it reaches the game on the main thread, never inside the
/// call that caused it.
/// </summary>
public sealed class DesktopAdNetwork : IAdMediationSdk
{
    // The unit ids of the desktop build's settings (GameConfig).
    public const string RewardedUnitId = "desktop-rewarded";
    public const string InterstitialUnitId = "desktop-interstitial";
    public const string BannerUnitId = "desktop-banner";
    public const string NetworkName = "DesktopNetwork";

    private readonly EngineRuntime m_Runtime;
    private readonly DesktopAdSettings m_Settings;
    private readonly Random m_Random;
    /// <summary>
    /// Holds at most one filled advert per unit; a second fill replaces the first.
    /// </summary>
    private readonly Dictionary<string, AdInfo> m_Ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Loading = new(StringComparer.Ordinal);
    private GameObject? m_Banner;

    public DesktopAdNetwork(EngineRuntime runtime, DesktopAdSettings settings, Random? random = null)
    {
        m_Runtime = runtime;
        m_Settings = settings;
        m_Random = random ?? new Random();
    }

    public event Action<bool>? Initialized;
    public event Action<string, AdInfo>? Loaded;
    public event Action<string>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? RewardReceived;
    public event Action<string, AdInfo>? RevenuePaid;

    /// <summary>The full-screen advert on show, or null.</summary>
    public DesktopAdOverlay? Overlay { get; private set; }

    public bool IsBannerShown => m_Banner.IsAlive() && m_Banner!.ActiveSelf;

    /// <summary>
    /// The key is not read. Just InitFailure reports false here; NoFill and DisplayFailure start
    /// normally and take effect at their own step.
    /// </summary>
    public void Initialize(string sdkKey)
    {
        var ok = m_Settings.Mode != DesktopAdMode.InitFailure;
        Log.Info($"[sdk] Desktop advert network starting ({m_Settings.Mode}, fill rate {m_Settings.FillRate}).");
        NextFrame(() => Initialized?.Invoke(ok));
    }

    public void Load(string adUnitId)
    {
        // Add returns false while a load of this unit is pending, so repeated calls share one
        // timer and one answer.
        if (!m_Loading.Add(adUnitId)) return;
        // With the defaults 0.3 and 1.5, a draw of 0.5 gives 0.3 + 0.5 * 1.2 = 0.9 seconds. A
        // maximum below the minimum leaves just the minimum.
        var delay = m_Settings.MinLoadSeconds + (float)m_Random.NextDouble() * Math.Max(0f, m_Settings.MaxLoadSeconds - m_Settings.MinLoadSeconds);
        Timer.DelayAction(Math.Max(delay, 0.01f), () => FinishLoad(adUnitId), useRealTime: true);
    }

    private void FinishLoad(string unit)
    {
        // Cleared before the events, so a handler can call Load again at once without being taken
        // for a duplicate.
        m_Loading.Remove(unit);
        var info = InfoOf(unit);
        if (info == null) Log.Error($"[sdk] The desktop advert network has no unit '{unit}'.");
        // NextDouble stays below 1, so a fill rate of 1 fills each load and a rate of 0 fills
        // none.
        var fills = info != null && m_Settings.Mode != DesktopAdMode.NoFill && m_Random.NextDouble() < m_Settings.FillRate;
        if (!fills)
        {
            Log.Debug($"[sdk] No fill for '{unit}'.");
            LoadFailed?.Invoke(unit);
            return;
        }
        // Stored before Loaded is raised, so a handler already finds IsReady true and may call
        // Show.
        m_Ready[unit] = info!;
        Loaded?.Invoke(unit, info!);
    }

    private AdInfo? InfoOf(string unit) => unit switch
    {
        RewardedUnitId => new AdInfo(unit, "REWARDED", NetworkName, "desktop", m_Settings.RewardedRevenue),
        InterstitialUnitId => new AdInfo(unit, "INTER", NetworkName, "desktop", m_Settings.InterstitialRevenue),
        BannerUnitId => new AdInfo(unit, "BANNER", NetworkName, "desktop", m_Settings.BannerRevenue),
        _ => null,
    };

    public bool IsReady(string adUnitId) => m_Ready.ContainsKey(adUnitId);

    public void Show(string adUnitId)
    {
        // Removing the record uses the advert up, even when the display fails below.
        if (!m_Ready.Remove(adUnitId, out var info))
        {
            var missing = InfoOf(adUnitId) ?? new AdInfo(adUnitId, string.Empty, NetworkName, string.Empty, 0);
            NextFrame(() => DisplayFailed?.Invoke(adUnitId, missing));
            return;
        }
        if (m_Settings.Mode == DesktopAdMode.DisplayFailure || Overlay.IsAlive())
        {
            NextFrame(() => DisplayFailed?.Invoke(adUnitId, info));
            return;
        }
        var rewarded = adUnitId == RewardedUnitId;
        var duration = rewarded ? m_Settings.RewardedSeconds : m_Settings.InterstitialCloseSeconds;
        Overlay = DesktopAdOverlay.Show(m_Runtime, rewarded, duration,
            onReward: () => RewardReceived?.Invoke(adUnitId, info),
            onClosed: () =>
            {
                // Cleared before Hidden, so a handler that shows the next advert is not turned
                // away by the overlay check.
                Overlay = null;
                Hidden?.Invoke(adUnitId, info);
            });
        Log.Info($"[sdk] Showing the desktop {(rewarded ? "rewarded" : "interstitial")} advert.");
        // Revenue is reported on display, so a rewarded advert that is skipped later has still
        // paid.
        Displayed?.Invoke(adUnitId, info);
        RevenuePaid?.Invoke(adUnitId, info);
    }

    public void CreateBanner(string adUnitId)
    {
        if (m_Banner.IsAlive()) return;
        m_Banner = DesktopAdBanner.Create(m_Runtime);
    }

    public void ShowBanner(string adUnitId)
    {
        // Revenue is raised just on a change from hidden to shown: show, show, hide, show pays
        // twice.
        if (!m_Banner.IsAlive() || m_Banner!.ActiveSelf) return;
        m_Banner.SetActive(true);
        if (InfoOf(adUnitId) is { } info) RevenuePaid?.Invoke(adUnitId, info);
    }

    public void HideBanner(string adUnitId)
    {
        if (m_Banner.IsAlive()) m_Banner!.SetActive(false);
    }

    private static void NextFrame(Action action) => Timer.DelayFrameAction(1, action);
}
