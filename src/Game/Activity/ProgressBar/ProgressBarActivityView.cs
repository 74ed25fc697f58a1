using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using Game.Activity.Rewards;
using Game.Analytics.Tracker;
using Game.Gameplay;
using Game.Startup;
using Game.UI;
using Game.UI.Base;
using ToolPackage.Sound;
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

    private ProgressBarActivity? _progressActivity;
    private readonly List<GameObject> _items = new();
    private RectTransform? _stageProgress;
    private float m_StageWidth = 579f;

    public IReadOnlyList<GameObject> Rows => _items;
    public string StageText => TryBind<Label>("Container/Stage/Bar/Text")?.Text ?? string.Empty;
    public float StageShare => _stageProgress == null ? 0 : _stageProgress.SizeDelta.X / m_StageWidth;

    protected override void AddButtonListener()
    {
        _stageProgress = TryBind<RectTransform>("Container/Stage/Bar/Fill");
        if (_stageProgress != null && _stageProgress.SizeDelta.X > 0) m_StageWidth = _stageProgress.SizeDelta.X;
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
        if (activity.CountDown != null) activity.CountDown.OnCountdown += SetTime;
        SetTime(activity.CountDown?.RemainTime ?? 0);
        var (stage, rest) = activity.ProgressBarData.LastStagePro;
        var goal = Math.Max(1, activity.GetStageGoalCount(stage));
        if (TryBind<Label>("Container/Stage/Bar/Text") is { } counter) counter.Text = string.Create(CultureInfo.InvariantCulture, $"{rest}/{goal}");
        var width = Math.Clamp(rest / (float)goal, 0f, 1f) * m_StageWidth;
        if (_stageProgress != null)
        {
            var bar = _stageProgress;
            var height = bar.SizeDelta.Y;
            bar.SizeDelta = new Vector2(width, height);
            TweenManager.For(Runtime).Float(0f, width, 1 / 3f, w => bar.SizeDelta = new Vector2(w, height)).SetTarget(this);
        }
        ShowReward("Container/Stage/Reward", activity.GetStageRewards(stage).FirstOrDefault());
        BuildRows(activity, stage);
        ShowReward("Container/GrandPrize", activity.GetStageRewards(activity.StageCount - 1).FirstOrDefault());
        Report("show");
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (_progressActivity?.CountDown != null) _progressActivity.CountDown.OnCountdown -= SetTime;
        foreach (var row in _items) EngineObject.Destroy(row);
        _items.Clear();
        if (_progressActivity?.States == TypeOfActivityStates.ReadyToClose) Events.ActivityController.Instance.CloseActivity(TypeOfActivity.ProgressBar);
    }

    private void SetTime(long remaining)
    {
        if (_progressActivity?.States == TypeOfActivityStates.Ongoing && TryBind<Label>("Container/Time") is { } label)
            label.Text = TimeUtils.GetEventCountdownFormat(remaining, "Finished");
    }

    // One row per stage, the first at the top; a locked row's tap shows the tip above it.
    private void BuildRows(ProgressBarActivity activity, int shownStage)
    {
        var content = TryBind<RectTransform>("Container/List/Content");
        if (content == null) return;
        for (var i = 0; i < activity.StageCount; i++)
        {
            var row = UiTemplates.Instantiate(Runtime, UiTemplates.PathOf("Popup", RowTemplate), content);
            if (row == null) break;
            _items.Add(row);
            var completed = i < shownStage;
            var gold = i == activity.StageCount - 1;
            row.Transform.Find("Gold")?.GameObject.SetActive(gold);
            row.Transform.Find("Done")?.GameObject.SetActive(completed);
            row.Transform.Find("Lock")?.GameObject.SetActive(!completed);
            if (row.Transform.Find("Index")?.GameObject.GetComponent<Label>() is { } index) index.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (row.Transform.Find("Goal")?.GameObject.GetComponent<Label>() is { } goal)
                goal.Text = activity.GetStageGoalCount(i).ToString(CultureInfo.InvariantCulture);
            ShowRewardOn(row.Transform.Find("Reward"), activity.GetStageRewards(i).FirstOrDefault());
            if (row.GetComponent<Button>() is { } button) button.Clicked += () => ShowTip(completed, row.Transform.Position);
        }
        if (content != null) LayoutSystem.ForceRebuild(content);
        if (TryBind<ScrollRect>("Container/List") is { } scroll && activity.StageCount > 0)
            scroll.VerticalNormalizedPosition = 1f - Math.Clamp(shownStage / (float)Math.Max(1, activity.StageCount - 1), 0f, 1f);
    }

    private void ShowTip(bool completed, Vector3 at)
    {
        if (completed || TryBind<RectTransform>("Container/Tip") is not { } tip) return;
        if (tip.Find("Text")?.GameObject.GetComponent<Label>() is { } text) ToolPackage.Extensions.TextExtension.SetLocalText(text, TipKey);
        tip.GameObject.SetActive(true);
        tip.Position = at + new Vector3(0, 0.8f * Game.UI.Animation.FlySpace.PixelsPerUnit, 0);
        tip.KillTweens();
        var seq = TweenManager.For(Runtime).Sequence();
        seq.AppendCallback(() => tip.LocalScale = new Vector3(0.7f));
        seq.Append(tip.TweenScale(1.1f, 0.133f).WithEase(Ease.InOutSine));
        seq.Append(tip.TweenScale(1f, 0.067f));
        seq.AppendInterval(2f);
        seq.Append(tip.TweenScale(0.6f, 0.117f).WithEase(Ease.InOutSine));
        seq.AppendCallback(() => tip.GameObject.SetActive(false));
        seq.SetTarget(tip);
    }

    private void OnInfo()
    {
        Report("info");
        if (GameCenter.UI is { } ui) UIExtension.OpenUIForm(ui, EnumUIForm.ProgressBarTipView, "progress bar view", _progressActivity, dontClose: false, closeLast: false);
    }

    private void ShowReward(string path, Vector2Int reward) => ShowRewardOn(TryBind<RectTransform>(path), reward);

    private static void ShowRewardOn(Transform? holder, Vector2Int reward)
    {
        if (holder == null) return;
        if (holder.Find("Icon")?.GameObject.GetComponent<Image>() is { } icon && RewardUtility.GetRewardSprite(reward.X) is { } sprite) icon.Sprite = sprite;
        if (holder.Find("Count")?.GameObject.GetComponent<Label>() is { } count) count.Text = RewardUtility.GetRewardCountStr(reward.X, reward.Y, "x");
    }

    private void Report(string action)
    {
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
        if (GameCenter.UI is { } ui && !UIExtension.HasUIForm(ui, EnumUIForm.ProgressBarActivityView) && _progressBarActivity != null)
            UIExtension.OpenUIForm(ui, EnumUIForm.ProgressBarActivityView, "progress bar tip", _progressBarActivity, dontClose: false, closeLast: true);
    }

    private void Report(string action)
    {
        if (_progressBarActivity != null)
            BehaviorTrackerUtil.Instance.EventPage("event_explain_page", action, From, true, string.Empty, "ProgressBarTipView", _progressBarActivity);
    }
}
