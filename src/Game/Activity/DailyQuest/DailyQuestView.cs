/*
 * Lists the day's quests and leads the player from claimed tasks to the chest. OnOpen reads the
 * quests from the player's quest store, deals them out to the rows already in the form and draws
 * the chest bar. A row's claim grants through the store and plays a reward animation; an animation
 * complete event then makes the form refresh its bar and the row move to the end. RefreshBar
 * finishes by asking whether the final reward is due and opens the claim screen if so. OnClose
 * must run, since it detaches the form and its rows from the timer and events.
 */
using Game.Data.PlayerState;
using Game.UI.Popups;
using Game.UI.Animation;
using ToolPackage.Time;

namespace Game.Activity.DailyQuest;

/// <summary>
/// The daily quest (form 1034): the day's task rows (unclaimed first), the chest bar of claimed tasks and the time to
/// the next quest day. When every task is claimed the chest's claim screen opens.
/// </summary>
public sealed class DailyQuestView : GuiFormPopUp
{
    // The screen's own timelines: a screen above it closing must not stop them, only this screen's closing.
    private readonly ScreenTweens m_Tweens = new();
    public const float BarWidth = 688f;
    public const float BarHeight = 61f;
    public const string NotYetUnlocked = "Not yet unlocked.";

    private Button? BoxBtn;
    private Button? CloseBtn;
    private RectTransform? _rtfContainer;
    private RectTransform? _rtfProgress;
    private Label? _tmpProgress;
    private Label? _tmpCountdown;
    private Image? _imgBox;
    private IReadOnlyList<Game.Data.PlayerState.QuestModel> _dailyQuestModels = Array.Empty<Game.Data.PlayerState.QuestModel>();
    /// <summary>
    /// Kept so that OnClose detaches from the same timer that OnOpen attached to.
    /// </summary>
    private ToolPackage.Timers.CountDownTimer? m_CountDown;
    /// <summary>
    /// The bar animation in progress, killed before a new one starts so that two never write the
    /// width together.
    /// </summary>
    private Tween? m_BarTween;

    /// <summary>
    /// Null while there is no user data. The home entry, the claim screen and the task rows read
    /// the store through here too.
    /// </summary>
    internal static DailyQuestStore? Quest => GameCenter.UserGameData?.Quest;

    /// <summary>
    /// Evaluated anew on each enumeration, in the current child order; children without a
    /// DailyQuestItem are left out.
    /// </summary>
    public IEnumerable<DailyQuestItem> Rows => _rtfContainer?.Children.Select(c => c.GameObject.GetComponent<DailyQuestItem>()).Where(r => r != null).Select(r => r!) ?? Enumerable.Empty<DailyQuestItem>();
    public float BarFillWidth => _rtfProgress?.SizeDelta.X ?? 0;
    public string ProgressText => _tmpProgress?.Text ?? "";

