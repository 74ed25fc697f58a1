/*
 * Runs the screen after a won level, from opening to leaving. OnOpen fixes the coin amounts and
 * which parts apply, PlayTitle plays the title, and SetUI then lays out the parts and starts the
 * dial and the star bar. The claim buttons all end in CoinFlight, which schedules
 * ActionBeforeClose to leave the screen. m_Claimed lets one claim through and m_Leaving one exit;
 * both are reset on opening. The dial's tween writes m_PointerAngle, from which the multiplier and
 * the video button's labels are worked out.
 */
using Game.Activity.StarChest;
using Game.UI.Animation;

namespace Game.UI.Popups;

/// <summary>The dial's multiplier from the pointer's angle: the nearer the centre, the more.</summary>
public static class TurntableMultiplier
{
    /// <summary>
    /// The two limits bound the pointer's swing. The left one also tells For which wrapped angles
    /// lie on the negative side.
    /// </summary>
    public const float LeftMaxAngle = 9f;
    public const float RightMaxAngle = -9f;

    /// <summary>
    /// The pointer is drawn turned this many times its angle: its swing of a few degrees would otherwise stay on the
    /// dial's middle label while it pays x2 or x3. Geared so, it points at each label while the angle pays it.
    /// </summary>
    public const float DrawnGearing = 6f;

    /// <param name="localZDegrees">The pointer's local z angle in degrees, any range.</param>
    public static int For(float localZDegrees)
    {
        // Wraps any angle into 0 to 360: -9 becomes 351, and 365 becomes 5. The second remainder
        // is needed because C# keeps the sign of a negative operand.
        var angle = ((localZDegrees % 360f) + 360f) % 360f;
        // Distance from the centre within the swing: 351 is above 9, so it gives 360 - 351 = 9,
        // while 4 stays 4. Angles far outside the swing give large distances and so fall to the
        // lowest multiplier.
        var distance = angle > LeftMaxAngle ? 360f - angle : angle;
        // Both bounds are inclusive. Of the 18 degrees swept from 9 to -9, the middle 4 pay x5,
        // the next 8 pay x3 and the outer 6 pay x2.
        return distance <= 2f ? 5 : distance <= 6f ? 3 : 2;
    }
}

/// <summary>
/// Form 1007: the reward screen after a won level. The level flow has credited the level's coins already; this
/// view shows them, offers to multiply them by the swinging dial for a rewarded video, fills the star-chest bar
/// and then starts the next level or returns home. One claim per opening: further presses do nothing.
/// </summary>
public sealed class LevelCompleteView : GuiFormEx
{
    /// <summary>
    /// Collects the title, star, chest and coin tweens so that OnClose can kill them together,
    /// before their callbacks act on a closed form.
    /// </summary>
    private readonly ScreenTweens m_Tweens = new();
    public const float TurntableDuration = 1f;
    public const string ClaimKey = "Claim x{0}";
    public const float PlainClaimWait = 1.75f;
    public const float VideoClaimWait = 2f;

    private GameObject? m_Container, m_TitleAnim, m_Turntable, m_BonusCoin, m_Title, m_TitleLocalized, m_StarBar;
    private Button? m_Claim, m_ClaimAd, m_BonusContinue;
    private Label? m_AdCoinNum, m_CoinNum, m_AdMulti, m_StarProgress, m_BonusNum;
    private Transform? m_Pointer;
    private RectTransform? m_RectStar, m_RectClaim, m_ChestIcon, m_RectStarProgress;
    private Image? m_StarFill;
    /// <summary>
    /// Kept apart from m_Tweens because a video claim has to pause and resume the dial alone.
    /// </summary>
    private Tween? m_TurntableSeq;
    /// <summary>
    /// The paying angle in degrees, before DrawnGearing is applied. The multiplier must come from
    /// this and not from the pointer's drawn rotation.
    /// </summary>
    private float m_PointerAngle;
    private bool m_Claimed;
    private bool m_Leaving;

