/*
 * Shows the collection event on the home screen and replays the progress gained since it was last
 * drawn. SetView stores the drawn stage in _lastPro, the replay's starting point; PlayBarAnimation
 * reads LastStagePro again as its target and moves _lastPro there once its sequence completes.
 * DoFlyItemAni starts the showing by giving the fly view two callbacks, one that starts the bar
 * and one that ends the showing. The caller's completion action then runs from the bar's sequence
 * if stages remain, or from OnShowingEnded if all are done.
 */
using Engine.Diagnostics;
using Game.Activity.Entries;
using Game.UI.Animation;
using ToolPackage.Time;

namespace Game.Activity.ProgressBar;

/// <summary>
/// The collection event's home entry: the bar of the stage last shown, its reward and the time left; a tap opens
/// the event's page. After a win it plays the showing the event hands it: the fly view opens, and when the first
/// token lands the bar fills stage by stage, each completed stage sending its reward to the fly view.
/// </summary>
public sealed class ProgressBarEntry : ActivityEntryWithPreview
{
    public const string From = "entry";
    public const string UnlockAtLevelKey = "Unlock at level {0}";
    public const int GuideSortingOrder = 10000;

    private RectTransform? _progressBar;
    private Label? _progressText;
    private Image? _rewardIcon;
    private Label? _rewardCount;
    private Transform? _bearContainer;
    private Transform? _bear;
    private GameObject? _objTime;
    private ProgressBarActivity? _progressBarActivity;
    /// <summary>
    /// The progress the bar stands at. It stays at the old value during the replay, which measures
    /// the stages crossed from it.
    /// </summary>
    private (int Stage, int Remain) _lastPro;
    private Action? _animCompletedAction;
    /// <summary>
    /// Stages completed in the current replay. It goes out with each reward event; 0 means the bar
    /// only moves within one stage.
    /// </summary>
    private int _totalRewardCount;
    private int m_RewardsFlown;
    private bool _isInAnim;
    /// <summary>
    /// Used when the template gives no width. OnAwake reads the real size before SetBarWidth first
    /// shrinks the fill; a later read would take the shrunken bar for a full one.
    /// </summary>
    private float m_BarWidth = 868f;
    private float m_BarHeight = 52f;

    public ProgressBarEntry() => _type = TypeOfActivity.ProgressBar;

    public bool IsInAnim => _isInAnim;
    public float BarShare => _progressBar == null || m_BarWidth <= 0 ? 0 : _progressBar.SizeDelta.X / m_BarWidth;
    public string ProgressText => _progressText?.Text ?? string.Empty;
    public (int Stage, int Remain) LastPro => _lastPro;
    public Transform? Bear => _bear;

    public override void OnAwake()
    {
        // The parts are found from the entry itself: it lives inside the home screen's template.
        _tsfContent ??= Transform.Find("Content") as RectTransform;
        _progressBar = Transform.Find("Content/Bar/Fill") as RectTransform;
        _progressText = Transform.Find("Content/Bar/Text")?.GameObject.GetComponent<Label>();
        _rewardIcon = Transform.Find("Content/Reward/Icon")?.GameObject.GetComponent<Image>();
        _rewardCount = Transform.Find("Content/Reward/Count")?.GameObject.GetComponent<Label>();
        _bearContainer = Transform.Find("Content/Bear");
        _bear = Transform.Find("Content/Bear/Icon");
        _objTime = Transform.Find("Content/Time")?.GameObject;
        // Parts assigned with ??= keep a value they already have; those with a plain assignment
        // are looked up anew.
        _tmpTime ??= _objTime?.GetComponent<Label>();
        _lockObj ??= Transform.Find("Content/Lock")?.GameObject;
        _lockTip ??= Transform.Find("Content/Lock/Text")?.GameObject.GetComponent<Label>();
        // The bar's full size is the template's.
        if (_progressBar != null && _progressBar.SizeDelta.X > 0) (m_BarWidth, m_BarHeight) = (_progressBar.SizeDelta.X, _progressBar.SizeDelta.Y);
        base.OnAwake();
    }

    protected override void OnInit()
    {
        // Any other activity type gives null, and then SetView, taps and the bar replay do
        // nothing.
        _progressBarActivity = _activity as ProgressBarActivity;
        SetView();
    }

    public override void OnActivate()
    {
        base.OnActivate();
        if (_progressBarActivity != null) SetView();
    }

    /// <summary>Draws the stage last shown to the player (not the live progress).</summary>
    public void SetView()
    {
        var activity = _progressBarActivity;
        if (activity == null) return;
        if (_bearContainer != null) _bearContainer.LocalScale = Vector3.One;
        _lastPro = activity.ProgressBarData.LastStagePro;
        // The floor of 1 prevents a division by zero. With 15 of 60 the share is 0.25, which is
        // 217 units on a bar of 868.
        var goal = Math.Max(1, activity.GetStageGoalCount(_lastPro.Stage));
        SetBar(Math.Clamp(_lastPro.Remain / (float)goal, 0f, 1f));
        // A locked event gets its bar drawn but no counter or reward, the parts CheckLockStates
        // hides until the level is reached.
        if (activity.IsLocked) return;
        SetCounter(_lastPro.Remain, goal);
        ShowReward(activity.GetStageRewards(_lastPro.Stage).FirstOrDefault());
    }