    protected override void AddButtonListener()
    {
        BoxBtn = TryBind<Button>("Container/Chest");
        CloseBtn = TryBind<Button>("Container/Close");
        _rtfContainer = TryBind<RectTransform>("Container/Tasks");
        _rtfProgress = TryBind<RectTransform>("Container/Bar/Fill");
        _tmpProgress = TryBind<Label>("Container/Bar/Text");
        _tmpCountdown = TryBind<Label>("Container/Time/Text");
        // The chest node is bound twice, as the button above and as the image whose sprite
        // changes.
        _imgBox = TryBind<Image>("Container/Chest");
        if (CloseBtn != null) CloseBtn.Clicked += () => { BehaviorTrackerUtil.Instance.QuestPage("close"); Close(); };
        if (BoxBtn != null) BoxBtn.Clicked += () =>
        {
            if (Quest?.HasBoxClaimed == false) TipController.ShowTip(1, NotYetUnlocked, TipType.Success);
        };
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        var quest = Quest;
        _dailyQuestModels = quest?.QuestProgress ?? Array.Empty<Game.Data.PlayerState.QuestModel>();
        m_CountDown = quest?.DailyQuestShowCountDownTimer;
        SetCountdown(m_CountDown?.RemainTime ?? 0);
        if (m_CountDown != null) m_CountDown.OnCountdown += SetCountdown;
        Subscribe(AnimationCompleteEventArgs.EventId, OnAnimationComplete);
        // A row's go button fires this event, and the form makes way for the level start popup.
        Subscribe(DailyQuestAutoClickStartLevelEventArgs.EventId, (_, _) => Close());
        // Keeps the given order within both groups: with A claimed and B and C not, the rows read
        // B, C, A.
        var ordered = _dailyQuestModels.Where(q => !q.hasClaimed).Concat(_dailyQuestModels.Where(q => q.hasClaimed)).ToList();
        var rows = Rows.ToList();
        for (var i = 0; i < rows.Count; i++)
        {
            // Rows left over when there are fewer quests are hidden.
            rows[i].GameObject.SetActive(i < ordered.Count);
            if (i < ordered.Count) rows[i].Init(ordered[i]);
        }
        // Also opens the claim screen when the final reward was already due before this opening.
        RefreshBar(false);
        SetChestIcon();
        BehaviorTrackerUtil.Instance.QuestPage("show");
    }

    private void SetCountdown(long remain)
    {
        if (_tmpCountdown != null) TimeUtils.ShowEventCountdown(_tmpCountdown, remain, Entries.ActivityEntryBase.FinishedKey);
    }

    /// <summary>
    /// Does not look at which animation ended; the bar is worked out afresh from the quests, so an
    /// extra refresh does no harm.
    /// </summary>
    private void OnAnimationComplete(object? sender, GameEventArgs e) => RefreshBar(true);

    /// <summary>The chest bar at the share of claimed tasks; with animation it follows half a second later.</summary>
    public void RefreshBar(bool animate)
    {
        var n = _dailyQuestModels.Count;
        var claimed = _dailyQuestModels.Count(q => q.hasClaimed);
        // With 3 of 5 tasks claimed the fill is 3 * 688 / 5 = 412.8 wide. No quests gives 0 and
        // avoids the division.
        var width = n == 0 ? 0 : claimed * BarWidth / n;
        // Runs after the bar has reached its width, so the text and the claim screen do not get
        // ahead of the animation.
        void Done()
        {
            _tmpProgress?.SetLocalText("{0}/{1}", claimed.ToString(CultureInfo.InvariantCulture), n.ToString(CultureInfo.InvariantCulture));
            CheckFinalReward();
        }
        m_BarTween?.Kill();
        if (!animate || _rtfProgress == null)
        {
            if (_rtfProgress != null) _rtfProgress.SizeDelta = new Vector2(width, BarHeight);
            Done();
            return;
        }
        var bar = _rtfProgress;
        var seq = TweenManager.For(Runtime).Sequence();
        seq.AppendInterval(0.5f);
        // Starts from the width the bar has when the tween begins, so an interrupted animation
        // carries on from where it stopped.
        seq.Append(TweenManager.For(Runtime).To(() => bar.SizeDelta.X, v => bar.SizeDelta = new Vector2(v, BarHeight), width, 0.5f));
        seq.AppendCallback(Done);
        m_BarTween = m_Tweens.Add(seq);
    }

    private void SetChestIcon()
    {
        if (_imgBox == null) return;
        var name = "DailyQuest_FinalRewardIcon" + (Quest?.HasBoxClaimed == true ? "_0" : "");
        // A sprite that is not found leaves the current one in place.
        _imgBox.Sprite = Game.Activity.Rewards.SpriteLoader.GetSprite("DailyQuest", name) ?? _imgBox.Sprite;
    }

