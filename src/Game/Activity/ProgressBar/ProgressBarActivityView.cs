/*
 * Runs the collection event's page, the page that explains it and the bubble shown over a locked
 * row. On opening, the event page takes the activity from its user data, draws the stage last
 * shown, builds the rows and follows the activity's count-down until it closes. Both pages pass
 * the same activity to each other when one opens the other. The page drives the bubble through
 * Show and HideObj; after that the bubble ends by itself, through its tweens or a touch outside
 * it. AddButtonListener has to run before OnOpen, because it binds the bar, list and bubble that
 * OnOpen fills.
 */
using ToolPackage.Time;

namespace Game.Activity.ProgressBar;

/// <summary>
/// Form 1023: the collection event's page, drawn from the stage last shown to the player: the current stage's bar,
/// counter and reward, the time left, every stage as a row (completed ones ticked, the last one gold) and the grand
/// prize. Its info button opens the explanation page; closing it in ReadyToClose closes the event.
/// </summary>
public sealed class ProgressBarActivityView : GuiFormPopUp
{
    public const string RowTemplate = "ProgressBarViewItem";
    public const string PageType = "event_page";
    public const string ActivityPhase = "ProgressBarActivityView";
    public const string TipKey = "Collect more Ducks to unlock this stage!";
    // The list's layout: a row every 230 units, the track lines step 223 per stage.
    public const float RowPitch = 230f;
    public const float TrackPitch = 223f;
    // Past this the list has scrolled beyond the last stage's room; it springs back to the rest position.
    public const float OverScrollLimit = -6100f;
    /// <summary>
    /// Lies 121.52 units above the limit, so the spring-back's end position does not trigger
    /// OnScrollChanged's test again.
    /// </summary>
    public const float OverScrollRest = -5978.48f;

    private ProgressBarActivity? _progressActivity;
    private readonly List<GameObject> _items = new();
    private RectTransform? _stageProgress;
    /// <summary>
    /// Width of a full bar. AddButtonListener replaces it with the template's own width when that
    /// is positive, so StageShare and OnOpen have a divisor and scale above zero.
    /// </summary>
    private float m_StageWidth = 579f;
    private ScrollRect? _scroll;
    private ProgressBarRewardTip? _rewardTip;

    public IReadOnlyList<GameObject> Rows => _items;
    public string StageText => TryBind<Label>("Container/Stage/Bar/Text")?.Text ?? string.Empty;
    /// <summary>
    /// Reads the width drawn at this moment, so it climbs from 0 while the opening tween runs.
    /// </summary>
    public float StageShare => _stageProgress == null ? 0 : _stageProgress.SizeDelta.X / m_StageWidth;
    public ProgressBarRewardTip? RewardTip => _rewardTip;

