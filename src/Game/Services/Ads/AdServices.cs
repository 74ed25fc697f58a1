using Engine.Diagnostics;
using Game.Analytics.Logger;
using Game.Analytics.Tracker;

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

    public void AdRevenuePaid(AdInfo info)
    {
        VLLoggerSDK.Instance.LogAdImpression(info.AdFormat, info.AdUnitId, info.NetworkName, info.NetworkPlacement, info.Revenue, "USD");
        // The social, attribution and app-analytics partners have no desktop counterpart; their record is this line.
        EngineLog.Info($"[sdk] ad_impression ad_platform=desktop ad_source={info.NetworkName} ad_unit_name={info.AdUnitId} ad_format={info.AdFormat} value={info.Revenue} currency=USD");
    }
}
