using Game.Activity.Events;
using Game.UI.Home;
using Game.UI.Animation;
using ToolPackage.Time;

namespace Game.Activity.Entries;

/// <summary>
/// A live event's home side entry: shows while an event of its type is open (locked included), binds itself to it,
/// keeps its time label on the event's count-down, follows its state, and lets the event close itself once the
/// entry has shown a final state. The entry's template sets its type.
/// </summary>
public abstract class ActivityEntryBase : EntryBase
{
    public const string FinishedKey = "Finished";

    public TypeOfActivity _type { get; set; }
    public Label? _tmpTime { get; set; }
    public Button? _btnClick { get; set; }
    protected ActivityBase? _activity;
    private bool m_Listening;

    public ActivityBase? Activity => _activity;

    public override void OnAwake()
    {
        base.OnAwake();
        _btnClick ??= GetComponent<Button>();
        if (_btnClick != null) _btnClick.Clicked += OnClickListener;
    }

    public override bool Check() => ActivityController.Instance.TryGetOpenedActivity(_type, out _, withLocked: true);

    public override void Init()
    {
        if (!ActivityController.Instance.TryGetOpenedActivity(_type, out var activity, withLocked: true) || activity == null) return;
        StopListening();
        _activity = activity;
        activity.Entry = this;
        OnInit();
        SetActivityStates(activity.States);
        activity.DoFlyItem += DoFlyItemAni;
        activity.OnActivityStatesChanged += OnActivityStatesChanged;
        if (activity.CountDown != null) activity.CountDown.OnCountdown += SetTime;
        m_Listening = true;
    }

    protected abstract void OnInit();

    /// <summary>Goal items of the event fly into the entry: the star chest's with its own flight, the others with the event's.</summary>
    public virtual void DoFlyItemAni(int addCount, float delay, Action? onFinished)
    {
        var anim = GameCenter.Anim;
        if (anim == null) return;
        var at = Transform.Position;
        if (_type == TypeOfActivity.StarChest) anim.PlayStarChestGetGoalAnimation(at, addCount);
        else anim.PlayActivityGetGoalAnimation(at, _type, addCount, delay);
    }

    protected virtual void OnClose() { }

    public virtual void SetTime(long remainTime)
    {
        if (_activity?.States is TypeOfActivityStates.Ongoing or TypeOfActivityStates.Deadline && _tmpTime != null)
            TimeUtils.ShowEventCountdown(_tmpTime, remainTime, FinishedKey);
    }

    protected virtual void OnStatesChanged(bool isFirst) => _activity?.TryCloseActivity();

    public virtual void OnClickListener()
    {
        var home = GameCenter.UI is { } ui ? UIExtension.GetUIForm(ui, EnumUIForm.MainView) as MainView : null;
        BehaviorTrackerUtil.Instance.HomePage(_type.ToString().ToLowerInvariant(), home?.BehaviorFrom ?? string.Empty);
    }

    public void SetActivityStates(TypeOfActivityStates state)
    {
        ShowState(state);
        OnStatesChanged(true);
    }

    public void OnActivityStatesChanged(TypeOfActivityStates state)
    {
        ShowState(state);
        OnStatesChanged(false);
    }

    private void ShowState(TypeOfActivityStates state)
    {
        if (_tmpTime == null) return;
        if (state is TypeOfActivityStates.Ongoing or TypeOfActivityStates.Deadline)
            TimeUtils.ShowEventCountdown(_tmpTime, _activity?.CountDown?.RemainTime ?? 0, FinishedKey);
        else if (state is TypeOfActivityStates.ReadyToClose or TypeOfActivityStates.LocalTimeEnd)
            _tmpTime.SetLocalText(FinishedKey);
    }

    /// <summary>Called by the event as it closes: the entry hides and listens to nothing more.</summary>
    public override void Close()
    {
        base.Close();
        StopListening();
        OnClose();
    }

    public override void OnTeardown()
    {
        base.OnTeardown();
        if (_activity == null) return;
        if (_activity.Entry == this) _activity.Entry = null;
        StopListening();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_activity?.Entry == this) _activity.Entry = null;
        StopListening();
    }

    private void StopListening()
    {
        if (!m_Listening || _activity == null) return;
        m_Listening = false;
        _activity.DoFlyItem -= DoFlyItemAni;
        _activity.OnActivityStatesChanged -= OnActivityStatesChanged;
        if (_activity.CountDown != null) _activity.CountDown.OnCountdown -= SetTime;
    }
}

/// <summary>An event entry with the locked-preview look: a lock with the unlock level while the player is below it.</summary>
public abstract class ActivityEntryWithPreview : ActivityEntryBase
{
    public GameObject? _lockObj { get; set; }
    public Label? _lockTip { get; set; }
    public GameObject? _animator { get; set; }

    protected override void OnStatesChanged(bool isFirst)
    {
        CheckLockStates();
        _activity?.TryCloseActivity();
    }

    protected virtual void CheckLockStates()
    {
        if (_lockObj == null || _activity == null) return;
        SetLockObjs(false);
        var locked = _activity.IsLocked;
        _tmpTime?.GameObject.SetActive(!locked);
        if (_btnClick != null) _btnClick.Interactable = !locked;
        if (locked)
        {
            SetLockObjs(true);
            ShowUnlockLevel(_lockTip, _activity.LevelLimit);
        }
        _animator?.SetActive(!locked);
    }

    protected virtual void SetLockObjs(bool isLocked) => _lockObj?.SetActive(isLocked);
}
