namespace Game.Analytics.Logger;

/// <summary>
/// The event-logging client the game talks to: configuration setters, the per-install customer id, and events as
/// a name plus one parameter map (serialised to JSON text before the call returns, so callers may reuse the map).
/// </summary>
public interface IVLLoggerSDK
{
    string GetCustomerUserId();
    string GetObfuscatedAccountId();
    string GetObfuscatedProfileId();
    void InitializedSDK();
    void SetAdMediation(string adMediation);
    void SetVerboseLogging(bool isVerboseLogging);
    void SetIsDebugMode(bool isDebugMode);
    void SetBaseUrlString(string baseUrlString);
    void SetUserId(string userId);
    void SetUserGroup(string userGroup);
    void SetInstallTrackerDeviceId(string installTrackerDeviceId);
    void SetAttributionDeviceId(string attributionDeviceId);
    void SetIDFA(string idfa);
    void SetUserRegisterTime(long userRegisterTime);
    void SetUserRegisterVersion(string userRegisterVersion);
    void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? parameters);
    void LogPurchase(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? parameters);
    void LogAdImpression(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode = "USD");
    void LogAdClick(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode = "USD");
    void Flush();
}

/// <summary>The ad mediation platforms the logger knows; the game uses <see cref="max"/>.</summary>
public enum LoggerMediationProvider
{
#pragma warning disable IDE1006 // the member's name is the text sent to the logger
    max = 0,
    levelplay = 1,
    admob = 2,
    custom = 3,
#pragma warning restore IDE1006
}

/// <summary>The ad format texts of the logger (the game passes the mediation SDK's own texts instead).</summary>
public static class VLLoggerAdFormat
{
    public const string Rewarded = "rewarded";
    public const string Interstitial = "interstitial";
    public const string Banner = "banner";
    public const string Native = "native";
    public const string UnKnown = "unknown";
}
