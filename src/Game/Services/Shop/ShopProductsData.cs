using Game.Data;

namespace Game.Services.Shop;

/// <summary>
/// What the player bought in the shop and the popup-bundle level machine: which revive offer tier comes next and
/// how many levels were completed since the last popup-bundle purchase. Every change is written to the settings at once.
/// </summary>
public sealed class ShopProductsData
{
    private readonly SettingComponent? _settings;
    private readonly Dictionary<string, int> _purchasedSkus;
    private int _curPopupBundleLevel;
    private int _curBundleContinuousLevel;

    public ShopProductsData(SettingComponent? settings)
    {
        _settings = settings;
        _purchasedSkus = settings == null ? new Dictionary<string, int>() : SavedKeys.ShopPurchasedProducts.Read(settings) ?? new Dictionary<string, int>();
        _curPopupBundleLevel = settings == null ? SavedKeys.CurPopupBundleLevel.Default : SavedKeys.CurPopupBundleLevel.Read(settings);
        _curBundleContinuousLevel = settings == null ? 0 : SavedKeys.CurBundleContinuousLevel.Read(settings);
    }

    private static ShopConfig Shop => ShopCatalogue.Shop;

    public string? noAdSku => Shop.no_ad_sku;

    public IReadOnlyDictionary<string, int> PurchasedSkus => _purchasedSkus;

    /// <summary>The player owns the no-ads product.</summary>
    public bool IsNoAdVip => noAdSku is { Length: > 0 } sku && _purchasedSkus.ContainsKey(sku);

    public int GetPurchasedCount(string sku) => _purchasedSkus.GetValueOrDefault(sku);

    public void AddPurchasedSku(string sku)
    {
        _purchasedSkus[sku] = _purchasedSkus.GetValueOrDefault(sku) + 1;
        if (_settings != null) SavedKeys.ShopPurchasedProducts.Write(_settings, new Dictionary<string, int>(_purchasedSkus));
    }

    /// <summary>The pack is in the catalogue and its purchase limit (0 or less: none) is not reached.</summary>
    public bool CanPurchasedPack(string? sku)
    {
        var pack = Shop.packs_iap_list?.FirstOrDefault(p => p != null && p.sku == sku);
        if (pack == null || sku == null) return false;
        if (pack.purchaseTimes <= 0) return true;
        return _purchasedSkus.GetValueOrDefault(sku) < pack.purchaseTimes;
    }

    public int CurPopupBundleLevel
    {
        get => _curPopupBundleLevel;
        set
        {
            _curPopupBundleLevel = value;
            if (_settings != null) SavedKeys.CurPopupBundleLevel.Write(_settings, value);
        }
    }

    public int CurBundleContinuousLevel
    {
        get => _curBundleContinuousLevel;
        set
        {
            _curBundleContinuousLevel = value;
            if (_settings != null) SavedKeys.CurBundleContinuousLevel.Write(_settings, value);
        }
    }

    public void AddPopupBundleLevel() => MovePopupBundleLevel(+1);

    public void ReducePopupBundleLevel() => MovePopupBundleLevel(-1);

    private void MovePopupBundleLevel(int step)
    {
        var tiers = Shop.revive_bundle_list?.Count ?? 0;
        var level = _curPopupBundleLevel + step;
        // Limited to 1..n; an empty list leaves 0.
        CurPopupBundleLevel = level < 1 ? Math.Min(1, tiers) : Math.Min(level, tiers);
        CurBundleContinuousLevel = 0;
    }

    /// <summary>Counts completed levels; every popup_continuous_level of them without a popup-bundle purchase lowers the offer tier.</summary>
    public void AddCurBundleContinuousLevel(int count)
    {
        CurBundleContinuousLevel = _curBundleContinuousLevel + count;
        if (_curBundleContinuousLevel >= Shop.popup_continuous_level) ReducePopupBundleLevel();
    }
}