    protected override void AddButtonListener()
    {
        _stageProgress = TryBind<RectTransform>("Container/Stage/Bar/Fill");
        // Has to be read before OnOpen resizes the fill; afterwards the width is only the progress
        // share and no longer the full bar.
        if (_stageProgress != null && _stageProgress.SizeDelta.X > 0) m_StageWidth = _stageProgress.SizeDelta.X;
        _scroll = TryBind<ScrollRect>("Container/List");
        if (_scroll != null) _scroll.ValueChanged += OnScrollChanged;
        _rewardTip = TryBind<ProgressBarRewardTip>("Container/Tip");
        if (TryBind<Button>("Container/Info") is { } info) info.Clicked += OnInfo;
        if (TryBind<Button>("Container/Close") is { } close) close.Clicked += () =>
        {
            Report("close");
            Close();
        };
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _progressActivity = UserData as ProgressBarActivity;
        var activity = _progressActivity;
        if (activity == null) return;
        // Paired with the removal in OnClose; without that the closed page would still be called
        // by the count-down.
        if (activity.CountDown != null) activity.CountDown.OnCountdown += SetTime;
        // Draws the time at once instead of waiting for the next count-down event.
        SetTime(activity.CountDown?.RemainTime ?? 0);
        if (TryBind<Image>("Container/Stage/Bear") is { } bear
            && SpriteLoader.GetSprite("ProgressBar", string.Create(CultureInfo.InvariantCulture, $"ProgressBar_Icon_Product_{activity.CollectionId}")) is { } duck)
            bear.Sprite = duck;
        var (stage, rest) = activity.ProgressBarData.LastStagePro;
        // The floor of 1 keeps the division below valid for a goal of 0. With 30 of 40 and a width
        // of 579 the fill becomes 0.75 * 579 = 434.25.
        var goal = Math.Max(1, activity.GetStageGoalCount(stage));
        if (TryBind<Label>("Container/Stage/Bar/Text") is { } counter) counter.Text = string.Create(CultureInfo.InvariantCulture, $"{rest}/{goal}");
        var width = Math.Clamp(rest / (float)goal, 0f, 1f) * m_StageWidth;
        if (_stageProgress != null)
        {
            var bar = _stageProgress;
            var height = bar.SizeDelta.Y;
            // The final width is set first and then replayed from 0 over a third of a second. The
            // height is captured once, so the tween changes the width alone.
            bar.SizeDelta = new Vector2(width, height);
            TweenManager.For(Runtime).Float(0f, width, 1 / 3f, w => bar.SizeDelta = new Vector2(w, height)).SetTarget(this);
        }
        ShowReward("Container/Stage/Reward", activity.GetStageRewards(stage).FirstOrDefault());
        _rewardTip?.HideObj();
        BuildRows(activity, stage);
        // Stages count from 0, so the grand prize is the first reward of stage StageCount - 1, the
        // same one the gold row shows.
        ShowReward("Container/GrandPrize", activity.GetStageRewards(activity.StageCount - 1).FirstOrDefault());
        Report("show");
        Log.Info($"The collection event's page shows stage {stage + 1} at {rest}/{goal}.");
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        _rewardTip?.OnClose();
        if (_scroll?.Content is { } content) content.KillTweens();
        // A spring-back cut short by closing had switched the list off; this makes sure it can
        // scroll at the next opening, whether or not a tween was running.
        if (_scroll != null) _scroll.Enabled = true;
        if (_progressActivity?.CountDown != null) _progressActivity.CountDown.OnCountdown -= SetTime;
        // BuildRows only adds rows, so without this a second opening would stack a new set on the
        // old one.
        foreach (var row in _items) EngineObject.Destroy(row);
        _items.Clear();
        // Comes last, when the page has already dropped its count-down handler and rows and no
        // longer needs the activity.
        if (_progressActivity?.States == TypeOfActivityStates.ReadyToClose) Events.ActivityController.Instance.CloseActivity(TypeOfActivity.ProgressBar);
    }

    private void SetTime(long remaining)
    {
        // In any other state the label keeps the text it had, even though the count-down may still
        // call this.
        if (_progressActivity?.States == TypeOfActivityStates.Ongoing && TryBind<Label>("Container/Time") is { } label)
            TimeUtils.ShowEventCountdown(label, remaining, "Finished");
    }

    // One row per stage, climbing from the first at the bottom to the gold one at the top; a locked row's tap shows
    // the tip above it. The list opens at the stage shown.
    private void BuildRows(ProgressBarActivity activity, int shownStage)
    {
        var content = _scroll?.Content;
        if (content == null) return;
        for (var i = 0; i < activity.StageCount; i++)
        {
            var row = UiTemplates.Instantiate(Runtime, UiTemplates.PathOf("Popup", RowTemplate), content);
            // Rows share one template, so after one failure the later ones are not tried. Rows
            // already made stay, and the track and scroll position are still set.
            if (row == null) break;
            _items.Add(row);
            // With stage index 2 shown, rows 0 and 1 are ticked, while row 2 and those above it
            // show the lock. The stage in progress therefore counts as locked here, and tapping it
            // brings up the tip.
            var completed = i < shownStage;
            var gold = i == activity.StageCount - 1;
            row.Transform.Find("Gold")?.GameObject.SetActive(gold);
            row.Transform.Find("Done")?.GameObject.SetActive(completed);
            row.Transform.Find("Lock")?.GameObject.SetActive(!completed);
            if (row.Transform.Find("Index")?.GameObject.GetComponent<Label>() is { } index) index.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (row.Transform.Find("Goal")?.GameObject.GetComponent<Label>() is { } goal)
                goal.Text = activity.GetStageGoalCount(i).ToString(CultureInfo.InvariantCulture);
            ShowRewardOn(row.Transform.Find("Reward"), activity.GetStageRewards(i).FirstOrDefault());
            // The handler keeps this row and its completed flag from the time of building, but
            // reads the position at the tap, so the tip appears where the row has been scrolled
            // to.
            if (row.GetComponent<Button>() is { } button) button.Clicked += () => ShowTip(completed, row.Transform.Position);
        }
        // Gaps between stages plus a fixed 400: five stages give 4 * 223 + 400 = 1292. Math.Max
        // keeps it at 400 when there are no stages.
        var trackHeight = Math.Max(0, activity.StageCount - 1) * TrackPitch + 400f;
        foreach (var path in new[] { "Line", "Line2" })
            if (content.Find(path) is RectTransform line) line.SizeDelta = new Vector2(48, trackHeight);
        // ScrollToStage reads the content's height, which must already include the new rows;
        // otherwise it would work from the old size.
        LayoutSystem.ForceRebuild(content);
        ScrollToStage(shownStage);
    }

