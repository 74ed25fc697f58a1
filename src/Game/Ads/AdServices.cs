using Engine.Diagnostics;

namespace Game.Ads;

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

/// <summary>Writes the advert reports to the log until the analytics and partner reports are registered.</summary>
public sealed class LoggedAdReporting : IAdReporting
{
    public static readonly LoggedAdReporting Instance = new();

    public void AdFlow(AdFlowRecord r) => EngineLog.Debug(
        $"[sdk] ad_flow {r.Action}/{r.Type} where='{r.Where}' result={r.Result} reason='{r.Reason}' replacement={r.IsReplacement} value={r.PerValue}");

    public void OnVideoAdShowed(double revenue) => EngineLog.Debug($"[sdk] video shown, revenue {revenue}");
    public void OnInterstitialAdShowed(double revenue) => EngineLog.Debug($"[sdk] interstitial shown, revenue {revenue}");

    public void AdRevenuePaid(AdInfo info) => EngineLog.Info(
        $"[sdk] ad revenue {info.Revenue} USD: {info.AdFormat} unit '{info.AdUnitId}' from '{info.NetworkName}'");
}

/// <summary>The advert rules of the remote configuration: lowest interstitial level and the two cool-downs in seconds.</summary>
public sealed record AdRules(int InterstitialUnlockLevel, int AdCd, int FirstInterstitialCd)
{
    public static readonly AdRules BuiltIn = new(6, 60, 60);
}

/// <summary>The advert part of the remote configuration; null rules mean the configuration has no advert section.</summary>
public interface IAdConfigSource
{
    AdRules? Rules { get; }
}

/// <summary>The built-in advert rules, in force until a remote configuration is registered.</summary>
public sealed class BuiltInAdConfig : IAdConfigSource
{
    public static readonly BuiltInAdConfig Instance = new();
    public AdRules? Rules => AdRules.BuiltIn;
}
