/*
 * Drives the sign-in's home entry from the player's shared sign-in record, which it looks up
 * afresh in each method and may find null. Lock state is recomputed only on Init and after a level
 * success, while the red dot and count-down are polled in OnUpdate.
 */
using Game.UI.Home;
using ToolPackage.Time;

namespace Game.Activity.DailySign;

/// <summary>
/// The sign-in's home entry: a lock with the unlock level below it, a red dot while today is unsigned, and the time
/// to the next sign-in day. A tap opens the sign-in screen.
/// </summary>
public sealed class SignEntry : EntryBase
{
    public Button? _btnSign { get; set; }
    public GameObject? RedPoint { get; set; }
    public GameObject? _lock { get; set; }
    public Label? _levelText { get; set; }
    public Label? _timeText { get; set; }

    public override void OnAwake()
    {
        base.OnAwake();
        _btnSign = OpenOnTap(_btnSign, EnumUIForm.DailySignView);
    }

    public override void OnStart()
    {
        base.OnStart();
        var sign = DailySignView.Sign;
        // The level is written once here; UpdateLock later only shows or hides this label.
        ShowUnlockLevel(_levelText, sign?.SignUnlockLevel ?? 0);
        ListenForLevelSuccess(OnLevelSuccess);
    }

    public override bool Check() => DailySignView.Sign?.CanShowSign() == true;

    public override void Init() => UpdateLock();

    private void OnLevelSuccess(object? sender, GameEventArgs e) => UpdateLock();

    private void UpdateLock()
    {
        var sign = DailySignView.Sign;
        // With no record, or a closed sign-in, the lock and both labels keep their last state.
        if (sign == null || sign.signIsClose) return;
        var locked = sign.IsSignToBeUnLock();
        ShowLocked(locked, _lock, _btnSign);
        _levelText?.GameObject.SetActive(locked);
        _timeText?.GameObject.SetActive(!locked);
    }

    public override void OnUpdate()
    {
        var sign = DailySignView.Sign;
        if (sign == null) return;
        RedPoint?.SetActive(!sign.CheckTodayIsSign());
        SetTime();
    }

    private void SetTime()
    {
        var sign = DailySignView.Sign;
        // The label's own active flag, set by UpdateLock, doubles as the unlocked check, so a
        // locked entry never starts the count-down from here.
        if (sign == null || _timeText == null || !_timeText.GameObject.ActiveSelf) return;
        // Created on first need; if it is still null, the label is given 0 remaining.
        if (sign.signCountDown == null) sign.InitSignCountDown();
        TimeUtils.ShowEventCountdown(_timeText, sign.signCountDown?.RemainTime ?? 0, Entries.ActivityEntryBase.FinishedKey);
    }
}
