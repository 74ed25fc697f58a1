namespace Game.Services.Sdk;

/// <summary>Advert and purchase revenue handed to the social and attribution SDKs.</summary>
public static partial class SdkHelper
{
    /// <summary>The attribution SDK's purchase event token (six lower-case letters and digits).</summary>
    public const string AttributionPurchaseToken = "hfp8x2";

    /// <summary>The social SDK's standard purchase event; only once it reports itself initialised.</summary>
    public static void LogSocialPurchase(double price, string productId, string type)
    {
        if (Sdks.SocialInitialised) Sdks.SocialPurchase((float)price, productId, type);
    }

    public static void LogSocialAdImpression(double price) => Sdks.SocialAdImpression((float)price);

    /// <summary>One paid advert impression, as the ad mediation reports it.</summary>
    public static void LogAttributionAdRevenue(Ads.AdInfo adInfo) =>
        Sdks.AttributionAdRevenue(adInfo.Revenue, adInfo.NetworkName, adInfo.AdUnitId, adInfo.NetworkPlacement);

    public static void LogAttributionPurchase(double price, string productId) => Sdks.AttributionPurchase(AttributionPurchaseToken, price, productId);
}
