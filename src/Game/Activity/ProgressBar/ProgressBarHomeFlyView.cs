/*
 * Plays the flight of collected progress bar tokens over the home screen, then the rewards of the
 * stages they completed. The opener passes a ProgressBarAnimInfo; OnOpen darkens the background
 * and launches the cards, and the first landing runs OnFirstArrived. Reward events then drive the
 * form through FlyReward: a reward count of zero fades it out, otherwise the event's reward flies
 * to a middle slot, which leads to ShowContinue. Both paths end in OnTap, which runs
 * OnAnimCompleted and sends the recorded rewards on towards home. OnOpen resets the counters and
 * the list that these steps share.
 */
using Game.UI.Animation;
using ToolPackage.Utility;

namespace Game.Activity.ProgressBar;

/// <summary>What the collection entry hands its fly view.</summary>
public sealed class ProgressBarAnimInfo
{
    public Vector3 StartPos { get; private set; }
    public Vector3 EndPos { get; private set; }
    public int TotalCount { get; private set; }
    public int FlyCount { get; private set; }
    public Action? OnFirstArrived { get; private set; }
    public Action? OnAnimCompleted { get; private set; }
    public bool IsDouble { get; private set; }

    /// <summary>
    /// The total is not shared out among the cards: with totalCount 10 and flyCount 3, three cards
    /// fly and each is given the 10.
    /// </summary>
    public static ProgressBarAnimInfo Create(Vector3 startPos, Vector3 endPos, int totalCount, int flyCount, Action? onFirstArrived, Action? onAnimCompleted, bool isDouble)
        => new() { StartPos = startPos, EndPos = endPos, TotalCount = totalCount, FlyCount = flyCount, OnFirstArrived = onFirstArrived, OnAnimCompleted = onAnimCompleted, IsDouble = isDouble };
}

/// <summary>
/// The flying card of the fly view: the token with the number collected ("x2" bursting onto it when doubled),
/// curving onto the entry along the bear path.
/// </summary>
public sealed class ProgressBarCollectionItem : Behaviour
{
    public static readonly Vector2 BadgeStart = new(184, 74);

    private bool _isDouble;
    private int _totalCount;

    public Image? Icon { get; set; }
    public Label? TmpCount { get; set; }
    public RectTransform? RtfDoubleIcon { get; set; }

    public string CountText => TmpCount?.Text ?? string.Empty;

    /// <summary>
    /// Must run before PlayFlyAnimation, which reads the flag and total kept here. The count
    /// already includes the doubling, so a doubled card starts at half of it: 10 shows x5 first,
    /// and an odd 5 shows x2 by integer division.
    /// </summary>
    public void Init(Sprite? sprite, int count, bool isDouble)
    {
        _totalCount = count;
        _isDouble = isDouble;
        if (Icon != null && sprite != null) Icon.Sprite = sprite;
        // The card waits at this tiny size until its staggered launch, so that it seems to pop up
        // out of nothing.
        Transform.LocalScale = new Vector3(0.1f);
        RtfDoubleIcon?.GameObject.SetActive(false);
        SetCount(isDouble ? count / 2 : count);
    }

    private void SetCount(int count)
    {
        if (TmpCount != null) TmpCount.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
    }

