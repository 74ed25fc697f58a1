using Framework;
using Game.Activity.Events;
using Game.Gameplay.Tools;
using Game.Services.Ads;
using Game.UI.Animation;
using ToolPackage.Events;
using ToolPackage.Time;

namespace Game.Activity.ProgressBar;

/// <summary>
/// The double-token badge of the home page and the level start popup: while the double-token tool runs and the
/// collection event is open and unlocked it shows the tool's time left, following its per-second count-down; it
/// hides when the time is up or the event leaves Ongoing. Its host drives it from its own open and close.
/// </summary>
public sealed class ProgressBarDoubleToken : Behaviour
{
    public static readonly Vector2 NormalPosition = new(245, 37.4f);
    public static readonly Vector2 SpecialPosition = new(245, 54.3f);

    private GameObject? _subObj;
    private CountDownTimer? m_Followed;
    private EventSubscriber? m_Events;

    /// <summary>The time label; found as the child "Time" when the template names none.</summary>
    public Label? RemainTime { get; set; }

    public bool Shown => GameObject.ActiveSelf;
    public string TimeText => Label?.Text ?? string.Empty;

    private Label? Label => RemainTime ??= Transform.Find("Time")?.GameObject.GetComponent<Label>();

    public void OnOpen(GameObject? subObj)
    {
        _subObj = subObj;
        DropEvents();
        if (GameCenter.Event != null)
        {
            m_Events = EventSubscriber.Create(this);
            m_Events.Subscribe(ProgressBarStatesChangedEventArgs.EventId, OnStatesChanged);
            m_Events.Subscribe(UseTimeToolEventArgs.EventId, OnUseTimeTool);
        }
        TryToShow();
    }

    public void OnClose()
    {
        DropEvents();
        StopTime();
    }

    private void DropEvents()
    {
        if (m_Events == null) return;
        m_Events.UnSubscribeAll();
        ReferencePool.Release(m_Events);
        m_Events = null;
    }

    /// <summary>Sits a little higher when the host shows a difficulty tag.</summary>
    public void SetPosition(bool isNormal)
    {
        if (Transform is RectTransform rect) rect.AnchoredPosition = isNormal ? NormalPosition : SpecialPosition;
    }

    public void TryToShow()
    {
        var tools = ToolController.Current;
        var eventOpen = ActivityController.Instance.TryGetOpenedActivity(TypeOfActivity.ProgressBar, out _);
        if (!tools.IsTimeToolInUse(EnumTool.DoubleToken) || !eventOpen)
        {
            StopTime();
            SetShown(false);
            return;
        }
        SetShown(true);
        SetRemainTime(tools.GetToolRemainTime(EnumTool.DoubleToken));
        var timer = tools.GetToolTimer(EnumTool.DoubleToken);
        if (timer == m_Followed) return;
        StopTime();
        m_Followed = timer;
        if (timer != null) timer.OnCountdown += SetRemainTime;
    }

    private void OnStatesChanged(object? sender, GameEventArgs e)
    {
        if (e is not ProgressBarStatesChangedEventArgs changed) return;
        if (changed.States == TypeOfActivityStates.Ongoing)
        {
            TryToShow();
            return;
        }
        StopTime();
        SetShown(false);
    }

    private void OnUseTimeTool(object? sender, GameEventArgs e)
    {
        if (e is UseTimeToolEventArgs { Type: EnumTool.DoubleToken }) TryToShow();
    }

    private void SetRemainTime(long remaining)
    {
        if (Label != null) TimeUtils.ShowEventCountdown(Label, remaining, "0");
        if (remaining > 0) return;
        StopTime();
        SetShown(false);
    }

    private void StopTime()
    {
        if (m_Followed != null) m_Followed.OnCountdown -= SetRemainTime;
        m_Followed = null;
    }

    private void SetShown(bool shown)
    {
        if (!this.IsAlive()) return;
        GameObject.SetActive(shown);
        if (_subObj.IsAlive()) _subObj!.SetActive(shown);
    }

    // The badge is a widget, not a form: its host's close (or its own destruction) drops its subscriptions.
    protected override void OnDestroy()
    {
        OnClose();
        base.OnDestroy();
    }
}

/// <summary>
/// The double-token offer: a rewarded video gives the double-token tool for the collection event's configured
/// minutes. The home queue offers it when the event's rule says it is due.
/// </summary>
public sealed class ProgressBarDoubleTokenView : GuiFormPopUp
{
    public const string ShowPlace = "double_bear";
    public const string GrantFrom = "watch video";
    public const string DescKey = "Collect double collection in {0} minutes!";

    private int _doubleMin;
    private Label? _duration;
    private Label? _desc;

    public int DoubleMin => _doubleMin;
    public string DurationText => _duration?.Text ?? string.Empty;
    public string DescText => _desc?.Text ?? string.Empty;

    protected override void AddButtonListener()
    {
        _duration = TryBind<Label>("Container/Duration");
        _desc = TryBind<Label>("Container/Desc");
        if (TryBind<Button>("Container/Close") is { } close) close.Clicked += Close;
        if (TryBind<Button>("Container/Double") is { } watch) watch.Clicked += OnDouble;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (UserData is not ProgressBarActivity activity) return;
        _doubleMin = activity.DoubleDuration;
        var minutes = _doubleMin.ToString(CultureInfo.InvariantCulture);
        if (_duration != null) _duration.Text = minutes + "m";
        _desc?.SetLocalText(DescKey, minutes);
    }

    private void OnDouble()
    {
        AdController.Instance.TryToShowAd(TypeOfAd.Video, ShowPlace, () =>
        {
            // Granted before anything flies, so a quit during the flight loses nothing.
            var rewards = new[] { new Vector2Int((int)EnumRewardItem.TimeDoubleToken, _doubleMin) };
            RewardUtility.GetRewards(rewards, GrantFrom, string.Empty, refreshImmediately: true);
            GameCenter.Anim.PlayCommonFlyItemAnimation(rewards, null, null);
            Close();
        });
    }

    public void CloseView() => Close();
}