    private void CheckFinalReward()
    {
        if (Quest?.GetCanShowFinalReward() != true) return;
        // RefreshBar can run several times while the reward is due, so an open claim screen is not
        // opened again.
        if (!PopupUi.IsOpen(EnumUIForm.DailyQuestClaimView)) PopupUi.Open(EnumUIForm.DailyQuestClaimView, "DailyQuestView", null, dontClose: true, closeLast: true);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // A pending bar animation ends here without its callback, so closing cannot open the claim
        // screen.
        m_Tweens.KillAll();
        base.OnClose(isShutdown, userData);
        m_BarTween?.Kill();
        if (m_CountDown != null) m_CountDown.OnCountdown -= SetCountdown;
        m_CountDown = null;
        foreach (var row in Rows) row.OnClose();
    }
}

/// <summary>One task row: title, progress bar, reward, and a claim or go button.</summary>
public sealed class DailyQuestItem : Behaviour
{
    /// <summary>
    /// The fill is BarStart plus the done share of BarSpan: 2 of 5 gives 0.4 * 316 + 40 = 166.4,
    /// and a full bar is 356. No progress at all gives 0, not 40.
    /// </summary>
    public const float BarSpan = 316f;
    public const float BarStart = 40f;

    public Label? _tmpTitle { get; set; }
    public Label? _tmpProgress { get; set; }
    public RectTransform? _rtfProgress { get; set; }
    public Button? _btnClaim { get; set; }
    public Button? _btnGo { get; set; }
    public GameObject? _goClaimed { get; set; }
    public Image? _rewardIcon { get; set; }
    public Label? _rewardCount { get; set; }
    public Transform? _tfDone { get; set; }

    private Game.Data.PlayerState.QuestModel? _questModel;
    /// <summary>
    /// The id of the reward flight this row waits for; 0 means none.
    /// </summary>
    private int _animSerialId;
    /// <summary>
    /// Init runs at every opening, and the button handlers must be attached just once.
    /// </summary>
    private bool m_Bound;
    /// <summary>
    /// Separate from m_Bound because the event is dropped at every close and taken up again by the
    /// next Init.
    /// </summary>
    private bool m_Listening;

    public Game.Data.PlayerState.QuestModel? Quest => _questModel;

    public void Init(Game.Data.PlayerState.QuestModel quest)
    {
        _questModel = quest;
        if (!m_Bound)
        {
            m_Bound = true;
            if (_btnClaim != null) _btnClaim.Clicked += DoClaim;
            if (_btnGo != null) _btnGo.Clicked += DoGo;
        }
        Draw();
        SetButtons();
        if (!m_Listening && GameCenter.Event is { } events)
        {
            events.Subscribe(AnimationCompleteEventArgs.EventId, OnAnimationComplete);
            m_Listening = true;
        }
    }

    private void Draw()
    {
        var q = _questModel!;
        if (_rewardIcon != null) _rewardIcon.Sprite = Game.Activity.Rewards.RewardUtility.GetRewardSprite(q.reward.X);
        if (_rewardCount != null) _rewardCount.Text = Game.Activity.Rewards.RewardUtility.GetRewardCountStr(q.reward.X, q.reward.Y, "x");
        _tmpTitle?.SetLocalText(q.showTip ?? "", q.needCount.ToString(CultureInfo.InvariantCulture));
        if (_tmpProgress != null) _tmpProgress.Text = string.Create(CultureInfo.InvariantCulture, $"{q.hasCount}/{q.needCount}");
        if (_rtfProgress != null)
        {
            // A quest that needs nothing counts as full, and progress beyond the need is cut off
            // at 1.
            var share = q.needCount <= 0 ? 1f : Math.Clamp(q.hasCount / (float)q.needCount, 0f, 1f);
            _rtfProgress.SizeDelta = new Vector2(q.hasCount == 0 ? 0 : share * BarSpan + BarStart, 50);
        }
    }

    /// <summary>
    /// Exactly one of the three shows: the claimed mark, the claim button once the count is
    /// reached, or the go button. At 5 of 5 unclaimed it is claim, at 4 of 5 go.
    /// </summary>
    private void SetButtons()
    {
        var q = _questModel!;
        _goClaimed?.SetActive(q.hasClaimed);
        _btnClaim?.GameObject.SetActive(!q.hasClaimed && q.hasCount >= q.needCount);
        _btnGo?.GameObject.SetActive(!q.hasClaimed && q.hasCount < q.needCount);
    }