    public int RewardCoinNum { get; private set; }
    /// <summary>
    /// Starts equal to RewardCoinNum and grows by the video's extra coins; the coin flight shows
    /// this amount.
    /// </summary>
    public int TotalRewardCoin { get; private set; }
    public bool HasTurnTable { get; private set; }
    public bool BonusLevel { get; private set; }
    public bool HasStarChest { get; private set; }
    public int Multiplier => TurntableMultiplier.For(m_PointerAngle);

    /// <summary>Sets the pointer where the dial would stand (designers and tests).</summary>
    public void SetPointerAngle(float degrees) => ApplyPointer(degrees);

    /// <summary>
    /// Looks the parts up by path. A part the template lacks stays null, so later code has to test
    /// it before use.
    /// </summary>
    protected override void AddButtonListener()
    {
        m_Container = TryBind<RectTransform>("Container")?.GameObject;
        m_TitleAnim = TryBind<RectTransform>("TitleAnim")?.GameObject;
        m_Title = TryBind<RectTransform>("Container/Title")?.GameObject;
        m_TitleLocalized = TryBind<RectTransform>("Container/TitleLocalized")?.GameObject;
        m_Turntable = TryBind<RectTransform>("Container/Turntable")?.GameObject;
        m_Pointer = TryBind<RectTransform>("Container/Turntable/Pointer");
        m_BonusCoin = TryBind<RectTransform>("Container/BonusCoin")?.GameObject;
        m_BonusNum = TryBind<Label>("Container/BonusCoin/Text");
        m_Claim = TryBind<Button>("Container/Claim");
        m_ClaimAd = TryBind<Button>("Container/ClaimAd");
        m_BonusContinue = TryBind<Button>("Container/BonusContinue");
        m_AdCoinNum = TryBind<Label>("Container/ClaimAd/Coins");
        m_AdMulti = TryBind<Label>("Container/ClaimAd/Text");
        m_CoinNum = TryBind<Label>("Container/Reward/Text");
        m_RectStar = TryBind<RectTransform>("Container/Reward");
        m_RectClaim = TryBind<RectTransform>("Container/Claim");
        m_StarBar = TryBind<RectTransform>("Container/StarBar")?.GameObject;
        m_RectStarProgress = TryBind<RectTransform>("Container/StarBar");
        m_StarFill = TryBind<Image>("Container/StarBar/Fill");
        m_StarProgress = TryBind<Label>("Container/StarBar/Text");
        m_ChestIcon = TryBind<RectTransform>("Container/StarBar/Chest");
        if (m_Claim != null) m_Claim.Clicked += OnClaim;
        if (m_ClaimAd != null) m_ClaimAd.Clicked += OnClaimAd;
        if (m_BonusContinue != null) m_BonusContinue.Clicked += OnBonusContinue;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Cleared on each opening, or a claim made during an earlier showing would block this one.
        m_Claimed = m_Leaving = false;
        PopupUi.Play(EnumSound.GameSuccess);
        var flow = PopupServices.LevelFlow(Runtime);
        var settings = PopupServices.Settings(Runtime);
        var player = GameCenter.UserGameData;
        BonusLevel = flow.IsBonusLevel;
        HasStarChest = player?.StarChest.StarChestUnlocked ?? false;
        // The dial needs the unlock level, the video setting and a normal level. A missing player
        // counts as level 1.
        HasTurnTable = (player?.Level ?? 1) >= settings.AdClaimUnlockLevel && settings.VideoCompleteLevel && !BonusLevel;
        // A bonus level pays only the coins collected in it. With a clear reward of 20 and 5
        // collected coins, a normal level gives 25 and a bonus level 5.
        RewardCoinNum = TotalRewardCoin = (BonusLevel ? 0 : settings.ClearLevelCoin) + flow.GameCoins;
        PlayTitle();
        PopupUi.Tracker.ClearLevelPage("show");
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // Tweens stop before the base class closes the form, so a pending delayed exit can't start
        // another level afterwards. The level flow is told of the close whichever way it came
        // about.
        m_Tweens.KillAll();
        KillTurntable();
        base.OnClose(isShutdown, userData);
        PopupCurrencyBar.Hide();
        PopupServices.LevelFlow(Runtime).OnSuccessViewClosed();
        PopupUi.Tracker.ClearLevelPage("continue");
    }

    public const float TitleSeconds = 0.4f;

