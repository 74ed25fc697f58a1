/*
 * Keeps one facade per runtime scope and forwards its calls to the IVLLoggerSDK installed at that
 * moment. Instance and Use both reach the scope's Holder under its lock, so either may come first
 * and both return the same facade. Settings are handed straight on and only the verbose flag is
 * also kept here, so a value set before Use goes to the implementation of that time.
 */
using Framework;

namespace Game.Analytics.Logger;

/// <summary>
/// The one logger facade every caller uses. One per runtime (each test has its own), created on first use with
/// the stand-alone stub until the composition root installs the desktop logger with <see cref="Use"/>.
/// </summary>
public sealed class VLLoggerSDK
{
    public const string VERSION = "7.0";

    private sealed class Holder
    {
        public readonly object Lock = new();
        public VLLoggerSDK? Instance;
    }

    private IVLLoggerSDK m_LoggerSDK;
    private bool m_isVerboseLogging;

    private VLLoggerSDK(IVLLoggerSDK logger) => m_LoggerSDK = logger;

    public static VLLoggerSDK Instance
    {
        get
        {
            var holder = RuntimeScoped<Holder>.Shared;
            // The check and the creation share the lock, so two threads arriving first cannot each
            // build a facade.
            lock (holder.Lock) return holder.Instance ??= new VLLoggerSDK(new VLLoggerSdkEditor());
        }
    }

    /// <summary>Installs the logger implementation of this run; done once by the composition root before start-up.</summary>
    public static VLLoggerSDK Use(IVLLoggerSDK logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        var holder = RuntimeScoped<Holder>.Shared;
        lock (holder.Lock)
        {
            // An existing facade is kept and only its implementation is swapped, so references
            // taken earlier through Instance reach the new logger with their next call. For
            // example, a DebugLogger call before installation creates the facade with the stub,
            // and Use then repoints that same object.
            if (holder.Instance == null) holder.Instance = new VLLoggerSDK(logger);
            else holder.Instance.m_LoggerSDK = logger;
            return holder.Instance;
        }
    }

    public IVLLoggerSDK Implementation => m_LoggerSDK;

    public void InitializeSDK() => m_LoggerSDK.InitializedSDK();
    /// <summary>
    /// ToString gives the member's name, so max arrives as "max"; a number with no member would
    /// arrive as its digits.
    /// </summary>
    public void SetAdMediation(LoggerMediationProvider mediationProvider) => m_LoggerSDK.SetAdMediation(mediationProvider.ToString());
    public void SetUserId(string userId) => m_LoggerSDK.SetUserId(userId);
    public void SetUserGroup(string userGroup) => m_LoggerSDK.SetUserGroup(userGroup);
    public void SetInstallTrackerDeviceId(string installTrackerDeviceId) => m_LoggerSDK.SetInstallTrackerDeviceId(installTrackerDeviceId);
    public void SetAttributionDeviceId(string attributionDeviceId) => m_LoggerSDK.SetAttributionDeviceId(attributionDeviceId);
    public void SetBaseUrlString(string baseUrlString) => m_LoggerSDK.SetBaseUrlString(baseUrlString);

    public void SetVerboseLogging(bool isVerboseLogging)
    {
        // Stored before the call below, so DebugLogger lines written during that call already
        // follow the new setting.
        m_isVerboseLogging = isVerboseLogging;
        m_LoggerSDK.SetVerboseLogging(isVerboseLogging);
    }

    public void SetIsDebugMode(bool isDebugMode) => m_LoggerSDK.SetIsDebugMode(isDebugMode);
    public void SetIDFA(string idfa) => m_LoggerSDK.SetIDFA(idfa);
    public void SetUserRegisterTime(long userRegisterTime) => m_LoggerSDK.SetUserRegisterTime(userRegisterTime);
    public void SetUserRegisterVersion(string userRegisterVersion) => m_LoggerSDK.SetUserRegisterVersion(userRegisterVersion);
    public string GetCustomerUserId() => m_LoggerSDK.GetCustomerUserId();
    public string GetObfuscatedAccountId() => m_LoggerSDK.GetObfuscatedAccountId();
    public string GetObfuscatedProfileId() => m_LoggerSDK.GetObfuscatedProfileId();
    public void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? parameters) => m_LoggerSDK.LogEvent(eventName, parameters);

    /// <summary>A purchase: the record as JSON text, the engine's and the store library's versions, and the build environment.</summary>
    public void LogPurchase(string eventName, string storeLibraryVersion, object? purchaseEventArgs)
    {
        // The record is serialised before the logger is called, so one the serialiser rejects
        // throws and no event is logged. It travels as a text value: the desktop logger escapes it
        // again, and {"a":1} is written as "{\"a\":1}". A null record becomes "{}".
        var map = new List<KeyValuePair<string, object?>>
        {
            new("purchase_event_args", purchaseEventArgs == null ? "{}" : System.Text.Json.JsonSerializer.Serialize(purchaseEventArgs, purchaseEventArgs.GetType())),
            new("engine_version", typeof(Engine.Scene.EngineRuntime).Assembly.GetName().Version?.ToString() ?? string.Empty),
            new("engine_purchasing_version", storeLibraryVersion),
            new("dev_env", "engine"),
        };
        m_LoggerSDK.LogPurchase(eventName, map);
    }

    public void LogAdImpression(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode = "USD")
        => m_LoggerSDK.LogAdImpression(adFormat, adUnitId, platform, placementId, revenue, currencyCode);

    public void LogAdClick(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode = "USD")
        => m_LoggerSDK.LogAdClick(adFormat, adUnitId, platform, placementId, revenue, currencyCode);

    /// <summary>
    /// With the desktop logger this writes the queued lines on the calling thread, so the caller
    /// waits for the disk.
    /// </summary>
    public void Flush() => m_LoggerSDK.Flush();

    /// <summary>
    /// Answers from the facade's own flag, which is false until SetVerboseLogging turns it on, so
    /// DebugLogger starts out silent.
    /// </summary>
    public bool IsVerboseLogging() => m_isVerboseLogging;
}
