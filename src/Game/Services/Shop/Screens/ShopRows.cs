/*
 * Fills the shop's rows from catalogue data and starts what their buttons offer. ShopItemList
 * copies a row template and calls the row's Init, which finds the children by name through Pieces,
 * writes pictures, texts and prices, and subscribes the click handler. A click then goes to
 * PurchaseController, AdController or ShopScreens, and rewards are shown only from the callback of
 * the purchase or advert. The purchase handlers read the values kept by the latest Init, so Init
 * must run before a button is of use.
 */
using System.Text.RegularExpressions;
using Game.Services.Ads;
using ToolPackage.Localization;

namespace Game.Services.Shop.Screens;

/// <summary>Switches on the glow of one coin picture number (1 = the first child), every other one off.</summary>
public sealed class ShopItemPs : Component
{
    public void Init(int id)
    {
        var count = Transform.ChildCount;
        // Child indexes start at 0, so id 2 leaves only the child at index 1 on. An id of 0 or
        // above the child count matches nothing and turns every glow off.
        for (var i = 0; i < count; i++) Transform.GetChild(i).GameObject.SetActive(i == id - 1);
    }
}

/// <summary>Binds a piece's children by name; a piece without one is a broken template, reported by its path.</summary>
internal static class Pieces
{
    /// <summary>
    /// The path is relative to the owner, as in "Buy/Price". The exception ends the calling Init
    /// midway, so whatever that Init sets later stays unset.
    /// </summary>
    public static T Find<T>(Component owner, string path) where T : Component
        => owner.Transform.Find(path)?.GameObject.GetComponent<T>()
           ?? throw new Framework.FrameworkException($"Shop piece '{owner.GameObject.Name}' has no {typeof(T).Name} at '{path}'.");

    /// <summary>
    /// Null covers both a missing child and a child without the component, so callers use it for
    /// optional pieces such as "Ps".
    /// </summary>
    public static T? TryFind<T>(Component owner, string path) where T : Component => owner.Transform.Find(path)?.GameObject.GetComponent<T>();

    /// <summary>
    /// The result also becomes part of sprite names such as "Shop_Coin_3", so it must not vary with
    /// the device's culture.
    /// </summary>
    public static string Count(int count) => count.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets the label by localization key: through its localized-text component when it has one, else from the dictionary now.</summary>
    public static void Localize(this Label label, string key, params string[] args)
    {
        // The else branch resolves the text once, so it stays until Localize runs again, and it
        // turns a backslash followed by n into a real line break.
        if (label.GameObject.GetComponents<ILocalizedText>().Count > 0) label.SetLocalText(key, args.Length == 0 ? null : args);
        else label.Text = LocalizedTextResolver.Resolve(label.Runtime, TextExtension.EscapeLineBreaks(key), args.Length == 0 ? null : args)
            .Replace("\\n", "\n", StringComparison.Ordinal);
    }
}

/// <summary>A coin product row, or the free-coins row that pays with a rewarded video.</summary>
public sealed class ShopItem : Component
{
    public const string VideoPlace = "shop_coin";

    private bool _isAd;
    private int _iconId;
    private int _coinCount;
    private string _sku = string.Empty;
    private string _from = string.Empty;
    private Button? _purchaseBtn;
    private Button? _freeAdBtn;

    public bool IsAd => _isAd;
    public string Sku => _sku;
    public Button? PurchaseButton => _purchaseBtn;
    public Button? FreeButton => _freeAdBtn;

    public void Init(bool isAd, int iconId, int coinsCount, string from, string sku)
    {
        (_isAd, _iconId, _coinCount, _from, _sku) = (isAd, iconId, coinsCount, from ?? string.Empty, sku ?? string.Empty);
        Pieces.Find<Image>(this, "Icon").Sprite = ShopTemplates.GetSprite(ShopController.ShopSpriteFolder, "Shop_Coin_" + Pieces.Count(iconId));
        Pieces.TryFind<ShopItemPs>(this, "Ps")?.Init(iconId);
        Pieces.Find<Label>(this, "Coins").Text = Pieces.Count(coinsCount);
        // Both buttons must exist in the template although only one is shown, because Find throws
        // for a missing one.
        _purchaseBtn = Pieces.Find<Button>(this, "Buy");
        _freeAdBtn = Pieces.Find<Button>(this, "Free");
        _purchaseBtn.GameObject.SetActive(!isAd);
        _freeAdBtn.GameObject.SetActive(isAd);
        if (!isAd) Pieces.Find<Label>(this, "Buy/Price").Text = ShopCatalogue.PriceText(sku);
        else Pieces.Find<Label>(this, "Free/Text").Localize(ShopTexts.FreeKey);
        // Removing a handler that is not subscribed does nothing, so a repeated Init on the same
        // row still leaves one subscription. Without this, one click could start two purchases.
        _purchaseBtn.Clicked -= OnPurchase;
        _freeAdBtn.Clicked -= OnFree;
        _purchaseBtn.Clicked += OnPurchase;
        _freeAdBtn.Clicked += OnFree;
    }

