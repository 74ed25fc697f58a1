using Engine.Diagnostics;

namespace Game.Services.Sdk.StandIns;

/// <summary>
/// The desktop stand-ins of the phone's social, attribution and app-analytics SDKs: they start at once, keep
/// nothing they cannot honour and log what the game asks of them on the "sdk" channel.
/// </summary>
public sealed class DesktopSdks
{
    private const string Channel = "[sdk]";

    public bool SocialInitialised { get; private set; }
    public bool AttributionStarted { get; private set; }

    public void InitSocial(string appId)
    {
        SocialInitialised = true;
        EngineLog.Info($"{Channel} social SDK initialised for app {appId}; advertiser tracking on, app activated, no deferred app link");
    }

    public void InitAttribution(string userGroup)
    {
        AttributionStarted = true;
        EngineLog.Info($"{Channel} attribution started (user_group {userGroup})");
    }

    public void InitAppAnalytics() => EngineLog.Info($"{Channel} app analytics available");

    public void SocialPurchase(float value, string productId, string type) =>
        EngineLog.Info($"{Channel} social purchase {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} USD {productId} {type}");

    public void SocialAdImpression(float value) =>
        EngineLog.Info($"{Channel} social AdImpression {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} USD");

    public void AttributionAdRevenue(double revenue, string network, string adUnit, string placement) =>
        EngineLog.Info($"{Channel} attribution ad revenue {revenue.ToString(System.Globalization.CultureInfo.InvariantCulture)} USD {network} {adUnit} {placement}");

    public void AttributionPurchase(string eventToken, double price, string productId) =>
        EngineLog.Info($"{Channel} attribution purchase {eventToken} {price.ToString(System.Globalization.CultureInfo.InvariantCulture)} USD {productId}");
}

/// <summary>The consent SDK's stand-in: a desktop player is outside the consent regions, so consent is not required.</summary>
public sealed class DesktopConsent
{
    public const int NotRequired = 1;

    /// <summary>Answers the consent refresh on the next frame, as the SDK answers later; the completion runs either way.</summary>
    public void Refresh(Action<int> onStatus) => ToolPackage.Threading.MainThreadDispatcher.Enqueue(() => onStatus(NotRequired));
}
