/*
 * Runs the claim as a chain of timed sequences. OnOpen fills the reward and cell lists, hides the
 * buttons and starts the chest's move, whose end brings the burst and then the buttons. Either
 * claim path ends in Grant, which hands out the rewards, saves, runs the opener's closeAction and
 * starts PlayCloseAnim; that leads to PlayItemAnimation, which sends the cells off and closes the
 * form on a timer. Both paths share m_Claimed as their guard, and the sequences started here go
 * into m_Tweens so that OnClose can stop them before the cells are destroyed.
 */
using Game.UI.Animation;
using Game.UI.Popups;
using Game.UI.Widgets;

namespace Game.Activity.StarChest;

/// <summary>
/// Form 1022: opens a full star chest. The chest flies in from where the opener showed it and bursts, its rewards
/// fan out into a row, and the player claims them plainly or doubled after a rewarded video; the rewards are
/// granted at the claim, then fly to the floating currency bar. A failed video leaves the chest full and claimable.
/// </summary>
public sealed class StarChestClaimView : GuiFormEx
{
    public const float CellSpacing = 300f;
    public const string ClaimX2Key = "Claim x{0}";
    /// <summary>
    /// Equals the length of the chest's move in PlayChestMoveAnim: 0.1 s up plus 17/60 s down is
    /// 6/60 + 17/60 = 23/60. Change them together, or the burst starts from a chest still moving.
    /// </summary>
    public const float RewardsOutAt = 23 / 60f;
    /// <summary>
    /// Matches the two 1/6 s shrink steps of PlayCloseAnim. Being a fixed time, it starts the
    /// flights even when the template has no button to shrink.
    /// </summary>
    public const float ItemFlightAt = 1 / 3f;

    private readonly ScreenTweens m_Tweens = new();
    /// <summary>
    /// X is the reward type, compared with EnumRewardItem, and Y the count. ClaimAd doubles Y in
    /// place.
    /// </summary>
    private readonly List<Vector2Int> _rewards = new();
    private readonly List<StarChestItem> _rewardItems = new();
    private Button? _btnClaimAd, _btnClaim, _btnSingleClaim;
    private Transform? _tsfRewardsContent, _tsfClaimAd, _tsfSingleClaim, _tsfChest;
    public const string ItemTemplate = "StarChestItem";
    private Label? _tmpClaimX2, _tmpClaim;
    private StarChestClaimViewInfo? _animInfo;
    private bool m_Claimed;

    public IReadOnlyList<Vector2Int> Rewards => _rewards;
    public IReadOnlyList<StarChestItem> Items => _rewardItems;
    /// <summary>
    /// Read afresh at each use: it picks the buttons shown in OnOpen, the one that pops in and the
    /// one that shrinks away.
    /// </summary>
    public bool ShowAd => PopupServices.Settings(Runtime).VideoStarChest;
    public Transform? Chest => _tsfChest;
    public bool ClaimInteractable => _btnClaim?.Interactable ?? _btnSingleClaim?.Interactable ?? false;

    /// <summary>Where rewards that are neither coins nor lives land: two units above the video button.</summary>
    public Vector3 CollectPosition => (_tsfClaimAd?.Position ?? Transform.Position) + FlySpace.Offset(new Vector3(0, 2, 0));

    /// <summary>The claim screen while it is open.</summary>
    public static StarChestClaimView? Open => GameCenter.UI is { } ui ? UIExtension.GetUIForm(ui, EnumUIForm.StarChestClaimView) as StarChestClaimView : null;

