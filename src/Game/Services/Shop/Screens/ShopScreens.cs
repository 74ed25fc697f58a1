/*
 * Holds the shop's localization keys and the shared ways to open a screen and report page events.
 * Both reward methods go through Open and differ in the user data: coin rewards travel with an
 * icon number, other rewards as the plain list. They only pass rewards on for display and grant
 * nothing.
 */
namespace Game.Services.Shop.Screens;

/// <summary>Localization keys of the shop's own texts.</summary>
public static class ShopTexts
{
    public const string ShopTitleKey = "Shop_Title";
    public const string FreeKey = "Shop_Free";
    public const string RemoveAdsKey = "Shop_RemoveAds";
    public const string RemoveAdsDesKey = "Shop_RemoveAds_Des";
    public const string NoAdSuccessKey = "Shop_RemoveAds_Success";
    public const string ContinueKey = "Shop_Continue";
    public const string OkKey = "Shop_Ok";
    public const string FreeReviveKey = "Shop_FreeRevive";
    public const string OffKey = "Off";
    /// <summary>
    /// Holds a backslash and an n as two characters, which Localize turns into a line break when it
    /// resolves the text itself; {0} takes the percentage.
    /// </summary>
    public const string OffLabelKey = "{0}\\nOFF";
}

/// <summary>The screens the shop opens, by form id, each with the close-last flag.</summary>
public static class ShopScreens
{
    public const string FromShopPurchase = "shop_purchase";
    public const string FromShopVideo = "shop_video";
    public const string FromRemoveAdsView = "remove_ads_view";

    public static void Open(EnumUIForm form, string from, object? userData = null)
    {
        var ui = GameCenter.UI;
        // Reward callbacks come here after the grant, so without a UI only the screen is lost, not
        // the rewards.
        if (ui == null)
        {
            Log.Warning($"No UI component; screen {form} from '{from}' is not opened.");
            return;
        }
        UIExtension.OpenUIForm(ui, form, from, userData, dontClose: false, closeLast: true);
    }

    /// <summary>The reward screen for coins bought or won in the shop.</summary>
    public static void OpenCoinReward(List<Vector2Int> rewards, int iconId, string from)
        => Open(EnumUIForm.CommonRewardsView, from, new Game.UI.Popups.ShopCoinReward { rewards = rewards, iconId = iconId });

    public static void OpenRewards(List<Vector2Int> rewards, string from) => Open(EnumUIForm.CommonRewardsView, from, rewards);
}

/// <summary>The shop's page analytics, through the runtime's shop analytics.</summary>
public static class ShopAnalytics
{
    /// <summary>
    /// Looked up on each call, so a service registered later is used from then on; without a
    /// runtime or a registered service the tracker takes over.
    /// </summary>
    private static IShopAnalytics Sink => Engine.Scene.EngineRuntime.Current?.Services.TryGet<IShopAnalytics>() ?? TrackerShopAnalytics.Instance;

    public static void ShopPage(string action, string from) => Sink.ShopPage(action, from);

    public static void PackPage(string type, string from, string action, int stage) => Sink.PackPage(type, from, action, stage);
}