    private void OnPurchase()
    {
        ShopAnalytics.ShopPage(_sku, _from);
        // Copied to a local so the callback shows the icon of the product that was clicked, even
        // if Init gives the row other values meanwhile.
        var icon = _iconId;
        // ShopController pays the rewards before it builds the grant, so the callback only
        // displays them; granting here would pay twice.
        PurchaseController.Instance.Purchase(_sku, _from, grant => ShopScreens.OpenCoinReward(grant.Rewards, icon, ShopScreens.FromShopPurchase),
            PurchaseController.ShowPurchaseFailedTip);
    }

    private void OnFree()
    {
        var coins = _coinCount;
        var icon = _iconId;
        // The coins are paid inside the callback, so a click alone grants nothing. GrantCoins adds
        // them and returns the same list that the reward screen shows.
        AdController.Instance.TryToShowAd(TypeOfAd.Video, VideoPlace,
            () => ShopScreens.OpenCoinReward(ShopController.GrantCoins(coins), icon, ShopScreens.FromShopVideo));
    }
}

/// <summary>The tool counts of a pack and, on the life panel, its unlimited-life time.</summary>
public sealed class ShopToolsContentItem : Component
{
    /// <param name="shown">The kinds the pack grants: a tool picture (named after its kind) of any other kind is hidden.</param>
    public void Init(int count, int unlimitedLife, IReadOnlyCollection<Gameplay.EnumTool> shown)
    {
        var text = "x" + Pieces.Count(count);
        var tools = Transform.Find("Tools");
        if (tools != null)
            for (var i = 0; i < tools.ChildCount; i++)
            {
                var picture = tools.GetChild(i);
                // The child's name must equal the enum member's name exactly; renaming either one
                // hides the picture.
                picture.GameObject.SetActive(shown.Any(kind => kind.ToString() == picture.GameObject.Name));
                if (picture.Find("Count")?.GameObject.GetComponent<Label>() is { } label) label.Text = text;
            }
        // With 0 minutes the time label keeps its text, and a panel without "Life/Time" is
        // accepted.
        if (unlimitedLife > 0 && Pieces.TryFind<Label>(this, "Life/Time") is { } life) life.Text = LifeTimeText(unlimitedLife);
    }

    /// <summary>Minutes as "45m", "2h" or "1h 30m".</summary>
    public static string LifeTimeText(int minutes)
    {
        if (minutes < 60) return Pieces.Count(minutes) + "m";
        // Integer division gives the whole hours and the remainder the minutes: 150 gives 2 and
        // 30, so "2h 30m".
        var text = Pieces.Count(minutes / 60) + "h";
        return minutes % 60 == 0 ? text : text + " " + Pieces.Count(minutes % 60) + "m";
    }
}

/// <summary>A pack row: background and corner label, title, coins, the tool panels and its price.</summary>
public sealed partial class ShopPackItem : Component
{
    /// <summary>
    /// Null until Init, and Sku is null with it. ShopItemList reads Sku after a purchase to decide
    /// whether the row stays.
    /// </summary>
    private ShopPackProductInfo? _info;
    private string _from = string.Empty;

    public string? Sku => _info?.sku;

    [GeneratedRegex("[0-9]+%OFF")]
    private static partial Regex OffLabel();

    [GeneratedRegex("[0-9]+%")]
    private static partial Regex Percent();