    protected override void AddButtonListener()
    {
        _btnClaimAd = TryBind<Button>("Container/ClaimAd");
        _btnClaim = TryBind<Button>("Container/Claim");
        _btnSingleClaim = TryBind<Button>("Container/SingleClaim");
        _tsfClaimAd = _btnClaimAd?.Transform;
        _tsfSingleClaim = _btnSingleClaim?.Transform;
        _tsfChest = TryBind<RectTransform>("Container/Chest");
        _tsfRewardsContent = TryBind<RectTransform>("Container/Rewards");
        _tmpClaimX2 = TryBind<Label>("Container/ClaimAd/Text");
        _tmpClaim = TryBind<Label>("Container/Claim/Text");
        if (_btnClaimAd != null) _btnClaimAd.Clicked += ClaimAd;
        if (_btnClaim != null) _btnClaim.Clicked += Claim;
        // The plain and the single button share a handler because ShowAd leaves just one of them
        // visible.
        if (_btnSingleClaim != null) _btnSingleClaim.Clicked += Claim;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Claimed = false;
        _animInfo = StarChestClaimViewInfo.Of(UserData);
        StarChestItem.ShowCurrentRewards(Runtime, _tsfRewardsContent, _rewards, _rewardItems);
        if (_tsfClaimAd != null) _tsfClaimAd.LocalScale = Vector3.Zero;
        if (_tsfSingleClaim != null) _tsfSingleClaim.LocalScale = Vector3.Zero;
        PopupUi.SetActive(_btnClaimAd, ShowAd);
        PopupUi.SetActive(_btnClaim, ShowAd);
        PopupUi.SetActive(_btnSingleClaim, !ShowAd);
        if (_tmpClaim != null)
        {
            _tmpClaim.Color = new Engine.Color(1, 1, 1, 0);
            // PlayCloseAnim shrinks this label to zero, so a form opened again needs its scale
            // back; the alpha of 0 hides it until the fade-in.
            _tmpClaim.Transform.LocalScale = Vector3.One;
        }
        PopupUi.SetText(_tmpClaimX2, ClaimX2Key, "2");
        // A screen opened without its info (a fault of the opener) shows the chest in the middle.
        var start = _animInfo?.startPos ?? FlySpace.Origin;
        // Must be placed before PlayOpen, because PlayChestMoveAnim takes the chest's current
        // position as the start of its path.
        if (_tsfChest != null) _tsfChest.Position = start - FlySpace.Offset(new Vector3(0, 0.82f, 0));
        PlayOpen();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_Tweens.KillAll();
        base.OnClose(isShutdown, userData);
        StarChestItem.DestroyCells(_tsfRewardsContent, _rewards, _rewardItems);
        // Undoes the lock set by a claim. OnOpen does not enable the buttons itself, so a reopened
        // form relies on this.
        SetButtons(true);
        PopupCurrencyBar.Hide();
    }

    // The screen's "Open" animation: the chest moves in, then the rewards come out.
    private void PlayOpen()
    {
        var seq = TweenManager.For(Runtime).Sequence();
        seq.AppendCallback(PlayChestMoveAnim);
        seq.InsertCallback(RewardsOutAt, ShowChestRewards);
        m_Tweens.Add(seq.Unscaled());
    }

    /// <summary>The chest hops up, then drops to the middle of the lower screen.</summary>
    public void PlayChestMoveAnim()
    {
        if (_tsfChest == null) return;
        var chest = _tsfChest;
        var tweens = TweenManager.For(Runtime);
        var seq = tweens.Sequence();
        var up = chest.Position.Y + FlySpace.Offset(new Vector3(0, 0.93f, 0)).Y;
        seq.Append(tweens.Float(chest.Position.Y, up, 0.1f, y => chest.Position = chest.Position with { Y = y }).WithEase(Ease.InSine));
        seq.Append(tweens.Float(up, FlySpace.ToWorld(new Vector3(0, -3.2f, 0)).Y, 17 / 60f, y => chest.Position = chest.Position with { Y = y }).WithEase(Ease.OutSine));
        // X runs across both Y legs. Each tween writes its own axis and re-reads the rest of the
        // position, so neither undoes the other.
        seq.Insert(0, tweens.Float(chest.Position.X, FlySpace.Origin.X, 23 / 60f, x => chest.Position = chest.Position with { X = x }));
        m_Tweens.Add(seq.Unscaled());
    }