    public void PlayFlyAnimation(Vector3 start, Vector3 end, Action? completion)
    {
        var path = SplineUtils.GetBearFlyPath(start, end);
        var tweens = TweenManager.For(Runtime);
        var seq = tweens.Sequence();
        // Overshoot, dip, settle and a short hold take about 0.62 s before the badge or the flight
        // begins.
        seq.Append(Transform.TweenScale(1.1f, 1 / 6f));
        seq.Append(Transform.TweenScale(0.95f, 0.15f));
        seq.Append(Transform.TweenScale(1f, 2 / 15f));
        seq.AppendInterval(1 / 6f);
        if (_isDouble && RtfDoubleIcon != null)
        {
            var badge = RtfDoubleIcon;
            // The badge is set up in a callback because the whole sequence is built before it
            // plays; done directly, the badge would show before the card has popped up.
            seq.AppendCallback(() =>
            {
                badge.GameObject.SetActive(true);
                badge.LocalScale = new Vector3(0.1f);
                badge.AnchoredPosition = BadgeStart;
            });
            seq.Append(badge.TweenScale(1.1f, 1 / 6f));
            seq.Append(badge.TweenScale(1f, 1 / 6f));
            seq.AppendInterval(1 / 12f);
            seq.Append(badge.TweenAnchoredPosition(new Vector2(217, 103), 1 / 6f));
            seq.Append(badge.TweenAnchoredPosition(new Vector2(78, -70), 1 / 6f));
            // The badge has just dropped onto the card, so it vanishes as the number jumps from
            // half to the total, for example x5 to x10. With the pause that follows, the badge
            // part adds about 1.33 s.
            seq.AppendCallback(() =>
            {
                badge.GameObject.SetActive(false);
                SetCount(_totalCount);
            });
            seq.AppendInterval(7 / 12f);
        }
        // Join runs the shrink alongside the path tween appended just before it. A plain card
        // lands about 1.08 s after its launch, one with the badge about 2.42 s.
        seq.Append(Transform.TweenPath(path, 7 / 15f).WithEase(Ease.InOutSine));
        seq.Join(Transform.TweenScale(0.54f, 7 / 15f));
        seq.OnComplete(() => completion?.Invoke());
        seq.SetTarget(this);
    }
}

/// <summary>
/// Form 1025: over a darkened home the collected tokens fly onto the collection entry; while its bar fills, each
/// completed stage's reward flies to a slot in the middle. Once all have landed a tap sends them to the home
/// screen's counters (they were granted already) and the overlay goes. With no stage completed it goes by itself.
/// </summary>
public sealed class ProgressBarHomeFlyView : GuiFormEx
{
    public const string CardTemplate = "ProgressBarCollectionItem";
    public const string RewardTemplate = "ProgressBarRewardItem";
    public const string PageType = "event_claim_page";
    public const string ActivityPhase = "progressBarRewardView";

    public static readonly Vector3[] Slots1 = { Vector3.Zero };
    public static readonly Vector3[] Slots2 = { new(0, 1.5f, 0), new(0, -1.5f, 0) };
    public static readonly Vector3[] Slots3 = { new(0, 3, 0), Vector3.Zero, new(0, -3, 0) };

    private Image? _imgBg;
    private Button? _btnBg;
    private RectTransform? _rtfBtn;
    private RectTransform? _rtfItemContainer;
    /// <summary>
    /// Taken from the latest reward event; it decides which slot layout SlotOf uses.
    /// </summary>
    private int _rewardCount;
    /// <summary>
    /// Counts flights begun, raised at launch rather than at landing; its value before the raise is
    /// the next reward's slot index.
    /// </summary>
    private int _rewardFlyCount;
    /// <summary>
    /// Rewards in order of arrival, X the kind and Y the amount. OnTap uses the list index as the
    /// slot to start from, so the order must match that of the flights.
    /// </summary>
    private readonly List<Vector2Int> _rewardInfos = new();
    private ProgressBarAnimInfo? _animInfo;
    private bool _isClose;

    public IReadOnlyList<Vector2Int> Received => _rewardInfos;
    /// <summary>
    /// Needs both conditions because ShowContinue shows the button first and lets taps through only
    /// once its pop-up has ended.
    /// </summary>
    public bool ContinueShown => _rtfBtn?.GameObject.ActiveSelf == true && _btnBg?.Interactable == true;
    public IEnumerable<ProgressBarCollectionItem> Cards => _rtfItemContainer?.GameObject.GetComponentsInChildren<ProgressBarCollectionItem>() ?? Enumerable.Empty<ProgressBarCollectionItem>();

    /// <summary>The slot (in fly units) of reward i of a showing with n rewards; more than three share the middle.</summary>
    public static Vector3 SlotOf(int i, int n) => n switch
    {
        3 => Slots3[Math.Clamp(i, 0, 2)],
        2 => Slots2[Math.Clamp(i, 0, 1)],
        _ => Slots1[0],
    };