    private void ScrollToStage(int shownStage)
    {
        if (_scroll?.Content is not { } content) return;
        var h = content.Size.Y - _scroll.ViewportRect.Size.Y;
        // The content fits in the viewport: there is nothing to scroll, and h could not serve as a
        // divisor.
        if (h <= 0) return;
        // After the subtraction below, the position equals (shownStage * 230 - 310) / h. With h =
        // 3000 and stage index 5 that is 840 / 3000 = 0.28. Indexes 0 and 1 come out negative and
        // are clamped to 0, the end where the first stage lies.
        var x = (h - (shownStage * RowPitch - 310f)) / h;
        _scroll.VerticalNormalizedPosition = 1f - Math.Clamp(x, 0f, 1f);
    }

    private void OnScrollChanged(Vector2 _)
    {
        if (_scroll?.Content is not { } content || content.AnchoredPosition.Y > OverScrollLimit) return;
        var scroll = _scroll;
        // Momentum and input are stopped before the tween starts, so they do not pull the content
        // against it.
        scroll.StopMovement();
        scroll.Enabled = false;
        content.KillTweens();
        content.TweenAnchoredPosition(content.AnchoredPosition with { Y = OverScrollRest }, 0.5f)
            .OnComplete(() => scroll.Enabled = true)
            .OnKill(() => scroll.Enabled = true);
    }

    private void ShowTip(bool completed, Vector3 at)
    {
        // The completed flag was fixed when the row was built, so a completed row's button does
        // nothing.
        if (completed || _rewardTip == null) return;
        _rewardTip.Show(TipKey, at + new Vector3(0, 0.8f * Game.UI.Animation.FlySpace.PixelsPerUnit, 0));
    }

    private void OnInfo()
    {
        Report("info");
        // Hands the activity on, so the explanation page can report with it and reopen this page
        // if it is gone.
        if (GameCenter.UI is { } ui) UIExtension.OpenUIForm(ui, EnumUIForm.ProgressBarTipView, "progress bar view", _progressActivity, dontClose: false, closeLast: false);
    }

    private void ShowReward(string path, Vector2Int reward) => ShowRewardOn(TryBind<RectTransform>(path), reward);

    /// <summary>
    /// X is the reward item and Y its amount. A stage without rewards arrives here as (0, 0) from
    /// FirstOrDefault. When no sprite is found the old icon stays, while the count is still
    /// rewritten.
    /// </summary>
    private static void ShowRewardOn(Transform? holder, Vector2Int reward)
    {
        if (holder == null) return;
        if (holder.Find("Icon")?.GameObject.GetComponent<Image>() is { } icon && RewardUtility.GetRewardSprite(reward.X) is { } sprite) icon.Sprite = sprite;
        if (holder.Find("Count")?.GameObject.GetComponent<Label>() is { } count) count.Text = RewardUtility.GetRewardCountStr(reward.X, reward.Y, "x");
    }

    private void Report(string action)
    {
        // A page opened without a ProgressBarActivity as its user data sends no reports.
        if (_progressActivity != null) BehaviorTrackerUtil.Instance.EventPage(PageType, action, From, true, string.Empty, ActivityPhase, _progressActivity);
    }
}

/// <summary>Form 1024: how the collection event works; a tap (after 2 s) closes it and brings the event's page back.</summary>
public sealed class ProgressBarTipView : GuiFormEx
{
    public const string SettingKey = "UserHasShownProgressTip";

    private ProgressBarActivity? _progressBarActivity;
    private Button? _clickBtn;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Set when the form is initialised and not on the tap, so it counts as shown even if the
        // player never closes it.
        GameCenter.Setting?.SetBool(SettingKey, true);
    }

    protected override void AddButtonListener()
    {
        _clickBtn = TryBind<Button>("Bg");
        if (_clickBtn != null) _clickBtn.Clicked += OnTap;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _progressBarActivity = UserData as ProgressBarActivity;
        if (_clickBtn != null)
        {
            // Locked again on each opening. The delay runs on unscaled time, so a slowed or paused
            // game does not lengthen the two seconds.
            _clickBtn.Interactable = false;
            var button = _clickBtn;
            TweenManager.For(Runtime).DelayedCall(2f, () => button.Interactable = true, unscaled: true).SetTarget(this);
        }
        Report("show");
        GameCenter.Sound?.PlaySound(EnumSound.ViewTip3);
    }

    private void OnTap()
    {
        Report("close");
        Close();
        // When the explanation was opened from the info button the event page may still be there;
        // the check prevents a second copy.
        if (GameCenter.UI is { } ui && !UIExtension.HasUIForm(ui, EnumUIForm.ProgressBarActivityView) && _progressBarActivity != null)
            UIExtension.OpenUIForm(ui, EnumUIForm.ProgressBarActivityView, "progress bar tip", _progressBarActivity, dontClose: false, closeLast: true);
    }

    private void Report(string action)
    {
        if (_progressBarActivity != null)
            BehaviorTrackerUtil.Instance.EventPage("event_explain_page", action, From, true, string.Empty, "ProgressBarTipView", _progressBarActivity);
    }
}

