/*
 * Fills the bundle offers that sit inside other popups. A host gets a piece from a static Create,
 * which copies a template into its container, and then calls Init. Init passes the model to the
 * shared Fill, turns the model's counts into rewards, has ShowRewards copy one picture for each
 * and reports "show". A press on Buy runs through OnBuy in the base class, which reports the SKU,
 * calls the subclass hook and hands the product with the host's callback to ShopController. Init
 * has to come first, because the buy and close steps work from the product, type and source that
 * Fill stored.
 */
using ToolPackage.Localization;

namespace Game.Services.Shop.Screens;

/// <summary>One reward picture of an offer with its count.</summary>
public sealed class BundleRewardItem : Component
{
    public int RewardId { get; private set; }
    public int Count { get; private set; }
    public float TotalScale { get; private set; } = 1f;

    /// <summary>
    /// The vector carries the reward id in X and the count in Y. Icon and count label are optional
    /// in the template; a missing one is skipped.
    /// </summary>
    public void Init(Vector2Int reward)
    {
        (RewardId, Count) = (reward.X, reward.Y);
        if (Pieces.TryFind<Image>(this, "Icon") is { } icon) icon.Sprite = IconOf(reward.X);
        if (Pieces.TryFind<Label>(this, "Count") is { } count) count.Text = CountText(reward.X, reward.Y);
    }

    /// <summary>Scales the picture, and its count text by its own factor.</summary>
    public void SetTotalScale(float scale, float textScale)
    {
        TotalScale = scale;
        Transform.LocalScale = new Vector3(scale);
        // The label sits under the transform scaled above, so the two factors multiply: with 1.25
        // and 0.8 the text ends at 1.25 × 0.8 = 1, its normal size, while the picture grows by a
        // quarter.
        if (Pieces.TryFind<Label>(this, "Count") is { } count) count.Transform.LocalScale = new Vector3(textScale);
    }

    public static Sprite? IconOf(int rewardId) => RewardUtility.GetRewardSprite(rewardId);

    /// <summary>Unlimited-life minutes as "30min" or "1.5h"; counts of anything else as "x3".</summary>
    public static string CountText(int rewardId, int count) => RewardUtility.GetRewardCountStr(rewardId, count, "x");
}

/// <summary>What the two offer pieces share: background, sale badge, title, price, reward copies and the buy button.</summary>
public abstract class BundleItemBase : Behaviour
{
    public const string RewardTemplate = "BundleRewardItem";

    /// <summary>
    /// Null until Fill has run; the buy and close handlers test it and do nothing without a
    /// product.
    /// </summary>
    protected PopUpBundleProductModel? _product;
    protected string _type = string.Empty;
    protected string _from = string.Empty;
    protected Action<bool, List<Vector2Int>>? _callback;
    private bool _bound;

    public PopUpBundleProductModel? Product => _product;
    public Transform RewardsContainer => Pieces.Find<RectTransform>(this, "Rewards");
    public bool IsSaleShown => Transform.Find("Sale")?.GameObject.ActiveSelf == true;

    /// <summary>
    /// May run again on the same piece: texts, background and stored values are overwritten, while
    /// the buy handler is added just once.
    /// </summary>
    protected void Fill(PopUpBundleProductModel model, string type, string from, Action<bool, List<Vector2Int>>? callback)
    {
        (_product, _type, _from, _callback) = (model, type ?? string.Empty, from ?? string.Empty, callback);
        if (Pieces.TryFind<Image>(this, "Bg") is { } bg) bg.Sprite = ShopTemplates.GetSprite("Bundle", "Popup_Bundle_Bg_" + Pieces.Count(model.bgId));
        var sale = Transform.Find("Sale")?.GameObject;
        // A percentage of zero or less hides the badge and leaves its text as it was.
        sale?.SetActive(model.salePercent > 0);
        if (model.salePercent > 0 && Pieces.TryFind<Label>(this, "Sale/Text") is { } saleText)
            saleText.Text = Pieces.Count(model.salePercent) + "% " + LocalizedTextResolver.Lookup(Runtime, ShopTexts.OffKey);
        Pieces.Find<Label>(this, "Name").Localize(model.name ?? string.Empty);
        Pieces.Find<Label>(this, "Buy/Price").Text = ShopCatalogue.PriceText(model.sku);
        // Without this flag a second Fill would add OnBuy again, and one press would then start
        // two purchases.
        if (!_bound)
        {
            _bound = true;
            Pieces.Find<Button>(this, "Buy").Clicked += OnBuy;
        }
    }

