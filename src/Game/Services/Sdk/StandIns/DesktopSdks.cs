namespace Game.Services.Sdk.StandIns;

/// <summary>
/// The desktop stand-ins of the phone's social, attribution and app-analytics SDKs: they start at once, keep
/// nothing they cannot honour and log what the game asks of them on the "sdk" channel.
/// </summary>
public sealed class DesktopSdks
{
    private const string Channel = "[sdk]";

    /// <summary>The names the advert revenue reports carry for the mediation and the attribution platform.</summary>
    public const string MediationPlatformName = "desktop_mediation";
    public const string AttributionPlatformName = "desktop_attribution";

    private string? m_AttributionDeviceId;

    public bool SocialInitialised { get; private set; }
    public bool AttributionStarted { get; private set; }

    public const string AttributionDeviceIdKey = "attribution_device_id";

    /// <summary>The attribution SDK's device id: a random id made once per install and kept in the preferences.</summary>
    public string AttributionDeviceId => m_AttributionDeviceId ??= ReadOrMakeDeviceId();

    private static string ReadOrMakeDeviceId()
    {
        var runtime = Engine.Scene.EngineRuntime.Current;
        var store = runtime == null ? null : FrameworkRuntime.PreferencesSettingHelper.StoreOf(runtime);
        var id = store?.GetString(AttributionDeviceIdKey, "") ?? "";
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        if (store == null) return id;
        store.SetString(AttributionDeviceIdKey, id);
        store.Save();
        return id;
    }

    public void InitSocial(string appId)
    {
        SocialInitialised = true;
        Log.Info($"{Channel} social SDK initialised for app {appId}; advertiser tracking on, app activated, no deferred app link");
    }

    public void InitAttribution(string userGroup)
    {
        AttributionStarted = true;
        Log.Info($"{Channel} attribution started (user_group {userGroup})");
    }

    public void InitAppAnalytics() => Log.Info($"{Channel} app analytics available");

    public void SocialPurchase(float value, string productId, string type) =>
        Log.Info($"{Channel} social purchase {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} USD {productId} {type}");

    public void SocialAdImpression(float value) =>
        Log.Info($"{Channel} social AdImpression {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} USD");

    public void AttributionAdRevenue(double revenue, string network, string adUnit, string placement) =>
        Log.Info($"{Channel} attribution ad revenue {revenue.ToString(System.Globalization.CultureInfo.InvariantCulture)} USD {network} {adUnit} {placement}");

    public void RevenuePlugin(Ads.RevenuePluginRecord record, Ads.AdInfo info) =>
        Log.Info($"{Channel} revenue plugin {record.AttributionPlatform} {info.NetworkName} {info.AdUnitId} {Money(info.Revenue)} USD");

    /// <summary>An app-analytics event with its parameters in order.</summary>
    public void AppAnalyticsEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Log.Info($"{Channel} app analytics {name} " + string.Join(' ', parameters.Select(p => p.Key + "=" + (p.Value is double d ? Money(d) : p.Value))));

    private static string Money(double value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void AttributionPurchase(string eventToken, double price, string productId) =>
        Log.Info($"{Channel} attribution purchase {eventToken} {price.ToString(System.Globalization.CultureInfo.InvariantCulture)} USD {productId}");
}

/// <summary>The consent SDK's stand-in: a desktop player is outside the consent regions, so consent is not required.</summary>
public sealed class DesktopConsent
{
    public const int NotRequired = 1;

    /// <summary>Answers the consent refresh on the next frame, as the SDK answers later; the completion runs either way.</summary>
    public void Refresh(Action<int> onStatus) => ToolPackage.Threading.MainThreadDispatcher.Enqueue(() => onStatus(NotRequired));
}
