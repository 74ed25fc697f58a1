using Game.UI.Popups;

namespace Game.Activity.StarChest;

/// <summary>
/// The plain screen of a full star chest, for a form 1022 whose template carries it: the title and the rewards pop
/// in, then the claim button; the claim grants at once (no video, no flights) and the template's close button, shown
/// after the claim, takes the player on.
/// </summary>
public sealed class StarChestClaimView1 : GuiFormEx
{
    public const string GrantFrom = "star_box";
    public const string ClaimFrom = "normal";

    private readonly ScreenTweens m_Tweens = new();
    private readonly List<Vector2Int> _rewards = new();
    private readonly List<StarChestItem> _rewardItems = new();
    private Button? _btnClaim, _btnClose;
    private Transform? _tsfRewardsContent, _tsfClaim, _tsfTitle;
    private Image? _imgMask;
    private StarChestClaimViewInfo? _info;
    private bool m_Claimed;
    private bool m_CoinsGranted;

    public IReadOnlyList<Vector2Int> Rewards => _rewards;
    public IReadOnlyList<StarChestItem> Items => _rewardItems;
    public bool ClaimInteractable => _btnClaim?.Interactable ?? false;
    public bool Claimed => m_Claimed;

    protected override void AddButtonListener()
    {
        _btnClaim = TryBind<Button>("Container/Claim");
        _btnClose = TryBind<Button>("Container/Close");
        _tsfClaim = _btnClaim?.Transform;
        _tsfTitle = TryBind<RectTransform>("Container/Title");
        _tsfRewardsContent = TryBind<RectTransform>("Container/Rewards");
        _imgMask = TryBind<Image>("Mask");
        if (_btnClaim != null) _btnClaim.Clicked += Claim;
        if (_btnClose != null) _btnClose.Clicked += () =>
        {
            PopupUi.PlayClick();
            Close();
        };
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Claimed = false;
        m_CoinsGranted = false;
        _info = StarChestClaimViewInfo.Of(UserData);
        StarChestItem.ShowCurrentRewards(Runtime, _tsfRewardsContent, _rewards, _rewardItems);
        if (_tsfRewardsContent is RectTransform row) LayoutSystem.ForceRebuild(row);
        _btnClose?.GameObject.SetActive(false);
        ShowItems();
    }

    // Title, then each cell 0.05 s after the last, then the claim button; the claim is live once all are in.
    private void ShowItems()
    {
        if (_btnClaim != null) _btnClaim.Interactable = false;
        if (_tsfTitle != null) _tsfTitle.LocalScale = Vector3.Zero;
        if (_tsfClaim != null) _tsfClaim.LocalScale = Vector3.Zero;
        var seq = TweenManager.For(Runtime).Sequence();
        if (_tsfTitle != null)
        {
            seq.Insert(0, _tsfTitle.TweenScale(1.1f, 8 / 60f).WithEase(Ease.InOutSine));
            seq.Insert(8 / 60f, _tsfTitle.TweenScale(1f, 7 / 60f).WithEase(Ease.InOutSine));
        }
        for (var i = 0; i < _rewardItems.Count; i++)
        {
            var cell = _rewardItems[i].Transform;
            seq.Insert(i * 0.05f + 8 / 60f, cell.TweenScale(1.1f, 8 / 60f).WithEase(Ease.InOutSine));
            seq.Insert(i * 0.05f + 16 / 60f, cell.TweenScale(1f, 7 / 60f).WithEase(Ease.InOutSine));
        }
        if (_tsfClaim != null)
        {
            seq.Append(_tsfClaim.TweenScale(1.1f, 8 / 60f).WithEase(Ease.InOutSine));
            seq.Append(_tsfClaim.TweenScale(1f, 7 / 60f).WithEase(Ease.InOutSine));
        }
        seq.OnComplete(() =>
        {
            if (_btnClaim != null) _btnClaim.Interactable = !m_Claimed;
        });
        m_Tweens.Add(seq.Unscaled());
    }

    // Granted and saved at the tap; the screen stays until its close button.
    private void Claim()
    {
        if (m_Claimed) return;
        m_Claimed = true;
        if (_btnClaim != null) _btnClaim.Interactable = false;
        PopupUi.PlayClick();
        RewardUtility.GetRewards(_rewards, GrantFrom, string.Empty, false);
        m_CoinsGranted = _rewards.Any(r => r.X == (int)EnumRewardItem.Coin);
        GameCenter.UserGameData?.StarChest.OnClaimStarChestRewards(ClaimFrom);
        if (_btnClose == null) return;
        var close = _btnClose.Transform;
        _btnClose.GameObject.SetActive(true);
        close.LocalScale = new Vector3(0.3f);
        m_Tweens.Add(close.TweenScale(1f, 1 / 6f).WithEase(Ease.InOutSine).Unscaled());
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_Tweens.KillAll();
        base.OnClose(isShutdown, userData);
        StarChestItem.DestroyCells(_tsfRewardsContent, _rewards, _rewardItems);
        if (_imgMask != null) _imgMask.RaycastTarget = true;
        if (_btnClaim != null) _btnClaim.Interactable = true;
        // Nothing flew to the counters, so they hear of the claimed coins here.
        if (m_CoinsGranted && !isShutdown) GameCenter.Event?.Fire(this, CoinsChangedEventArgs.Create(null));
        m_CoinsGranted = false;
        var done = _info?.closeAction;
        _info = null;
        done?.Invoke();
    }
}