    /// <summary>Empties the reward container and copies one reward piece per reward.</summary>
    protected List<BundleRewardItem> ShowRewards(IEnumerable<Vector2Int> rewards)
    {
        var container = RewardsContainer;
        // Runs from the last child down because detaching a child shifts the indexes after it;
        // with three children i goes 2, 1, 0.
        for (var i = container.ChildCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i).GameObject;
            child.SetActive(false);
            // Detached as well as destroyed, so the container holds none of the old pieces when
            // the new ones are added and laid out.
            child.Transform.SetParent(null, worldPositionStays: false);
            Destroy(child);
        }
        var copies = new List<BundleRewardItem>();
        foreach (var reward in rewards)
        {
            var copy = ShopTemplates.Instantiate<BundleRewardItem>(RewardTemplate, container);
            // A template that gives no copy is skipped, so the returned list can be shorter than
            // the rewards asked for.
            if (copy == null) continue;
            copy.Init(reward);
            copies.Add(copy);
        }
        ((RectTransform)container).ApplyTree();
        return copies;
    }

    /// <summary>
    /// Hook for subclasses, run after the press is reported and before the purchase starts.
    /// </summary>
    protected virtual void OnBuyClicked() { }

    private void OnBuy()
    {
        if (_product == null) return;
        ShopAnalytics.PackPage(_type, _from, _product.sku ?? string.Empty, _product.bundleLevel);
        OnBuyClicked();
        ShopController.Instance.TryToPurchasePopupBundleProduct(_product, _type, _callback);
    }
}

/// <summary>
/// The revive or life bundle offer inside the failed-level and more-lives popups: coins and rewards, a sale
/// badge and, when the bundle carries a free revive, a pulsing tip badge.
/// </summary>
public sealed class PopupBundleItem : BundleItemBase
{
    public const string TemplateName = "PopupBundleItem";
    public const string ReviveType = "revive_pack";
    public const string LifeType = "life_pack";

    private Action? _onClickAction;
    /// <summary>
    /// The first tween is the badge's entrance, the second its endless pulse, which exists only
    /// once the entrance has reached its last step.
    /// </summary>
    private Tween? _tipAnim1;
    private Tween? _tipAnim2;

    public Vector2 CoinsPosition => Pieces.Find<RectTransform>(this, "Coins").AnchoredPosition;
    public float CoinsScale => Pieces.Find<RectTransform>(this, "Coins").LocalScale.X;
    public bool IsRewardsBgShown => Transform.Find("RewardsBg")?.GameObject.ActiveSelf == true;
    public bool IsTipShown => Transform.Find("Tip")?.GameObject.ActiveSelf == true;

    /// <summary>The piece copied into a host popup's container.</summary>
    public static PopupBundleItem? Create(Transform container) => ShopTemplates.Instantiate<PopupBundleItem>(TemplateName, container);

    public void Init(PopUpBundleProductModel model, string type, string from, Action? onClickPurchase, Action<bool, List<Vector2Int>>? callback)
    {
        _onClickAction = onClickPurchase;
        Fill(model, type, from, callback);
        var rewardsBg = Transform.Find("RewardsBg")?.GameObject;
        // An id of zero or less keeps the sprite the template came with.
        if (model.rewardsBgId > 0 && rewardsBg?.GetComponent<Image>() is { } bgImage)
            bgImage.Sprite = ShopTemplates.GetSprite("Bundle", "Popup_Bundle_RewardBg_" + Pieces.Count(model.rewardsBgId));
        Pieces.Find<Image>(this, "Coins/Icon").Sprite = ShopTemplates.GetSprite(ShopController.ShopSpriteFolder, "Shop_Pack_Coin_" + Pieces.Count(model.coinsIconId));
        Pieces.Find<Label>(this, "Coins/Count").Text = Pieces.Count(model.coinsCount);
        var rewards = new List<Vector2Int>();
        // The array order is the order in which the pictures are added; entries with a count of
        // zero or less are left out.
        foreach (var (id, count) in new[]
                 {
                     (EnumRewardItem.TimeLife, model.unlimitedLife), (EnumRewardItem.Scope, model.scopeCount), (EnumRewardItem.Magnet, model.magnetCount),
                     (EnumRewardItem.Compass, model.compassCount), (EnumRewardItem.Frozen, model.frozenCount),
                 })
            if (count > 0) rewards.Add(ShopRewards.Reward(id, count));
        var copies = ShowRewards(rewards);
        // Counts the copies really made, not the rewards wanted, so the layout below matches what
        // is on screen.
        var a = copies.Count;
        rewardsBg?.SetActive(a > 1);
        var coins = Pieces.Find<RectTransform>(this, "Coins");
        // Each reward moves the coins 58 further along negative x from a base of -60: no reward
        // gives -60, one gives -118, three give -234.
        coins.AnchoredPosition = new Vector2(a * -58f - 60f, 64f);
        // With two or more rewards the coins keep full size. With one or none they shrink to 0.75,
        // and a single reward is enlarged to 1.25 in turn.
        coins.LocalScale = new Vector3(a > 1 ? 1f : 0.75f);
        if (a == 1) copies[0].SetTotalScale(1.25f, 0.8f);
        var tip = Transform.Find("Tip");
        tip?.GameObject.SetActive(false);
        Pieces.TryFind<Label>(this, "Tip/Text")?.Localize(ShopTexts.FreeReviveKey);
        // Either the model's own flag or the controller's check is enough to show the badge.
        if (tip != null && (model.isFreeRevive || ShopController.Instance.IsFailFreeRevive(model))) PlayTip(tip);
        ShopAnalytics.PackPage(_type, _from, "show", model.bundleLevel);
    }

