using Game.Services.Ads;

namespace Game.Services.Shop.Screens;

/// <summary>
/// The rows of the shop, shared by the shop popup and the home shop page: packs that may still be bought, the
/// no-ads row once an interstitial has been seen, the free-coins row and the coin products, top to bottom.
/// </summary>
public sealed class ShopItemList
{
    public const string ItemTemplate = "ShopItem";
    public const string PackItemTemplate = "ShopPackItem";
    public const string NoAdItemTemplate = "ShopNoAdItem";

    private readonly Transform _content;
    private readonly List<ShopPackItem> _packItems = new();
    private ShopNoAdItem? _noAdItem;

    public ShopItemList(Transform content) => _content = content;

    public Transform Content => _content;
    public IReadOnlyList<ShopPackItem> PackItems => _packItems;
    public ShopNoAdItem? NoAdItem => _noAdItem.IsAlive() ? _noAdItem : null;

    private static bool ShowsNoAdRow => !ShopController.Instance.IsNoAdVip && AdController.Instance.HasShowInterstitial;

    /// <summary>Builds every row for the source; the popup empties the list first, the home page builds once.</summary>
    public void InitItems(string from, bool clear)
    {
        if (clear)
            for (var i = _content.ChildCount - 1; i >= 0; i--)
            {
                Remove(_content.GetChild(i).GameObject);
            }
        _packItems.Clear();
        _noAdItem = null;
        var shop = ShopController.Instance;
        foreach (var pack in ShopCatalogue.Shop.packs_iap_list ?? new())
        {
            if (pack == null || !shop.Products.CanPurchasedPack(pack.sku)) continue;
            var row = ShopTemplates.Instantiate<ShopPackItem>(PackItemTemplate, _content);
            if (row == null) continue;
            row.Init(pack, from);
            _packItems.Add(row);
        }
        if (ShowsNoAdRow) CreateNoAdRow(from);
        if (ShopCatalogue.FreeShopCoin && ShopCatalogue.Shop.coins_ad_product is { } free)
            ShopTemplates.Instantiate<ShopItem>(ItemTemplate, _content)?.Init(true, free.iconId, free.coinsCount, from, string.Empty);
        foreach (var product in ShopCatalogue.Shop.coins_iap_list ?? new())
            if (product != null)
                ShopTemplates.Instantiate<ShopItem>(ItemTemplate, _content)?.Init(false, product.iconId, product.coinsCount, from, product.sku ?? string.Empty);
    }

    private void CreateNoAdRow(string from)
    {
        _noAdItem = ShopTemplates.Instantiate<ShopNoAdItem>(NoAdItemTemplate, _content);
        _noAdItem?.Init(ShopController.Instance.Products.noAdSku, from);
    }

    /// <summary>On every opening: the no-ads row appears right after the last pack row once it may, and goes once the product is owned.</summary>
    public void CheckNoAdItem(string from)
    {
        if (ShowsNoAdRow && NoAdItem == null)
        {
            CreateNoAdRow(from);
            _noAdItem?.Transform.SetSiblingIndex(_packItems.Count);
        }
        else if (ShopController.Instance.IsNoAdVip && NoAdItem != null) DestroyNoAdRow();
    }

    /// <summary>A pack or the no-ads product was bought: rows that may no longer be bought go at once.</summary>
    public void OnPurchaseProductSuccess(object? sender, GameEventArgs e)
    {
        if (ShopController.Instance.IsNoAdVip && NoAdItem != null) DestroyNoAdRow();
        for (var i = _packItems.Count - 1; i >= 0; i--)
        {
            var row = _packItems[i];
            if (ShopController.Instance.Products.CanPurchasedPack(row.Sku)) continue;
            _packItems.RemoveAt(i);
            Remove(row.GameObject);
        }
    }

    public static int EventId => PurchasePackProductSuccessEventArgs.EventId;

    private void DestroyNoAdRow()
    {
        Remove(_noAdItem!.GameObject);
        _noAdItem = null;
    }

    // Taken out of the list at once so the layout and the row order no longer count it.
    private static void Remove(GameObject row)
    {
        row.SetActive(false);
        row.Transform.SetParent(null, worldPositionStays: false);
        EngineObject.Destroy(row);
    }
}