    public void Init(ShopPackProductInfo info, string from)
    {
        _info = info;
        _from = from ?? string.Empty;
        // A background number of 0 reads as 1; the catalogue's record is left as it is.
        var bgId = info.bgId == 0 ? 1 : info.bgId;
        var bg = Pieces.Count(bgId);
        Pieces.Find<Image>(this, "Bg").Sprite = ShopTemplates.GetSprite(ShopController.ShopSpriteFolder, "Shop_List_" + bg);
        var labelObj = Transform.Find("Label")!.GameObject;
        // Hidden first, so a pack without a usable label shows no corner, even when the row showed
        // one before.
        labelObj.SetActive(false);
        // Every label of the built-in catalogue has a number other than 0, and its "50%" and "OFF" stand on two lines.
        if (info.labelId >= 1 && !string.IsNullOrEmpty(info.label))
        {
            labelObj.SetActive(true);
            // Removing whitespace joins a label written on two lines into "50%OFF", which OffLabel
            // matches. Percent then takes "50%" as the argument, so one localization key serves
            // every percentage; other labels are used as keys themselves.
            var flat = Regex.Replace(info.label, "\\s+", string.Empty);
            var label = Pieces.Find<Label>(this, "Label/Text");
            if (OffLabel().IsMatch(flat)) label.Localize(ShopTexts.OffLabelKey, Percent().Match(flat).Value);
            else label.Localize(info.label);
        }
        var title = Pieces.Find<Label>(this, "Title");
        title.Localize(info.name ?? string.Empty);
        // Uses the adjusted number, so a catalogue value of 0 gets the tinted title of background
        // 1.
        title.Color = bgId is 1 or 2 ? Engine.Color.Parse("#FFF4C2") : Engine.Color.White;
        Pieces.Find<Image>(this, "Coin/Icon").Sprite = ShopTemplates.GetSprite(ShopController.ShopSpriteFolder, "Shop_Pack_Coin_" + Pieces.Count(info.iconId));
        Pieces.TryFind<ShopItemPs>(this, "Coin/Ps")?.Init(info.iconId);
        Pieces.Find<Label>(this, "Coin/Count").Text = Pieces.Count(info.coinsCount);
        Pieces.Find<Label>(this, "Buy/Price").Text = ShopCatalogue.PriceText(info.sku);
        var inTools = Pieces.Find<ShopToolsContentItem>(this, "InTools");
        var outTools = Pieces.Find<ShopToolsContentItem>(this, "OutTools");
        var outWithLife = Pieces.Find<ShopToolsContentItem>(this, "OutToolsWithLife");
        foreach (var panel in new Component[] { inTools, outTools, outWithLife })
            if (panel.GameObject.GetComponent<Image>() is { } panelBg) panelBg.Sprite = ShopTemplates.GetSprite(ShopController.ShopSpriteFolder, "Shop_List_PackBg_" + bg);
        // GrantPack takes its tool kinds from the same call, which keeps the pictures shown in
        // step with the tools granted.
        ShopRewards.PackTools(out var outKinds, out var inKinds);
        inTools.Init(info.inToolsCount, 0, inKinds);
        // Only one of the two outer panels is filled and shown: 90 minutes of life selects
        // OutToolsWithLife with "1h 30m", while 0 selects OutTools.
        var withLife = info.unlimitedLife > 0;
        (withLife ? outWithLife : outTools).Init(info.outToolsCount, withLife ? info.unlimitedLife : 0, outKinds);
        outWithLife.GameObject.SetActive(withLife);
        outTools.GameObject.SetActive(!withLife);
        var buy = Pieces.Find<Button>(this, "Buy");
        buy.Clicked -= OnPurchase;
        buy.Clicked += OnPurchase;
    }

    private void OnPurchase()
    {
        // A click before Init, or on a pack with a null or empty SKU, ends here without analytics
        // or a purchase.
        if (_info?.sku is not { Length: > 0 } sku) return;
        ShopAnalytics.ShopPage(sku, _from);
        PurchaseController.Instance.Purchase(sku, _from, grant => ShopScreens.OpenRewards(grant.Rewards, ShopScreens.FromShopPurchase),
            PurchaseController.ShowPurchaseFailedTip);
    }
}

/// <summary>The no-ads row: its price and a button that opens the no-ads popup.</summary>
public sealed class ShopNoAdItem : Component
{
    private string _from = string.Empty;

    public void Init(string? sku, string from)
    {
        _from = from ?? string.Empty;
        // A null SKU, or one without a price-list row, shows "$ 0".
        Pieces.Find<Label>(this, "Buy/Price").Text = ShopCatalogue.PriceText(sku);
        Pieces.Find<Label>(this, "Title").Localize(ShopTexts.RemoveAdsKey);
        var buy = Pieces.Find<Button>(this, "Buy");
        buy.Clicked -= OnClick;
        buy.Clicked += OnClick;
    }

    /// <summary>
    /// The click buys nothing itself; it only opens the popup.
    /// </summary>
    private void OnClick() => ShopScreens.Open(EnumUIForm.NoAdView, "shop");
}