    /// <summary>The rewards burst out of the chest into a centred row, then the claim buttons pop in.</summary>
    public void ShowChestRewards()
    {
        PopupUi.Play(EnumSound.BoxOpen);
        // The plain button is hidden only by its label's alpha, not by scale, so it is locked
        // until the whole sequence has ended.
        SetClaimInteractable(false);
        var tweens = TweenManager.For(Runtime);
        var seq = tweens.Sequence();
        var n = _rewardItems.Count;
        var chest = _tsfChest?.Position ?? FlySpace.Origin;
        for (var i = 0; i < n; i++)
        {
            var cell = _rewardItems[i].Transform;
            cell.Position = chest + FlySpace.Offset(new Vector3(0, 1.7f, 0));
            cell.LocalScale = new Vector3(0.4f);
            var at = i * 0.05f;
            // Centres the row on 0: three cells land at -300, 0 and 300, two at -150 and 150. The
            // swell and settle below take 8/60 + 7/60 = 0.25 s, as long as this move.
            seq.Insert(at, cell.TweenLocalPosition(new Vector3((2 * i + 1 - n) * CellSpacing / 2f, 0, 0), 0.25f).WithEase(Ease.OutBack));
            seq.Insert(at, cell.TweenScale(1.1f, 8 / 60f).WithEase(Ease.InOutSine));
            seq.Insert(at + 8 / 60f, cell.TweenScale(1f, 7 / 60f).WithEase(Ease.InOutSine));
        }
        // Three rewards give 1.2 s, well after the last cell lands at 0.1 + 0.25 = 0.35 s; with no
        // rewards the button pops at once.
        var popAt = n * 0.4f;
        if (ShowAd)
        {
            if (_tsfClaimAd != null) seq.Insert(popAt, Pop(_tsfClaimAd));
            if (_tmpClaim != null)
            {
                var label = _tmpClaim;
                seq.Insert(popAt + 0.5f, tweens.Float(0f, 1f, 1 / 6f, a => label.Color = new Engine.Color(1, 1, 1, a)).WithEase(Ease.InOutSine));
            }
        }
        else if (_tsfSingleClaim != null) seq.Insert(popAt, Pop(_tsfSingleClaim));
        seq.OnComplete(() => SetClaimInteractable(true));
        m_Tweens.Add(seq.Unscaled());
    }

    private Sequence Pop(Transform button)
    {
        var seq = TweenManager.For(Runtime).Sequence();
        // Set by a callback, not right away: the caller inserts this sequence at a later time, and
        // the button must stay at zero until then.
        seq.AppendCallback(() => button.LocalScale = new Vector3(0.3f));
        seq.Append(button.TweenScale(1f, 1 / 6f).WithEase(Ease.InOutSine));
        return seq;
    }

    private void Claim()
    {
        if (m_Claimed) return;
        // Set before the grant, so another tap during the close animation cannot grant twice.
        m_Claimed = true;
        PopupUi.PlayClick();
        SetButtons(false);
        Grant(_rewards, "star_chest");
    }

    private void ClaimAd()
    {
        if (m_Claimed) return;
        PopupUi.PlayClick();
        // Only the buttons are locked while the video runs. The flag waits for success, so the
        // failure callback can offer the claim again.
        SetButtons(false);
        PopupServices.Ads(Runtime).TryToShowRewardedVideo("star_chest", () =>
        {
            // The video can end after the form has closed, when OnClose has already emptied
            // _rewards.
            if (!Available || m_Claimed) return;
            m_Claimed = true;
            for (var i = 0; i < _rewards.Count; i++)
            {
                // A count of 50 becomes 100 before Grant reads the list. The cell is initialised
                // again because its flight counts its own copy of the reward; there may be fewer
                // cells than rewards.
                _rewards[i] = _rewards[i] with { Y = _rewards[i].Y * 2 };
                if (i < _rewardItems.Count) _rewardItems[i].Init(_rewards[i]);
            }
            Grant(_rewards, "star_chest_ad");
        }, () =>
        {
            if (Available && !m_Claimed) SetButtons(true);
        });
    }