    private void DoClaim()
    {
        var q = _questModel;
        var quest = DailyQuestView.Quest;
        if (q == null || quest == null || q.hasClaimed) return;
        PopupUi.PlayClick();
        BehaviorTrackerUtil.Instance.QuestPage("claim");
        var reward = quest.DailyQuestClaimOneTaskReward(q.id);
        // A zero reward means nothing was granted, so nothing is saved or animated.
        if (reward.X == 0 && reward.Y == 0) return;
        GameCenter.Setting?.Save();
        SetButtons();
        if (_tfDone != null)
        {
            var done = _tfDone;
            done.LocalScale = new Vector3(0.1f);
            var s = TweenManager.For(Runtime).Sequence();
            s.Append(done.TweenScale(1.1f, 1 / 3f));
            s.Append(done.TweenScale(1f, 1 / 6f));
        }
        var home = GameCenter.UI is { } ui ? UIExtension.GetUIForm(ui, EnumUIForm.MainView) as Game.UI.Home.MainView : null;
        // Without the home view there is nowhere to fly to; the claim stands, but the row keeps
        // its place until the next opening sorts it.
        if (home?.HomeView == null) return;
        var anim = GameCenter.Anim;
        // These kinds fly over a temporary canvas on the home view, and the callback moves the row
        // and removes the canvas. Other kinds return an id, and OnAnimationComplete moves the row
        // when that id ends.
        if (reward.X is (int)Game.Activity.Rewards.EnumRewardItem.Coin or (int)Game.Activity.Rewards.EnumRewardItem.Life or (int)Game.Activity.Rewards.EnumRewardItem.TimeLife)
        {
            anim.PlayCommonFlyItemAnimation(new[] { reward }, home.HomeView.AddTopContentCanvas, () =>
            {
                MoveToEnd();
                home.HomeView.DestroyTopContentCanvas();
            });
            return;
        }
        if (anim == null || _rewardIcon == null) return;
        var start = _rewardIcon.Transform.Position;
        _animSerialId = anim.PlayActivityGetRewardAnimation(reward, start, start + new Vector3(0, 200, 0));
    }

    private void DoGo()
    {
        PopupUi.PlayClick();
        BehaviorTrackerUtil.Instance.QuestPage("click");
        LevelStartPopups.Open("Daily Quest");
        // Fired after the level popup is opened; DailyQuestView listens for it and closes.
        if (_questModel != null) GameCenter.Event?.FireNow(this, DailyQuestAutoClickStartLevelEventArgs.Create((Data.DailyQuestType)_questModel.id));
    }

    private void OnAnimationComplete(object? sender, GameEventArgs e)
    {
        // The event reports other animations too, including those of other rows, so the id must
        // match. The zero check keeps a row that waits for nothing from reacting.
        if (e is AnimationCompleteEventArgs done && _animSerialId != 0 && done.SerialId == _animSerialId)
        {
            _animSerialId = 0;
            MoveToEnd();
        }
    }

    private void MoveToEnd()
    {
        // The animation may end after the row is destroyed. Last place matches the order OnOpen
        // gives, claimed rows at the end.
        if (this.IsAlive()) Transform.SetAsLastSibling();
    }

    /// <summary>
    /// Called by the form's OnClose and again by OnDestroy; m_Listening turns the second call into
    /// nothing.
    /// </summary>
    public void OnClose()
    {
        if (!m_Listening) return;
        m_Listening = false;
        var events = GameCenter.Event;
        if (events != null && events.Check(AnimationCompleteEventArgs.EventId, OnAnimationComplete)) events.Unsubscribe(AnimationCompleteEventArgs.EventId, OnAnimationComplete);
    }

    protected override void OnDestroy() => OnClose();
}
