/*
 * Implements IVLLoggerSDK without storing or sending events: the setters keep values in fields
 * that the getters read back, and each logging call is formatted into one line and passed to
 * DebugLogger.UserDebug under a shared tag. No order of calls is needed, since a log call works
 * before InitializedSDK and nothing waits for Flush. The logging methods do not read the stored
 * ids, url or flags, so changing those does not alter the lines.
 */
namespace Game.Analytics.Logger;

/// <summary>
/// The stand-alone logger: keeps what it is told and writes each call as a diagnostics line. Tests and runs
/// without a data folder use it; the desktop game logs to <see cref="DesktopLoggerSdk"/>.
/// </summary>
public class VLLoggerSdkEditor : IVLLoggerSDK
{
    private const string Tag = "EventService";

    /// <summary>
    /// Starts empty, and its setter turns null into an empty string, so the getter never returns
    /// null; the other string fields keep the same rule.
    /// </summary>
    private string m_UserId = string.Empty;
    private string m_UserGroup = string.Empty;
    private string m_InstallTrackerDeviceId = string.Empty;
    private string m_AttributionDeviceId = string.Empty;
    private bool m_IsVerboseLogging;
    private string m_BaseUrlString = string.Empty;
    private bool m_IsDebugMode;
    private long m_UserRegisterTime;
    private string m_UserRegisterVersion = string.Empty;

    public bool IsDebugMode() => m_IsDebugMode;
    public string GetBaseUrlString() => m_BaseUrlString;
    public bool IsVerboseLogging() => m_IsVerboseLogging;
    public string GetUserId() => m_UserId;
    public string GetUserGroup() => m_UserGroup;
    public string GetInstallTrackerDeviceId() => m_InstallTrackerDeviceId;
    public string GetAttributionDeviceId() => m_AttributionDeviceId;
    public long GetUserRegisterTime() => m_UserRegisterTime;
    public string GetUserRegisterVersion() => m_UserRegisterVersion;
    /// <summary>
    /// Stays empty whatever SetIDFA is given, because that setter drops its argument.
    /// </summary>
    public string GetIDFA() => string.Empty;

    /// <summary>
    /// Independent of SetUserId: it returns an empty string until a subclass overrides it.
    /// </summary>
    public virtual string GetCustomerUserId() => string.Empty;
    public string GetObfuscatedAccountId() => string.Empty;
    public string GetObfuscatedProfileId() => string.Empty;

    public virtual void InitializedSDK() => DebugLogger.UserDebug(Tag, "initialized sdk.");
    public void SetAdMediation(string adMediation) { }
    public void SetVerboseLogging(bool isVerboseLogging) => m_IsVerboseLogging = isVerboseLogging;
    public void SetIsDebugMode(bool isDebugMode) => m_IsDebugMode = isDebugMode;
    public void SetBaseUrlString(string baseUrlString) => m_BaseUrlString = baseUrlString ?? string.Empty;
    public void SetUserId(string userId) => m_UserId = userId ?? string.Empty;
    public void SetUserGroup(string userGroup) => m_UserGroup = userGroup ?? string.Empty;
    public void SetInstallTrackerDeviceId(string installTrackerDeviceId) => m_InstallTrackerDeviceId = installTrackerDeviceId ?? string.Empty;
    public void SetAttributionDeviceId(string attributionDeviceId) => m_AttributionDeviceId = attributionDeviceId ?? string.Empty;
    public void SetIDFA(string idfa) { }
    public void SetUserRegisterTime(long userRegisterTime) => m_UserRegisterTime = userRegisterTime;
    public void SetUserRegisterVersion(string userRegisterVersion) => m_UserRegisterVersion = userRegisterVersion ?? string.Empty;

    /// <summary>
    /// A null list is allowed and goes to LoggerJsonWriter.ToJson as it is. The event name is
    /// joined in as plain text, without escaping.
    /// </summary>
    public virtual void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
        => DebugLogger.UserDebug(Tag, "log '" + eventName + "' with the parameters " + LoggerJsonWriter.ToJson(parameters));

    public virtual void LogPurchase(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
        => DebugLogger.UserDebug(Tag, "log purchase('" + eventName + "') with the parameters " + LoggerJsonWriter.ToJson(parameters));

    /// <summary>
    /// The doubled braces are string.Format escapes and print as single ones. The invariant culture
    /// keeps the revenue's decimal point on any machine, so 0.5 prints as 0.5 and never as 0,5.
    /// </summary>
    public virtual void LogAdImpression(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode = "USD")
        => DebugLogger.UserDebug(Tag, string.Format(CultureInfo.InvariantCulture,
            "log ad impression with the parameters : {{adFormat -> {0}, adUnitId -> {1}, platform -> {2}, placementId -> {3}, revenue -> {4}, currencyCode -> {5}}}",
            adFormat, adUnitId, platform, placementId, revenue, currencyCode));

    /// <summary>
    /// Not virtual, unlike LogAdImpression, so a subclass cannot override how clicks are written.
    /// </summary>
    public void LogAdClick(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode = "USD")
        => DebugLogger.UserDebug(Tag, string.Format(CultureInfo.InvariantCulture,
            "log ad click with the parameters : {{adFormat -> {0}, adUnitId -> {1}, platform -> {2}, placementId -> {3}, revenue -> {4}, currencyCode -> {5}}}",
            adFormat, adUnitId, platform, placementId, revenue, currencyCode));

    /// <summary>
    /// Only writes a line: earlier events already went to DebugLogger when they were logged.
    /// </summary>
    public virtual void Flush() => DebugLogger.UserDebug(Tag, "flush the cached events.");
}
