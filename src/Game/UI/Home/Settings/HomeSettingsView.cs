using Engine.Platform;
using ToolPackage.Localization;

namespace Game.UI.Home.Settings;

/// <summary>
/// The home settings popup (form 1004): the three switches, restore purchases, language, privacy and a contact
/// mail. The mail goes through the platform's safe opener, which opens nothing but mail and web addresses.
/// </summary>
public sealed class HomeSettingsView : GuiFormPopUp
{
    public const string FeedbackAddress = "support@holefeast.example";
    public const string RestoreFailedKey = "Settings_RestoreFailed";
    public const string RestoreSuccessKey = "Settings_RestoreSuccess";
    public const string ContactAddressKey = "Settings_ContactAddress";
    public const string PrivacyInfoKey = "Settings_PrivacyInfo";
    public const long AddressToastSeconds = 3;

    private Button? _btnClose, _btnRestorePurchase, _btnLanguage, _btnPrivacy, _btnContact;

    protected override void OnInit(object? userData)
    {
        _btnClose = Bind<Button>("Container/Close");
        _btnRestorePurchase = TryBind<Button>("Container/Restore");
        _btnLanguage = Bind<Button>("Container/Language");
        _btnPrivacy = TryBind<Button>("Container/Privacy");
        _btnContact = TryBind<Button>("Container/Contact");
        base.OnInit(userData);
    }

    protected override void AddButtonListener()
    {
        _btnClose!.Clicked += () =>
        {
            Report("close");
            Close();
        };
        _btnLanguage!.Clicked += () =>
        {
            Click();
            if (GameCenter.UI != null) UIExtension.OpenUIForm(GameCenter.UI, EnumUIForm.SettingLocalizationView, "settings", null, closeLast: true);
        };
        if (_btnRestorePurchase != null) _btnRestorePurchase.Clicked += OnRestore;
        if (_btnPrivacy != null) _btnPrivacy.Clicked += () =>
        {
            Report("privacy");
            Log.Info("Privacy options asked for: this desktop build collects no consent, there is no form to show.");
            ShowAddress(PrivacyInfoKey);
        };
        if (_btnContact != null) _btnContact.Clicked += () =>
        {
            Report("contact us");
            // Where no mail program opens, the player still learns where to write.
            if (!Feedback()) ShowAddress(ContactAddressKey);
        };
    }

    private void ShowAddress(string key)
        => TipController.ShowTip(AddressToastSeconds, string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedTextResolver.Lookup(Runtime, key), FeedbackAddress), TipType.Success);

    private static void Click() => GameCenter.Sound?.PlaySound(EnumSound.ButtonClick);

    private static void Report(string action) => BehaviorTrackerUtil.Instance.SettingsPage(action, "home_page");

    // The no-ads product is the one thing to restore. Owning it already is a success, not a failure: the player has
    // what a restore would give. The simulated store keeps no purchases elsewhere, so without it nothing comes back.
    private void OnRestore()
    {
        Click();
        Report("restore");
        var owned = Services.Shop.ShopController.Instance.IsNoAdVip;
        TipController.ShowTip(1, LocalizedTextResolver.Lookup(Runtime, owned ? RestoreSuccessKey : RestoreFailedKey), owned ? TipType.Success : TipType.Fail);
    }

    /// <summary>Opens the player's mail program with the feedback address, subject and device details.</summary>
    public bool Feedback()
    {
        var platform = Runtime.Services.TryGet<IPlatform>();
        var product = "Hole Feast";
        var version = platform?.ApplicationVersion ?? string.Empty;
        var url = "mailto:" + FeedbackAddress + "?subject=" + Uri.EscapeDataString("Feedback for " + product + version) + "&body=" + EmailBody();
        if (platform?.OpenUrl(url) == true) return true;
        Log.Warning("The feedback mail could not be opened.");
        return false;
    }

    public string EmailBody()
    {
        var platform = Runtime.Services.TryGet<IPlatform>();
        var userId = SignedInUserId();
        var body = new StringBuilder("Please write your own message here.\n\n\n\n\nUser ID: ");
        body.Append(string.IsNullOrEmpty(userId) ? "Anonymous" : userId);
        body.Append("\nOs version: ").Append(platform?.OperatingSystem ?? string.Empty);
        body.Append("\nDevice Model: ").Append(platform?.DeviceModel ?? string.Empty);
        body.Append("\nDevice Resolution: ").Append(platform?.ScreenWidth ?? 0).Append('*').Append(platform?.ScreenHeight ?? 0);
        body.Append("\nAppVersion: ").Append(platform?.ApplicationVersion ?? string.Empty);
        return Uri.EscapeDataString(body.ToString());
    }

    private static string? SignedInUserId() => UserInfoCache.Instance.UserInfo.user_id;
}