    // The title pops alone first; the rewards and buttons come when it has played.
    private void PlayTitle()
    {
        // Without a title object there is nothing to wait for, so the screen is laid out at once.
        if (m_TitleAnim == null)
        {
            SetUI();
            return;
        }
        // Hiding the container also hides the buttons, so nothing can be claimed until SetUI runs.
        m_Container?.SetActive(false);
        m_TitleAnim.SetActive(true);
        var title = m_TitleAnim.Transform;
        title.LocalScale = new Vector3(0.3f);
        var s = TweenManager.For(Runtime).Sequence();
        // The title grows from 0.3 to 1.1 in 0.24 seconds and settles to 1 in another 0.16.
        s.Append(title.TweenScale(1.1f, TitleSeconds * 0.6f).WithEase(Ease.OutBack));
        s.Append(title.TweenScale(1f, TitleSeconds * 0.4f).WithEase(Ease.InOutSine));
        s.AppendCallback(() =>
        {
            m_TitleAnim.SetActive(false);
            SetUI();
        });
        m_Tweens.Add(s.Unscaled());
    }

    private void SetUI()
    {
        m_Container?.SetActive(true);
        // Undoes the disabling left by a claim in an earlier showing.
        SetButtons(true);
        if (m_CoinNum != null) m_CoinNum.Text = PopupUi.N(RewardCoinNum);
        var english = GameCenter.Localization == null || GameCenter.Localization.Language == Framework.Localization.Language.English;
        m_Title?.SetActive(english);
        m_TitleLocalized?.SetActive(!english);
        // The reward row moves to y 7 only when the star bar shares the screen with the dial or
        // the bonus coins.
        if (m_RectStar != null) m_RectStar.AnchoredPosition = HasStarChest && (HasTurnTable || BonusLevel) ? new Vector2(0, 7) : new Vector2(0, -142);
        // The plain claim button moves aside when the dial, and with it the video button, is
        // shown.
        if (m_RectClaim != null) m_RectClaim.AnchoredPosition = HasTurnTable ? new Vector2(253.5f, -145) : new Vector2(0, -65);
        if (m_RectStarProgress != null) m_RectStarProgress.AnchoredPosition = BonusLevel ? new Vector2(-44, -440) : new Vector2(-44, -294);
        SetTurntable();
        SetStarChest();
        PopupUi.SetActive(m_Claim, !BonusLevel);
        PopupUi.SetActive(m_BonusContinue, BonusLevel);
        m_BonusCoin?.SetActive(BonusLevel);
        if (m_BonusNum != null) m_BonusNum.Text = "x " + PopupUi.N(PopupServices.LevelFlow(Runtime).GameCoins);
    }

    private void SetTurntable()
    {
        m_Turntable?.SetActive(HasTurnTable);
        PopupUi.SetActive(m_ClaimAd, HasTurnTable);
        if (!HasTurnTable) return;
        // An earlier loop must go first, or two tweens would write the angle at once.
        KillTurntable();
        ApplyPointer(TurntableMultiplier.LeftMaxAngle);
        // One swing takes a second and then runs back, without end, in unscaled time. Only
        // KillTurntable ends it.
        m_TurntableSeq = TweenManager.For(Runtime)
            .Float(TurntableMultiplier.LeftMaxAngle, TurntableMultiplier.RightMaxAngle, TurntableDuration, ApplyPointer)
            .WithEase(Ease.Linear).WithLoops(-1, LoopType.Yoyo).Unscaled();
    }

