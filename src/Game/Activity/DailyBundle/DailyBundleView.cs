/*
 * Shows the daily bundle's offer and turns a press on the buy button into a store purchase. OnOpen
 * takes the DailyBundleActivity from the user data, adds the form to its RelatedView and listens
 * to its countdown; OnClose undoes these in turn and then asks the event to close. Granting is the
 * activity's work, and the form reacts through the success callback and by polling the activity in
 * OnUpdate. The second class turns a light for as long as it lives.
 */
using Game.Activity.Events;
using Game.UI.Popups;
using ToolPackage.Time;

namespace Game.Activity.DailyBundle;

/// <summary>
/// The daily bundle's offer (form 1038): coins, unlimited-life and booster minutes for one store purchase, with the
/// time left. A purchase grants, shows the rewards and closes the offer; closing lets a bought or expired event close.
/// </summary>
public sealed class DailyBundleView : GuiFormPopUp
{
    public const string PackType = "daily_limited_pack";

    private Button? _closeBtn;
    private Button? _purchaseBtn;
    private Label? _coinsTmp;
    private Label? _lifeTmp;
    private Label? _toolTmp;
    private Label? _priceTmp;
    private Label? _countDownTmp;
    /// <summary>
    /// Null until OnOpen receives a bundle and again after OnClose, so handlers check it first.
    /// </summary>
    private DailyBundleActivity? _dailyBundleActivity;

    protected override void AddButtonListener()
    {
        _closeBtn = TryBind<Button>("Container/Close");
        _purchaseBtn = TryBind<Button>("Container/Buy");
        _coinsTmp = TryBind<Label>("Container/Coins/Count");
        _lifeTmp = TryBind<Label>("Container/Life/Count");
        _toolTmp = TryBind<Label>("Container/Tools/Count");
        _priceTmp = TryBind<Label>("Container/Buy/Text");
        _countDownTmp = TryBind<Label>("Container/Time/Text");
        if (_closeBtn != null) _closeBtn.Clicked += OnCloseClicked;
        if (_purchaseBtn != null) _purchaseBtn.Clicked += OnPurchaseClicked;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Opened without a bundle, the form stays unfilled and the buy button stops after its
        // click sound and tracking.
        if (UserData is not DailyBundleActivity bundle) return;
        _dailyBundleActivity = bundle;
        // While the form is in RelatedView, TryCloseActivity does not close the event, so an offer
        // on screen outlives its countdown.
        bundle.RelatedView.Add(this);
        Fill(bundle);
        BehaviorTrackerUtil.Instance.PackPage(PackType, From, "show", 0);
    }

    public DailyBundleActivity? Activity => _dailyBundleActivity;

    private void Fill(DailyBundleActivity bundle)
    {
        var price = bundle.GetDailyBundlePrice();
        // The store's own price text; a product the store does not know shows no price rather than a made-up one.
        if (_priceTmp != null) _priceTmp.Text = price ?? "";
        if (_purchaseBtn != null) _purchaseBtn.Interactable = !bundle.Data.HasPurchasedDailyBundle;
        if (bundle.Config is { } c)
        {
            if (_coinsTmp != null) _coinsTmp.Text = c.coinsCount.ToString(CultureInfo.InvariantCulture);
            if (_lifeTmp != null) _lifeTmp.Text = RewardUtility.GetRewardCountStr((int)EnumRewardItem.TimeLife, c.unlimitedLife, "x");
            // The three boosters share one minute count, so the lightning format stands for all of
            // them.
            if (_toolTmp != null) _toolTmp.Text = RewardUtility.GetRewardCountStr((int)EnumRewardItem.TimeLightning, c.unlimitedTool, "x");
            // Hides the label's parent, the whole tools block, when the offer has no booster
            // minutes.
            _toolTmp?.Transform.Parent?.GameObject.SetActive(c.unlimitedTool > 0);
        }
        if (bundle.CountDown != null)
        {
            // Drawn once at once, so the label does not wait for the next countdown event.
            SetTime(bundle.CountDown.RemainTime);
            bundle.CountDown.OnCountdown += SetTime;
        }
    }

    private void SetTime(long remain)
    {
        if (_countDownTmp != null) TimeUtils.ShowEventCountdown(_countDownTmp, remain, Entries.ActivityEntryBase.FinishedKey);
    }

    private void OnCloseClicked()
    {
        BehaviorTrackerUtil.Instance.PackPage(PackType, From, "close", 0);
        Close();
    }

    private void OnPurchaseClicked()
    {
        PopupUi.PlayClick();
        var bundle = _dailyBundleActivity;
        BehaviorTrackerUtil.Instance.PackPage(PackType, From, bundle?.GetDailyBundleSku() ?? "", 0);
        if (bundle == null) return;
        // Blocked before the store is asked. OnUpdate gives it back if no purchase is running and
        // none was made, which also covers an offer without a product id.
        if (_purchaseBtn != null) _purchaseBtn.Interactable = false;
        // Runs after the activity has stored the flag and granted the rewards, so it just shows
        // them and closes. The local bundle is used because closing clears the field.
        bundle.TryToPurchaseDailyBundle(() =>
        {
            PopupUi.Open(EnumUIForm.CommonRewardsView, DailyBundleActivity.From, bundle.GetRewards());
            Close();
        });
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // A refused purchase gives the button back.
        if (_purchaseBtn != null && _dailyBundleActivity is { } b && !_purchaseBtn.Interactable && !b.IsBuying && !b.Data.HasPurchasedDailyBundle)
            _purchaseBtn.Interactable = true;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        var bundle = _dailyBundleActivity;
        _dailyBundleActivity = null;
        if (bundle == null) return;
        if (bundle.CountDown != null) bundle.CountDown.OnCountdown -= SetTime;
        // Must come before TryCloseActivity, which returns early while a live view is still
        // listed.
        bundle.RelatedView.Remove(this);
        bundle.TryCloseActivity();
    }
}

/// <summary>The offer's light ray: a full turn every 10 seconds for as long as it shows.</summary>
public sealed class DailyBundleRewardItem : Engine.Scene.Behaviour
{
    /// <summary>
    /// Optional; Start falls back to the component's own transform.
    /// </summary>
    public Engine.Scene.Transform? _light { get; set; }
    private Tween? _tweener;

    protected override void Start()
    {
        var light = _light ?? Transform;
        var turn = 0f;
        // Runs from 0 to 360 degrees in 10 seconds, 36 a second; at 2.5 seconds the rotation is
        // -90 degrees. Linear easing and a full turn let the endless loop restart without a jump.
        _tweener = TweenManager.For(Runtime).To(() => turn, v =>
        {
            turn = v;
            light.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -v * MathF.PI / 180f);
        }, 360f, 10f).WithEase(Ease.Linear).SetLoops(-1);
    }

    /// <summary>
    /// The tween loops without end, so it has to be killed here or it would go on writing to the
    /// transform.
    /// </summary>
    protected override void OnDestroy() => _tweener?.Kill();
}
