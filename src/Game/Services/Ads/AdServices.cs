using Game.Analytics.Logger;

namespace Game.Services.Ads;

/// <summary>One step of the advertising funnel ("judge", "impression", "complete") for the ad_flow analytics.</summary>
public sealed record AdFlowRecord(string AdPlatformClient, string Where, string Action, string Type, bool Result, string Reason,
    bool LoadResult, double PerValue, bool IsReplacement);

/// <summary>What the adverts report to analytics and to the revenue partners.</summary>
public interface IAdReporting
{
    void AdFlow(AdFlowRecord record);
    void OnVideoAdShowed(double revenue);
    void OnInterstitialAdShowed(double revenue);

    /// <summary>An advert earned revenue: the logger, the social and attribution partners and the app analytics hear it.</summary>
    void AdRevenuePaid(AdInfo info);
}

/// <summary>The game's advert reports: the funnel and the watched adverts to the behaviour analytics, revenue to the logger.</summary>
public sealed class TrackerAdReporting : IAdReporting
{
    public static readonly TrackerAdReporting Instance = new();

    public void AdFlow(AdFlowRecord r) => BehaviorTrackerUtil.Instance.AdFlow(r.AdPlatformClient, r.Where, r.PerValue, r.Action, r.Type, r.Result, r.Reason,
        r.LoadResult, r.IsReplacement);

    public void OnVideoAdShowed(double revenue) => BehaviorTrackerUtil.Instance.OnVideoAdShowed(revenue);

    public void OnInterstitialAdShowed(double revenue) => BehaviorTrackerUtil.Instance.OnInterstitialAdShowed(revenue);

    /// <summary>
    /// Every paid impression, in this order: the logger library, the revenue plugin's record (attribution platform
    /// and its device id), the social and the attribution SDKs, the plugin itself, and the app analytics'
    /// "ad_impression".
    /// </summary>
    public void AdRevenuePaid(AdInfo info)
    {
        VLLoggerSDK.Instance.LogAdImpression(info.AdFormat, info.AdUnitId, info.NetworkName, info.NetworkPlacement, info.Revenue, "USD");
        var sdks = Sdk.SdkHelper.Sdks;
        var plugin = new RevenuePluginRecord(Sdk.StandIns.DesktopSdks.AttributionPlatformName, sdks.AttributionDeviceId);
        Sdk.SdkHelper.LogSocialAdImpression(info.Revenue);
        Sdk.SdkHelper.LogAttributionAdRevenue(info);
        sdks.RevenuePlugin(plugin, info);
        sdks.AppAnalyticsEvent("ad_impression",
        [
            new("ad_platform", Sdk.StandIns.DesktopSdks.MediationPlatformName),
            new("ad_source", info.NetworkName),
            new("ad_unit_name", info.AdUnitId),
            new("ad_format", info.AdFormat),
            new("value", info.Revenue),
            new("currency", "USD"),
        ]);
    }
}

/// <summary>What the ad network's revenue plugin is handed with each paid impression.</summary>
public sealed record RevenuePluginRecord(string AttributionPlatform, string AttributionDeviceId);
