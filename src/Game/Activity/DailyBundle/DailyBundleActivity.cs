using Game.Activity.Events;
using Game.Activity.Server;
using Game.Services.Shop;

namespace Game.Activity.DailyBundle;

/// <summary>The bought flag of the daily bundle: one key for every daily bundle event, cleared when a new one opens.</summary>
public sealed class DailyBundleActivityData
{
    public const string Key = "DailyBundleActivityData";

    public sealed class DailyBundleActivityDataModel
    {
        public bool hasPurchasedDailyBundle;
    }

    private DailyBundleActivityDataModel _dailyBundleData;

    public DailyBundleActivityData() => _dailyBundleData = ActivitySettings.Read<DailyBundleActivityDataModel>(Key) ?? new DailyBundleActivityDataModel();

    public bool HasPurchasedDailyBundle => _dailyBundleData.hasPurchasedDailyBundle;

    public void PurchaseDailyBundleSuccess()
    {
        _dailyBundleData.hasPurchasedDailyBundle = true;
        Save();
    }

    public void ClearLastData()
    {
        _dailyBundleData = new DailyBundleActivityDataModel();
        Save();
    }

    public void Save() => GameCenter.Setting?.SetObject(Key, _dailyBundleData);
}

/// <summary>
/// The daily bundle: a live event offering one store purchase of coins, unlimited-life minutes and optionally the
/// same minutes of three timed boosters. It closes once bought or once its time is over, as soon as no offer screen
/// of it is open. Each event can be bought once.
/// </summary>
public sealed class DailyBundleActivity : SingleActivityBase
{
    public const string From = "daily_bundle";

    private readonly DailyBundleActivityData dailyBundleData = new();
    private DailyBundleConfig? _dailyBundleEventInfo;
    private bool m_Buying;

    public DailyBundleActivity(TypeOfActivity type) : base(type) { }

    public DailyBundleActivityData Data => dailyBundleData;

    /// <summary>The store is being asked.</summary>
    public bool IsBuying => m_Buying;
    public DailyBundleConfig? Config => _dailyBundleEventInfo;
    public int CoinsCount => _dailyBundleEventInfo?.coinsCount ?? 0;
    public int UnlimitedLife => _dailyBundleEventInfo?.unlimitedLife ?? 0;
    public int UnlimitedTool => _dailyBundleEventInfo?.unlimitedTool ?? 0;

    public override void CheckConfig()
    {
        base.CheckConfig();
        if (_dailyBundleEventInfo == null && !string.IsNullOrEmpty(UserBaseData.model.EventConfig))
            _dailyBundleEventInfo = ActivityHttpUtil.ReadConfig<DailyBundleConfig>(UserBaseData.model.EventConfig, "daily bundle's offer");
    }

    public override void ClearLastData()
    {
        base.ClearLastData();
        dailyBundleData.ClearLastData();
    }

    /// <summary>On the first launch of a day (not the first ever), when the configuration lets the offer pop up.</summary>
    public bool CanAutoPopupDailyBundleView()
        => RemoteConfigCache.Instance.RemoteConfig.game_config.auto_popup_dailyBundle_switch
           && !BehaviorTrackerUtil.Instance.IsLifeFirstLaunch
           && GameCenter.UserGameData?.Daily.IsDailyFirstLaunch == true;

    /// <summary>The store's price text of the offer, or none when there is no offer or the store does not know it.</summary>
    public string? GetDailyBundlePrice()
    {
        var sku = _dailyBundleEventInfo?.sku;
        if (string.IsNullOrEmpty(sku) || ShopCatalogue.GetIapInfo(sku).sku == null) return null;
        return ShopCatalogue.PriceText(sku);
    }

    public string GetDailyBundleSku() => _dailyBundleEventInfo?.sku ?? "";

    /// <summary>
    /// Buys the offer through the store. On approval the rewards and the bought flag are stored together; a second
    /// press while the store is asked, or after the offer was bought, starts nothing.
    /// </summary>
    public void TryToPurchaseDailyBundle(Action? successAction)
    {
        var sku = _dailyBundleEventInfo?.sku;
        if (string.IsNullOrEmpty(sku)) return;
        if (m_Buying || dailyBundleData.HasPurchasedDailyBundle)
        {
            Log.Warning("The daily bundle is being bought or was bought; the press is ignored.");
            return;
        }
        m_Buying = true;
        PurchaseController.Instance.Purchase(sku, From, _ =>
        {
            m_Buying = false;
            if (dailyBundleData.HasPurchasedDailyBundle) return;
            dailyBundleData.PurchaseDailyBundleSuccess();
            RewardUtility.GetRewards(GetRewards(), From, "", true);
            GameCenter.Setting?.Save();
            successAction?.Invoke();
        }, reason =>
        {
            m_Buying = false;
            PurchaseController.ShowPurchaseFailedTip(reason);
        });
    }

    /// <summary>Coins, unlimited life, then (with tool minutes) double token, lightning and sand glass.</summary>
    public List<Vector2Int> GetRewards()
    {
        var list = new List<Vector2Int>();
        if (_dailyBundleEventInfo is not { } c) return list;
        list.Add(new Vector2Int((int)EnumRewardItem.Coin, c.coinsCount));
        list.Add(new Vector2Int((int)EnumRewardItem.TimeLife, c.unlimitedLife));
        if (c.unlimitedTool > 0)
        {
            list.Add(new Vector2Int((int)EnumRewardItem.TimeDoubleToken, c.unlimitedTool));
            list.Add(new Vector2Int((int)EnumRewardItem.TimeLightning, c.unlimitedTool));
            list.Add(new Vector2Int((int)EnumRewardItem.TimeSandGlass, c.unlimitedTool));
        }
        return list;
    }

    public override void TryCloseActivity()
    {
        RelatedView.RemoveWhere(v => !v.IsAlive());
        if (RelatedView.Count > 0 || HasBeenClosed) return;
        if (dailyBundleData.HasPurchasedDailyBundle || States is TypeOfActivityStates.ReadyToClose or TypeOfActivityStates.LocalTimeEnd)
            Controller.CloseActivity(ActivityType);
    }

    public override void OnCloseActivity()
    {
        BehaviorTrackerUtil.Instance.EventFlow("close_event", true, "", 1, "DailyBundle", this);
        base.OnCloseActivity();
    }
}