/// <summary>
/// The bubble over a locked stage: it pops in, stays two seconds and shrinks away. A touch anywhere outside it
/// closes it at once; a touch on it keeps it.
/// </summary>
public sealed class ProgressBarRewardTip : Behaviour
{
    private Label? m_TipInfo;
    private CanvasGroup? m_CanvasGroup;
    /// <summary>
    /// Covers the pop-in and the two-second wait; _disappearSeq covers the shrinking. PlayAppear
    /// clears both before it starts, so just one is held at a time.
    /// </summary>
    private Sequence? _appearSeq;
    private Sequence? _disappearSeq;

    public bool Shown => GameObject.ActiveSelf;
    public string Text => _tipInfo?.Text ?? string.Empty;

    // Found on first use: the bubble starts hidden, so it may be asked before it ever woke.
    private Label? _tipInfo => m_TipInfo ??= Transform.Find("Text")?.GameObject.GetComponent<Label>();
    /// <summary>
    /// Adds a CanvasGroup when the template has none, so the fades have something to work on.
    /// </summary>
    private CanvasGroup? _canvasGroup => m_CanvasGroup ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent(new CanvasGroup());

    public void Show(string key, Vector3 at)
    {
        // Text and position are set before PlayAppear activates the bubble, so it does not come up
        // with the previous row's.
        if (_tipInfo != null) ToolPackage.Extensions.TextExtension.SetLocalText(_tipInfo, key);
        Transform.Position = at;
        PlayAppear();
    }

    public void PlayAppear()
    {
        // A tap on another row can arrive while the bubble is up. Without this the old sequence
        // would go on scaling it and could hide the new tip early.
        StopSequences();
        GameObject.SetActive(true);
        // Scale runs 0.7 to 1.1 to 1 in 0.133 + 0.067 = 0.2 s. With the 2 s wait and the 0.117 s
        // shrink, an untouched bubble lasts about 2.3 s.
        Transform.LocalScale = new Vector3(0.7f);
        var tweens = TweenManager.For(Runtime);
        var seq = tweens.Sequence();
        seq.Append(Transform.TweenScale(1.1f, 0.133f).WithEase(Ease.InOutSine));
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 0.5f;
            seq.Join(_canvasGroup.TweenAlpha(1f, 0.133f).WithEase(Ease.InOutSine));
        }
        seq.Append(Transform.TweenScale(1f, 0.067f));
        seq.AppendInterval(2f);
        seq.OnComplete(PlayDisappear);
        seq.SetTarget(this);
        _appearSeq = seq;
    }

    private void PlayDisappear()
    {
        _appearSeq = null;
        var seq = TweenManager.For(Runtime).Sequence();
        seq.Append(Transform.TweenScale(0.6f, 0.117f).WithEase(Ease.InOutSine));
        if (_canvasGroup != null) seq.Join(_canvasGroup.TweenAlpha(0f, 0.117f).WithEase(Ease.InOutSine));
        seq.OnComplete(() =>
        {
            _disappearSeq = null;
            // Scale and alpha are left at 0.6 and 0 here; PlayAppear sets both again before the
            // next showing.
            GameObject.SetActive(false);
        });
        seq.SetTarget(this);
        _disappearSeq = seq;
    }

    public void OnClose() => HideObj();

    public void HideObj()
    {
        // Also works on a bubble that is already hidden, as both handles are then null.
        StopSequences();
        GameObject.SetActive(false);
    }

    // A touch held anywhere but on the bubble closes it.
    protected override void Update()
    {
        var input = Runtime.Input;
        // Checked in each frame the pointer is held, so a press that starts on the bubble and
        // slides off it closes it too.
        if (!input.PointerHeld || Transform is not RectTransform rect) return;
        if (!rect.ContainsWorldPoint(UiDrawContext.ScreenToWorld(input.PointerPosition))) HideObj();
    }

    private void StopSequences()
    {
        _appearSeq?.Kill();
        _disappearSeq?.Kill();
        _appearSeq = _disappearSeq = null;
    }
}