    public override void SetTime(long remainTime)
    {
        // The state pattern is evaluated as a whole before the null test, so the label is checked
        // for all three states.
        if (_activity?.States is TypeOfActivityStates.Lock or TypeOfActivityStates.Ongoing or TypeOfActivityStates.Deadline && _tmpTime != null)
            TimeUtils.ShowEventCountdown(_tmpTime, remainTime, FinishedKey);
    }

    protected override void CheckLockStates()
    {
        base.CheckLockStates();
        if (_lockObj == null || _activity == null) return;
        var unlocked = !_activity.IsLocked;
        // Switches the icon's parent, which also holds the count, so both disappear together.
        _rewardIcon?.Transform.Parent?.GameObject.SetActive(unlocked);
        _progressText?.GameObject.SetActive(unlocked);
        _objTime?.SetActive(unlocked);
        _lockTip?.SetLocalText(UnlockAtLevelKey, _activity.LevelLimit.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnClickListener()
    {
        // During the showing the entry is raised above overlays and could be hit, so taps are
        // dropped until OnShowingEnded clears the flag.
        if (_isInAnim || _progressBarActivity == null) return;
        base.OnClickListener();
        if (GameCenter.UI is { } ui) UIExtension.OpenUIForm(ui, EnumUIForm.ProgressBarActivityView, From, _progressBarActivity, dontClose: false, closeLast: true);
    }

    /// <summary>The showing: the fly view flies the tokens in; the bar follows when the first lands.</summary>
    public override void DoFlyItemAni(int addCount, float delay, Action? onFinished)
    {
        _animCompletedAction = onFinished;
        // The tokens fly to the bear icon, or to the entry itself when the template has none.
        var end = _bear?.Position ?? Transform.Position;
        var doubled = Gameplay.Tools.ToolController.Current.IsTimeToolInUse(EnumTool.DoubleToken);
        var info = ProgressBarAnimInfo.Create(Vector3.Zero, end, addCount, 1, PlayBarAnimation, OnShowingEnded, doubled);
        if (GameCenter.UI is { } ui) UIExtension.OpenUIForm(ui, EnumUIForm.ProgressBarHomeFlyView, From, info, dontClose: false, closeLast: true);
        SwitchGuide(true);
        // Cleared only by OnShowingEnded, which the fly view receives as its ending callback.
        _isInAnim = true;
    }

    // When the first token lands: the bar fills through every stage completed, each sending its reward on.
    private void PlayBarAnimation()
    {
        var activity = _progressBarActivity;
        // The call comes from the fly view, so the entry may have been destroyed in the meantime.
        if (activity == null || !this.IsAlive()) return;
        GameCenter.Sound?.PlaySound(EnumSound.ProgressGo);
        var target = activity.ProgressBarData.LastStagePro;
        var startCount = _lastPro.Remain;
        // Going from stage index 1 at 10 to index 3 at 5 crosses two stages: the loop fills stages
        // 1 and 2, and the part after it brings stage 3 up to 5.
        _totalRewardCount = Math.Max(0, target.Stage - _lastPro.Stage);
        m_RewardsFlown = 0;
        var tweens = TweenManager.For(Runtime);
        var seq = tweens.Sequence();
        var stages = activity.StageCount;
        for (var s = _lastPro.Stage; s < target.Stage; s++)
        {
            // The callbacks run long after the loop has ended. They use locals declared inside the
            // body, because the loop variable s is shared and would by then hold its final value.
            var index = s + 1;
            var goal = activity.GetStageGoalCount(s);
            var first = s == _lastPro.Stage;
            var from = startCount;
            // The fill starts from the bar's current width for the first stage, from empty for later ones.
            var w = first ? (_progressBar?.SizeDelta.X ?? 0) : 0f;
            // The emptier the bar, the longer the fill, within 0.2 to 0.3 s. A half-full bar gives
            // 0.5 * 0.5 = 0.25 s, an empty one 0.6 * 0.5 = 0.3 s.
            var d = Math.Clamp((m_BarWidth - w) / m_BarWidth, 0.4f, 0.6f) * 0.5f;
            var w0 = w;
            seq.Append(tweens.Float(0f, 1f, d, t =>
            {
                SetBarWidth(w0 + (m_BarWidth - w0) * t);
                SetCounter((int)MathF.Round(from + (goal - from) * t), goal);
            }));
            seq.AppendCallback(() => GameCenter.Anim?.PlayProgressBarRewardPsAnimation(RewardPosition));
            seq.AppendInterval(7 / 60f);
            var reward = activity.GetStageRewards(s).FirstOrDefault();
            seq.AppendCallback(() =>
            {
                // Sends the reward of the stage just filled, taken when the sequence was built;
                // only then does the icon change to the next stage's reward.
                GameCenter.Event?.FireNow(this, ProgressBarRewardFlyEventArgs.Create(reward, _totalRewardCount, new Vector2(RewardPosition.X, RewardPosition.Y)));
                m_RewardsFlown++;
                ShowReward(activity.GetStageRewards(index).FirstOrDefault());
            });
            seq.AppendInterval(0.25f);
            // Empties the bar for the next stage. After the last stage this is skipped, so the bar
            // stays full.
            if (index < stages) seq.AppendCallback(() => SetBarWidth(0));
            // Only the first stage starts from a count already shown; later ones count up from 0.
            startCount = 0;
        }
        // A target equal to the stage count means everything is completed, and there is no further
        // stage to fill in part.
        if (target.Stage < stages)
        {
            var goal = Math.Max(1, activity.GetStageGoalCount(target.Stage));
            var f = Math.Clamp(target.Remain / (float)goal, 0f, 1f);
            // Takes 0.2 to 0.5 s: 5 of 40 is 0.125, raised to 0.4, so 0.2 s; a full share takes
            // 0.5 s.
            var d = Math.Max(f, 0.4f) * 0.5f;
            var from = startCount;
            // With no stage crossed the fill continues from where the bar stands; otherwise the
            // loop's last callback has just emptied it.
            var fromWidth = _totalRewardCount == 0 ? (_progressBar?.SizeDelta.X ?? 0) : 0f;
            seq.Append(tweens.Float(0f, 1f, d, t =>
            {
                SetBarWidth(fromWidth + (f * m_BarWidth - fromWidth) * t);
                SetCounter((int)MathF.Round(from + (target.Remain - from) * t), goal);
            }));
            seq.OnComplete(() =>
            {
                _lastPro = target;
                LogBar(activity);
                // With no stage completed the loop sent no event, so one without a reward goes out
                // to tell listeners that the bar has arrived.
                if (_totalRewardCount == 0)
                    GameCenter.Event?.FireNow(this, ProgressBarRewardFlyEventArgs.Create(null, 0, new Vector2(RewardPosition.X, RewardPosition.Y)));
                TweenManager.For(Runtime).DelayedCall(1f, () => _animCompletedAction?.Invoke()).SetTarget(this);
            });
        }
        else seq.OnComplete(() =>
        {
            // The completion action is not called here: with all stages done, OnShowingEnded calls
            // it after the fly view ends.
            _lastPro = target;
            LogBar(activity);
        });
        seq.SetTarget(this);
    }

    private void LogBar(ProgressBarActivity activity)
        => Log.Info($"The collection entry's bar shows stage {_lastPro.Stage + 1} at {_lastPro.Remain}/{activity.GetStageGoalCount(_lastPro.Stage)}.");

    private Vector3 RewardPosition => _rewardIcon?.Transform.Position ?? Transform.Position;

    // The fly view's end: the player left it (or it left by itself).
    private void OnShowingEnded()
    {
        // The entry is lowered and takes taps again before the activity is told that the animation
        // is finished.
        SwitchGuide(false);
        _isInAnim = false;
        _progressBarActivity?.FinishProgressAnim();
        // Counterpart of the delayed call in PlayBarAnimation. That one needs a stage still open
        // and this one needs none, so a single showing does not call the action from both.
        if (_progressBarActivity != null && _lastPro.Stage >= _progressBarActivity.StageCount)
            TweenManager.For(Runtime).DelayedCall(1f, () => _animCompletedAction?.Invoke()).SetTarget(this);
    }

    /// <summary>Raises the entry above full-screen overlays (its own canvas at order 10000) or puts it back.</summary>
    public void SwitchGuide(bool on)
    {
        if (on)
        {
            Transform.AddCanvas(GuideSortingOrder);
            return;
        }
        Transform.DestroyCanvas();
    }

    private void SetBar(float share) => SetBarWidth(share * m_BarWidth);

    private void SetBarWidth(float width)
    {
        // The height is set from the stored template value each time, so repeated resizing cannot
        // change it.
        if (_progressBar != null) _progressBar.SizeDelta = new Vector2(width, m_BarHeight);
    }

    private void SetCounter(int count, int goal)
    {
        if (_progressText != null) _progressText.Text = string.Create(CultureInfo.InvariantCulture, $"{count}/{goal}");
    }

    private void ShowReward(Vector2Int reward)
    {
        // An item without a sprite leaves the previous icon in place, while the count text is
        // replaced regardless.
        if (_rewardIcon != null && RewardUtility.GetRewardSprite(reward.X) is { } sprite) _rewardIcon.Sprite = sprite;
        if (_rewardCount != null) _rewardCount.Text = RewardUtility.GetRewardCountStr(reward.X, reward.Y, "x");
    }
}