    protected override void AddButtonListener()
    {
        // Picture and button are bound to the same node, so the darkened background itself takes
        // the tap; Continue is only shown and scaled here.
        _imgBg = TryBind<Image>("Bg");
        _btnBg = TryBind<Button>("Bg");
        _rtfBtn = TryBind<RectTransform>("Continue");
        _rtfItemContainer = TryBind<RectTransform>("Items");
        if (_btnBg != null) _btnBg.Clicked += OnTap;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (UserData is not ProgressBarAnimInfo info)
        {
            Log.Error("ProgressBarFlyAnimation error");
            return;
        }
        if (_rtfBtn != null)
        {
            _rtfBtn.LocalScale = new Vector3(0.1f);
            _rtfBtn.GameObject.SetActive(false);
        }
        // Stays off until ShowContinue or the zero-reward fade turns it on, since an early tap
        // would end the form before the rewards had come in.
        if (_btnBg != null) _btnBg.Interactable = false;
        _animInfo = info;
        _rewardInfos.Clear();
        _rewardFlyCount = 0;
        _rewardCount = 0;
        _isClose = false;
        // Subscribed before the cards are launched, so that a reward event raised from
        // OnFirstArrived finds its handler.
        Subscribe(ProgressBarRewardFlyEventArgs.EventId, FlyReward);
        var tweens = TweenManager.For(Runtime);
        var seq = tweens.Sequence();
        if (_imgBg != null)
        {
            _imgBg.Color = _imgBg.Color with { A = 0 };
            seq.Append(_imgBg.TweenAlpha(0.8f, 1 / 3f));
        }
        GameCenter.Sound?.PlaySound(EnumSound.ShowDuck);
        var sprite = SpriteLoader.GetSprite("ProgressBar", "ProgressBar_Icon_Product_1");
        for (var i = 0; i < info.FlyCount; i++)
        {
            if (_rtfItemContainer == null) break;
            var card = UiTemplates.Instantiate(Runtime, UiTemplates.PathOf("Popup", CardTemplate), _rtfItemContainer)?.GetComponent<ProgressBarCollectionItem>();
            if (card == null) continue;
            card.Init(sprite, info.TotalCount, info.IsDouble);
            // The locals declared inside the loop give each delayed callback its own card, start
            // position and first flag; a captured i would be shared and hold its final value by
            // then.
            var start = card.Transform.Position;
            var first = i == 0;
            // Launches are placed at absolute times, 0, 0.11, 0.22 s and so on, so they overlap
            // the background fade instead of waiting for it.
            seq.InsertCallback(i * 0.11f, () => card.PlayFlyAnimation(start, info.EndPos, () =>
            {
                // OnClose also destroys the container's children, so the card may be gone already.
                // Only the first card goes on to the effect and OnFirstArrived, which keeps both
                // to one per showing.
                if (card.IsAlive()) EngineObject.Destroy(card.GameObject);
                if (!first) return;
                GameCenter.Anim?.PlayStarChestPsAnimation(info.EndPos, AnimationExtension.FlyLayer);
                info.OnFirstArrived?.Invoke();
            }));
        }
        seq.SetTarget(this);
        Report("show");
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (_rtfItemContainer == null) return;
        // Counts down so that the indexes still to visit stay valid even if a destroyed child
        // leaves the list at once.
        for (var i = _rtfItemContainer.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(_rtfItemContainer.GetChild(i).GameObject);
    }

    private void FlyReward(object? sender, GameEventArgs e)
    {
        if (e is not ProgressBarRewardFlyEventArgs fly) return;
        _rewardCount = fly.RewardCount;
        // No stage was completed: after the fade the form goes through OnTap as if tapped, and
        // with no rewards recorded that runs OnAnimCompleted and closes.
        if (_rewardCount == 0)
        {
            var seq = TweenManager.For(Runtime).Sequence();
            if (_imgBg != null) seq.Append(_imgBg.TweenAlpha(0f, 1 / 6f));
            seq.OnComplete(() =>
            {
                if (_btnBg != null) _btnBg.Interactable = true;
                OnTap();
            });
            seq.SetTarget(this);
            return;
        }
        if (fly.UserData is not Vector2Int reward || _rtfItemContainer == null) return;
        _rewardInfos.Add(reward);
        var icon = UiTemplates.Instantiate(Runtime, UiTemplates.PathOf("Popup", RewardTemplate), _rtfItemContainer);
        if (icon == null) return;
        if (icon.Transform.Find("Icon")?.GameObject.GetComponent<Image>() is { } image && RewardUtility.GetRewardSprite(reward.X) is { } sprite) image.Sprite = sprite;
        if (icon.Transform.Find("Count")?.GameObject.GetComponent<Label>() is { } count) count.Text = RewardUtility.GetRewardCountStr(reward.X, reward.Y, "x");
        var start = new Vector3(fly.StartPos, 0);
        icon.Transform.Position = start;
        icon.Transform.LocalScale = new Vector3(0.5f);
        // The clamp keeps a surplus reward on the last slot: with a count of 2, a third one gets
        // index 1.
        var slot = Math.Clamp(_rewardFlyCount, 0, _rewardCount - 1);
        // Slots are in fly units, so they are converted to world space before the path is built.
        // The second of two rewards heads for (0, -1.5, 0).
        var target = FlySpace.ToWorld(SlotOf(slot, _rewardCount));
        var path = SplineUtils.GetProgressRewardFlyPath(start, target);
        _rewardFlyCount++;
        var flight = TweenManager.For(Runtime).Sequence();
        flight.Append(icon.Transform.TweenPath(path, 5 / 12f).WithEase(Ease.InOutSine));
        flight.Join(icon.Transform.TweenScale(1f, 5 / 12f));
        flight.OnComplete(() =>
        {
            if (_rewardFlyCount == _rewardCount) ShowContinue();
        });
        flight.SetTarget(this);
    }

    private void ShowContinue()
    {
        if (_rtfBtn == null)
        {
            // Without a Continue node there is no pop-up to wait for, so taps are allowed at once.
            if (_btnBg != null) _btnBg.Interactable = true;
            return;
        }
        _rtfBtn.GameObject.SetActive(true);
        var seq = TweenManager.For(Runtime).Sequence();
        seq.Append(_rtfBtn.TweenScale(1.1f, 0.15f));
        seq.Append(_rtfBtn.TweenScale(1f, 2 / 15f));
        // Taps are let through when the pop-up ends, about 0.28 s after the button appears.
        seq.OnComplete(() =>
        {
            if (_btnBg != null) _btnBg.Interactable = true;
        });
        seq.SetTarget(this);
    }

    private void OnTap()
    {
        // Both a tap and the zero-reward fade lead here; the flag is set before OnAnimCompleted
        // runs, so a second pass can't report or invoke it again.
        if (_isClose) return;
        Report("claim");
        _isClose = true;
        // The overlay goes at once; the form closes when the first reward reaches home.
        foreach (var child in Transform.Children) child.GameObject.SetActive(false);
        _animInfo?.OnAnimCompleted?.Invoke();
        if (_rewardInfos.Count == 0)
        {
            Close();
            return;
        }
        // Subscribed before the flights start, so that no arrival is missed.
        Subscribe(AnimationExtension.GetAnimationEventId<HomeRewardFlyAnimation>(), (_, _) => { if (Available) Close(); });
        var started = 0;
        for (var i = 0; i < _rewardInfos.Count; i++)
        {
            // Uses the same index and count as the landing, so the flight leaves from the slot
            // where the now hidden icon rested. A missing Anim service gives null, which does not
            // count as started.
            var start = FlySpace.ToWorld(SlotOf(i, _rewardCount));
            if (GameCenter.Anim?.PlayHomeRewardFlyAnim(_rewardInfos[i].X, start, 2.5f) is > 0) started++;
        }
        // Without the home screen nothing flies, and nothing would close the form.
        if (started == 0) Close();
    }

    private void Report(string action)
    {
        // Nothing is reported unless the progress bar activity is open.
        if (!ActivityOpen(out var activity)) return;
        BehaviorTrackerUtil.Instance.EventPage(PageType, action, From, true, string.Empty, ActivityPhase, activity);
    }

    private static bool ActivityOpen(out ProgressBarActivity? activity)
        => Events.ActivityController.Instance.TryGetOpenedActivity(TypeOfActivity.ProgressBar, out activity);
}