    /// <summary>
    /// Timeline in seconds: the badge appears at 0.6 at a tenth of its size, overshoots to 1.1 by
    /// about 0.77, settles at 1 by about 0.88, and the pulse starts at about 1.27.
    /// </summary>
    private void PlayTip(Transform tip)
    {
        tip.LocalScale = new Vector3(0.1f);
        _tipAnim1?.Kill();
        var tweens = TweenManager.For(Runtime);
        var s = tweens.Sequence();
        s.AppendInterval(0.6f);
        s.AppendCallback(() => tip.GameObject.SetActive(true));
        s.Append(tip.TweenScale(1.1f, 0.1667f));
        s.Append(tip.TweenScale(1f, 0.1167f));
        s.AppendInterval(0.3833f);
        s.AppendCallback(() =>
        {
            // The pulse is a sequence of its own because the entrance must play once while this
            // one loops without end. One cycle lasts two seconds, up to 1.08 and back, and it goes
            // on until it is killed.
            _tipAnim2?.Kill();
            var pulse = tweens.Sequence();
            pulse.Append(tip.TweenScale(1.08f, 1f));
            pulse.Append(tip.TweenScale(1f, 1f));
            pulse.SetLoops(-1);
            _tipAnim2 = pulse.Unscaled();
        });
        _tipAnim1 = s.Unscaled();
    }

    /// <summary>
    /// The host's action runs before the store is asked, whatever the purchase then brings.
    /// </summary>
    protected override void OnBuyClicked() => _onClickAction?.Invoke();

    /// <summary>The host popup closes: the tip stops where it is.</summary>
    public void OnClose()
    {
        _tipAnim1?.Kill();
        _tipAnim2?.Kill();
        _tipAnim1 = _tipAnim2 = null;
        // The report needs the values from Fill, so a piece that was never filled closes silently.
        if (_product != null) ShopAnalytics.PackPage(_type, _from, "close", _product.bundleLevel);
    }

    protected override void OnDestroy()
    {
        // Covers a piece destroyed without OnClose; the looping pulse would otherwise go on
        // driving the transform of a destroyed badge.
        _tipAnim1?.Kill();
        _tipAnim2?.Kill();
    }
}

/// <summary>The tool bundle offer inside the tool-purchase popup: one copy per in-level tool with the bundle's count.</summary>
public sealed class ToolBundleItem : BundleItemBase
{
    public const string TemplateName = "ToolBundleItem";
    public const string ToolType = "tool_pack";

    public static ToolBundleItem? Create(Transform container) => ShopTemplates.Instantiate<ToolBundleItem>(TemplateName, container);

    public void Init(PopUpBundleProductModel model, string type, string from, Action<bool, List<Vector2Int>>? callback)
    {
        Fill(model, type, from, callback);
        var rewards = new List<Vector2Int>();
        // With no tool count the list stays empty, yet ShowRewards still runs below and clears
        // earlier copies.
        if (model.inGameToolCount > 0)
        {
            Gameplay.Tools.ToolController.Current.SplitAllToolsType(out _, out var inTools);
            // Tools without a positive reward id are skipped, and the rest share one count: three
            // such tools and a count of 2 give three pictures of 2 each.
            foreach (var tool in inTools)
                if (ShopRewards.RewardIdOf(tool) is var id and > 0) rewards.Add(new Vector2Int(id, model.inGameToolCount));
        }
        ShowRewards(rewards);
        ShopAnalytics.PackPage(_type, _from, "show", model.bundleLevel);
    }

    public void OnClose()
    {
        if (_product != null) ShopAnalytics.PackPage(_type, _from, "close", _product.bundleLevel);
    }
}