    private void ApplyPointer(float degrees)
    {
        m_PointerAngle = degrees;
        // The drawn turn is geared and converted to radians: an angle of 9 is drawn at 54 degrees.
        if (m_Pointer != null)
            m_Pointer.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * TurntableMultiplier.DrawnGearing * MathF.PI / 180f);
        // Worked out after the angle is stored, so both labels match what a press at this moment
        // would pay.
        var m = Multiplier;
        PopupUi.SetText(m_AdMulti, ClaimKey, PopupUi.N(m));
        if (m_AdCoinNum != null) m_AdCoinNum.Text = PopupUi.N(RewardCoinNum * m);
    }

    private void KillTurntable()
    {
        m_TurntableSeq?.Kill();
        m_TurntableSeq = null;
    }

    private void SetStarChest()
    {
        m_StarBar?.SetActive(HasStarChest);
        var player = GameCenter.UserGameData;
        if (!HasStarChest || player == null) return;
        // At least 1, because ShowStars divides by it.
        var limit = Math.Max(1, player.StarChest.GetStarChestRequiredStarCount());
        var progress = Math.Min(player.StarChest.StarChestProgress, limit);
        // Starts the bar where it stood before the stars not yet animated. With 12 stars, 3 of
        // them cached and a limit of 10, progress is 10 and last is 9, so the bar fills from 9 to
        // 10.
        var last = Math.Clamp(player.StarChest.StarChestProgress - player.StarChest.CacheAnimStars, 0, progress);
        ShowStars(last, limit);
        var tweens = TweenManager.For(Runtime);
        var sequence = tweens.Sequence();
        // The fill waits a second and takes half a second; OnStarsShown follows it.
        sequence.Insert(1f, tweens.Float(last, progress, 0.5f, v => ShowStars(v, limit)));
        sequence.AppendCallback(() => OnStarsShown(progress, limit));
        m_Tweens.Add(sequence.Unscaled());
    }

    private void ShowStars(float value, int limit)
    {
        if (m_StarFill != null) m_StarFill.FillAmount = Math.Clamp(value / limit, 0f, 1f);
        if (m_StarProgress != null) m_StarProgress.Text = string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(value)}/{limit}");
    }

    private void OnStarsShown(int progress, int limit)
    {
        var player = GameCenter.UserGameData;
        if (player == null) return;
        // Cleared only once the fill has played, so a screen closed earlier leaves the stars to be
        // animated another time.
        player.StarChest.CacheAnimStars = 0;
        ShowStars(progress, limit);
        if (!player.StarChest.CheckStarChest()) return;
        var start = m_ChestIcon?.Position ?? Vector3.Zero;
        // The claim popup gets the chest icon's position as its start. The icon is hidden
        // meanwhile, and RefillStars brings it back through closeAction.
        PopupUi.Open(EnumUIForm.StarChestClaimView, "level_success", new StarChestClaimViewInfo { startPos = start, closeAction = RefillStars }, closeLast: false);
        m_ChestIcon?.GameObject.SetActive(false);
    }

    private void RefillStars()
    {
        var player = GameCenter.UserGameData;
        // Runs when the claim popup closes, by which time this screen may be gone.
        if (!Available || player == null) return;
        // Progress and requirement are read anew, since the values captured before the claim may
        // no longer hold.
        ShowStars(player.StarChest.StarChestProgress, Math.Max(1, player.StarChest.GetStarChestRequiredStarCount()));
        if (m_ChestIcon == null) return;
        m_ChestIcon.GameObject.SetActive(true);
        m_ChestIcon.LocalScale = new Vector3(0.2f);
        var s = TweenManager.For(Runtime).Sequence();
        s.Append(m_ChestIcon.TweenScale(1.1f, 0.13333334f));
        s.Append(m_ChestIcon.TweenScale(1f, 0.11666667f));
        m_Tweens.Add(s.Unscaled());
    }

    private void OnClaim()
    {
        if (!BeginClaim()) return;
        KillTurntable();
        var start = m_Claim!.Transform.Position;
        // Both outcomes lead to the same flight, so a failed ad doesn't hold up the player. No
        // coins are credited here, as the level's own are already in the wallet.
        PopupServices.LevelFlow(Runtime).PlayInterstitial("level_success", () => CoinFlight(start, 1, PlainClaimWait), () => CoinFlight(start, 1, PlainClaimWait));
    }

    private void OnClaimAd()
    {
        // The claim isn't marked yet: a video that fails must leave both claims open. Until the
        // result arrives, only the disabled buttons hold back another press.
        if (m_Claimed) return;
        PopupUi.PlayClick();
        SetButtons(false);
        // The dial stops before the multiplier is read, so the payout matches the labels the
        // player sees during the video.
        m_TurntableSeq?.Pause();
        var multiplier = Multiplier;
        PopupServices.Ads(Runtime).TryToShowRewardedVideo("level_success", () =>
        {
            // The video ends later, when the form may have closed or the reward may have been
            // claimed.
            if (!Available || m_Claimed) return;
            m_Claimed = true;
            KillTurntable();
            // The base amount was credited before, so only the rest is added: 25 coins at x3 give
            // 50 extra and a total of 75.
            var extra = (multiplier - 1) * RewardCoinNum;
            TotalRewardCoin += extra;
            GameCenter.UserGameData?.Wallet.ChangeCoins(true, extra, "level_success_ad");
            CoinFlight(m_ClaimAd!.Transform.Position, 3, VideoClaimWait);
        }, () =>
        {
            if (!Available || m_Claimed) return;
            SetButtons(true);
            // The dial goes on from where it was paused.
            m_TurntableSeq?.Play();
        });
    }

    private void OnBonusContinue()
    {
        if (!BeginClaim()) return;
        CoinFlight(m_BonusContinue!.Transform.Position, 4, VideoClaimWait);
    }

    /// <summary>
    /// The gate for the plain and bonus buttons. OnClaimAd doesn't use it, because it sets
    /// m_Claimed only when the video succeeds.
    /// </summary>
    private bool BeginClaim()
    {
        if (m_Claimed) return false;
        m_Claimed = true;
        PopupUi.PlayClick();
        SetButtons(false);
        return true;
    }

    // The level's coins fly from the pressed button into the currency bar, which first shows the balance without them.
    private void CoinFlight(Vector3 start, int flightLevel, float wait)
    {
        // An interstitial may finish after the form has closed; nothing is then shown or
        // scheduled.
        if (!Available) return;
        SetButtons(false);
        PopupUi.Play(EnumSound.CoinsCollect);
        var player = GameCenter.UserGameData;
        PopupCurrencyBar.Show(Game.UI.Widgets.TopCurrencyType.Coin);
        var bar = PopupCurrencyBar.Bar;
        if (player != null && bar?.CoinPanel is { } coins)
        {
            // The amount in flight, which the bar leaves out at first: with 175 coins in the
            // wallet and 75 flying, it starts at 100.
            player.Wallet.CacheAnimCoin = TotalRewardCoin;
            bar.SetAlpha(0f);
            coins.AddButton?.GameObject.SetActive(false);
            coins.SetNum(player.Wallet.Coins - player.Wallet.CacheAnimCoin);
            m_Tweens.Add(TweenManager.For(Runtime).Float(0f, 1f, 0.16666667f, PopupCurrencyBar.SetAlpha).Unscaled());
            // Copied because the flight starts about a frame later, when the wallet's field may
            // have changed.
            var cached = player.Wallet.CacheAnimCoin;
            m_Tweens.Add(TweenManager.For(Runtime).DelayedCall(1f / 60f, () =>
                GameCenter.Anim?.PlayFlySuccessCoinsAnimation(cached, flightLevel, Game.UI.Animation.AnimationExtension.TopCoinLayer, start, coins.Position, true, false, 0, 0), unscaled: true));
        }
        // Scheduled even without a player or a currency bar, so the screen is left in those cases
        // too.
        m_Tweens.Add(TweenManager.For(Runtime).DelayedCall(wait, ActionBeforeClose, unscaled: true));
    }

    /// <summary>After the coin flight: the next level at once while the player is among the first levels, else home.</summary>
    public void ActionBeforeClose()
    {
        // Lets one exit through per opening, and none once the form is gone.
        if (!Available || m_Leaving) return;
        m_Leaving = true;
        var flow = PopupServices.LevelFlow(Runtime);
        // The limit itself still counts as an early level: with a limit of 5, level 5 plays on and
        // level 6 goes home. A missing player counts as level 1, and playing on passes no
        // boosters.
        if ((GameCenter.UserGameData?.Level ?? 1) > PopupServices.Settings(Runtime).ContinuousLevelLimit) flow.ReturnHome(true);
        else flow.RestartLevel(null);
    }

    private void SetButtons(bool interactable)
    {
        if (m_Claim != null) m_Claim.Interactable = interactable;
        if (m_ClaimAd != null) m_ClaimAd.Interactable = interactable;
        if (m_BonusContinue != null) m_BonusContinue.Interactable = interactable;
    }
}
