/*
 * Shows a won raffle reward and, after the claim tap, hands control back to the opener. OnOpen
 * fills the icon and count from the RaffleClaimModel and PlayShow builds the entrance; OnClaim
 * fades the screen out, then runs the model's OnComplete, announces a coin change and closes. The
 * reward is only displayed here, never granted. Both timelines are kept in m_Tweens, which OnClose
 * kills.
 */
using Game.UI.Popups;

namespace Game.Activity.Raffle;

/// <summary>What the wheel won: the reward (already granted), whether it is the jackpot, and what to do after the claim.</summary>
public sealed class RaffleClaimModel
{
    public RaffleClaimModel(Vector2Int reward, bool isJackpot, Action? onComplete)
    {
        Reward = reward;
        IsJackpot = isJackpot;
        OnComplete = onComplete;
    }

    /// <summary>
    /// X is the reward kind and Y the amount, as the sprite and count lookups use them.
    /// </summary>
    public Vector2Int Reward { get; }
    public bool IsJackpot { get; }
    public Action? OnComplete { get; }
}

/// <summary>The wheel's claim screen (form 1032): shows the won reward; the reward was granted when the wheel was spun.</summary>
public sealed class RaffleClaimView : GuiFormEx
{
    // The screen's own timelines: a screen above it closing must not stop them, only this screen's closing.
    private readonly ScreenTweens m_Tweens = new();
    private Button? _btnClaim;
    private Transform? tapText;
    private Image? _imgMask;
    private Transform? _tsfTitle;
    private Transform? _rtfReward;
    private Image? _rewardIcon;
    private Label? _rewardCount;
    private CanvasGroup? _cg;
    private RaffleClaimModel? _model;

    public RaffleClaimModel? Model => _model;

    protected override void AddButtonListener()
    {
        _btnClaim = TryBind<Button>("Claim");
        tapText = TryBind<Transform>("Tap");
        _imgMask = TryBind<Image>("Bg");
        _tsfTitle = TryBind<Transform>("Title");
        _rtfReward = TryBind<Transform>("Reward");
        _rewardIcon = TryBind<Image>("Reward/Icon");
        _rewardCount = TryBind<Label>("Reward/Count");
        _cg = GetComponent<CanvasGroup>();
        if (_btnClaim != null) _btnClaim.Clicked += OnClaim;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _model = UserData as RaffleClaimModel;
        // OnClaim leaves the button off and the group at alpha 0, so both must be restored before
        // the screen can be shown again.
        if (_btnClaim != null) _btnClaim.Interactable = true;
        if (_cg != null) _cg.Alpha = 1;
        // Without a model the entrance is skipped, yet the claim button still closes the screen,
        // since OnClaim allows for a missing model.
        if (_model == null) return;
        if (!_model.IsJackpot) PopupUi.Play(EnumSound.ShowRewards);
        if (_rewardIcon != null) _rewardIcon.Sprite = RewardUtility.GetRewardSprite(_model.Reward.X);
        if (_rewardCount != null) _rewardCount.Text = RewardUtility.GetRewardCountStr(_model.Reward.X, _model.Reward.Y, "x");
        PlayShow();
    }

    private void PlayShow()
    {
        var parts = new[] { _rtfReward, tapText, _tsfTitle };
        foreach (var p in parts) if (p != null) p.LocalScale = new Vector3(0.3f);
        // Hidden until their callbacks below, so that they don't stand there at 0.3 scale while
        // the title grows.
        _rtfReward?.GameObject.SetActive(false);
        tapText?.GameObject.SetActive(false);
        if (_imgMask != null) _imgMask.Color = _imgMask.Color with { A = 0 };
        var tweens = TweenManager.For(Runtime);
        var s = tweens.Sequence();
        if (_tsfTitle != null) s.Append(_tsfTitle.TweenScale(1.1f, 1 / 6f).WithEase(Ease.InOutSine));
        if (_imgMask != null)
        {
            var mask = _imgMask;
            // Inserted at time 0, so the background darkens while the title grows rather than
            // after it.
            s.Insert(0, tweens.To(() => mask.Color.A, v => mask.Color = mask.Color with { A = v }, 0.85f, 7 / 60f));
        }
        s.AppendCallback(() => _rtfReward?.GameObject.SetActive(true));
        if (_tsfTitle != null) s.Append(_tsfTitle.TweenScale(1f, 8 / 60f).WithEase(Ease.InOutSine));
        // Join pairs the reward's growth with the title's settling. With all parts bound the steps
        // take 1/6, 8/60, 0.15 and 7/60 s, about 0.57 s in all.
        if (_rtfReward != null) s.Join(_rtfReward.TweenScale(1.1f, 8 / 60f).WithEase(Ease.InOutSine));
        s.AppendCallback(() => tapText?.GameObject.SetActive(true));
        if (_rtfReward != null) s.Append(_rtfReward.TweenScale(1f, 0.15f).WithEase(Ease.InOutSine));
        if (tapText != null)
        {
            s.Join(tapText.TweenScale(1.1f, 0.15f).WithEase(Ease.InOutSine));
            s.Append(tapText.TweenScale(1f, 7 / 60f).WithEase(Ease.InOutSine));
        }
        m_Tweens.Add(s);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_Tweens.KillAll();
        base.OnClose(isShutdown, userData);
    }

    private void OnClaim()
    {
        // Switched off first, so that a second tap can't queue another fade and run OnComplete
        // twice.
        if (_btnClaim != null) _btnClaim.Interactable = false;
        var tweens = TweenManager.For(Runtime);
        var s = tweens.Sequence();
        if (_cg != null)
        {
            var cg = _cg;
            s.Append(tweens.To(() => cg.Alpha, v => cg.Alpha = v, 0f, 16 / 60f).WithEase(Ease.InOutSine));
        }
        s.AppendInterval(1 / 12f);
        // Reached about 0.35 s after the tap, 16/60 s of fade plus the 1/12 s pause. Close comes
        // last because OnClose kills the timeline that this callback belongs to.
        s.AppendCallback(() =>
        {
            var model = _model;
            model?.OnComplete?.Invoke();
            GameCenter.Event?.Fire(this, CoinsChangedEventArgs.Create(null));
            Close();
        });
        m_Tweens.Add(s);
    }
}