    // Granted and saved before anything flies, so a quit during the flights loses nothing.
    private void Grant(IReadOnlyList<Vector2Int> rewards, string source)
    {
        // Read before the claim is recorded, so the log names the chest being claimed whatever
        // that call does to the stored id.
        var chest = GameCenter.UserGameData?.StarChest.StarChestId ?? 0;
        RewardUtility.GetRewards(rewards, source, string.Empty, false);
        GameCenter.UserGameData?.StarChest.OnClaimStarChestRewards(From);
        GameCenter.Setting?.Save();
        Log.Info($"Star chest {chest} claimed from '{From}': {rewards.Count} rewards granted and stored.");
        // Runs at the claim while the form is still open; closing without a claim does not call
        // it.
        _animInfo?.closeAction?.Invoke();
        PlayCloseAnim();
    }

    /// <summary>The screen's "Close" animation: the buttons shrink away, then the rewards fly.</summary>
    public void PlayCloseAnim()
    {
        var tweens = TweenManager.For(Runtime);
        var seq = tweens.Sequence();
        var button = ShowAd ? _tsfClaimAd : _tsfSingleClaim;
        if (button != null)
        {
            seq.Append(button.TweenScale(1.1f, 1 / 6f).WithEase(Ease.InOutSine));
            seq.Append(button.TweenScale(0.3f, 1 / 6f).WithEase(Ease.InOutSine));
            seq.AppendCallback(() => button.LocalScale = Vector3.Zero);
        }
        if (ShowAd && _tmpClaim != null)
        {
            var label = _tmpClaim.Transform;
            // Inserted at 0 to shrink alongside the video button rather than after it.
            seq.Insert(0, label.TweenScale(1.1f, 1 / 6f).WithEase(Ease.InOutSine));
            seq.Insert(1 / 6f, label.TweenScale(0.3f, 1 / 6f).WithEase(Ease.InOutSine));
            seq.InsertCallback(1 / 3f, () => label.LocalScale = Vector3.Zero);
        }
        seq.InsertCallback(ItemFlightAt, PlayItemAnimation);
        m_Tweens.Add(seq.Unscaled());
    }

    /// <summary>Shows the bar the rewards need, sends each cell home a quarter second apart, and closes after them.</summary>
    public void PlayItemAnimation()
    {
        var hasCoin = _rewards.Any(r => r.X == (int)EnumRewardItem.Coin);
        var hasLife = _rewards.Any(r => r.X == (int)EnumRewardItem.Life);
        // Coins with lives show both counters and lives alone the life counter; everything else,
        // including a chest with neither, gets the coin bar. Show comes before the flights because
        // FlyToTarget looks up its targets on the bar.
        PopupCurrencyBar.Show(hasCoin && hasLife ? TopCurrencyType.All : hasLife ? TopCurrencyType.Life : TopCurrencyType.Coin);
        var tweens = TweenManager.For(Runtime);
        var items = _rewardItems.ToList();
        m_Tweens.Add(tweens.DelayedCall(1 / 60f, () =>
        {
            for (var i = 0; i < items.Count; i++)
                if (items[i].IsAlive()) items[i].FlyToTarget(i * 0.25f);
        }, unscaled: true));
        m_Tweens.Add(tweens.DelayedCall(hasCoin ? 2f : 0.7f, Close, unscaled: true));
    }

    private void SetClaimInteractable(bool interactable)
    {
        // The opening sequence can finish after a claim through the video button; the flag keeps
        // it from enabling this one again.
        if (_btnClaim != null) _btnClaim.Interactable = interactable && !m_Claimed;
    }

    private void SetButtons(bool interactable)
    {
        // Ignores m_Claimed, unlike SetClaimInteractable, so the video's failure callback checks
        // the flag first, while OnClose enables the buttons regardless.
        foreach (var b in new[] { _btnClaimAd, _btnClaim, _btnSingleClaim })
            if (b != null) b.Interactable = interactable;
    }
}
