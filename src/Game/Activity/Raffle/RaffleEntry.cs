/*
 * Keeps the raffle's home entry in step with the wheel's store. Listen attaches RefreshView and
 * SetTime to the store's events, RefreshView chooses between the "Spin" badge and the countdown,
 * and StopListening detaches both.
 */
using Game.Data.PlayerState;
using Game.UI.Home;
using ToolPackage.Time;

namespace Game.Activity.Raffle;

/// <summary>The lucky wheel's home entry: "Spin" with a badge while today's free spin waits, else the time to the next.</summary>
public sealed class RaffleEntry : EntryBase
{
    public Button? _btnEntry { get; set; }
    public GameObject? _objTip { get; set; }
    public Label? _textTime { get; set; }
    /// <summary>
    /// The store whose events are held, so that StopListening detaches from that one even when
    /// RaffleWheelView.Wheel has become another.
    /// </summary>
    private LuckyWheelStore? m_Listened;

    public override void OnAwake()
    {
        base.OnAwake();
        _btnEntry = OpenOnTap(_btnEntry, EnumUIForm.RaffleWheelView);
        Listen();
    }

    /// <summary>Shown once the wheel is unlocked and not closed, and only with a wheel of six slots.</summary>
    public override bool Check()
    {
        var wheel = RaffleWheelView.Wheel;
        return wheel != null && wheel.IsRaffleUnlocked() && !wheel.RaffleIsClose && wheel.RaffleRewardCount == LuckyWheelStore.SlotCount;
    }

    public override void Init()
    {
        // Repeated after OnAwake because the store may have been missing then or replaced since;
        // Listen does nothing when already attached to the current one.
        Listen();
        RefreshView();
    }

    private void Listen()
    {
        var wheel = RaffleWheelView.Wheel;
        if (wheel == null || m_Listened == wheel) return;
        StopListening();
        m_Listened = wheel;
        wheel.raffleStateChangedAction += RefreshView;
        wheel.raffleTimeCountDownAction += SetTime;
    }

    private void RefreshView()
    {
        var wheel = RaffleWheelView.Wheel;
        if (wheel == null || !this.IsAlive()) return;
        var prepare = wheel.raffleState == DailyRaffleState.Prepare;
        _objTip?.SetActive(prepare);
        if (prepare) _textTime?.SetLocalText("Spin");
        else SetTime(wheel.raffleCountDown?.RemainTime ?? 0);
    }

    private void SetTime(long remain)
    {
        // Countdown ticks are ignored in the Prepare state, as they would overwrite "Spin".
        if (_textTime == null || !this.IsAlive() || RaffleWheelView.Wheel?.raffleState == DailyRaffleState.Prepare) return;
        TimeUtils.ShowEventCountdown(_textTime, remain, Entries.ActivityEntryBase.FinishedKey);
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (m_Listened == null) return;
        m_Listened.raffleStateChangedAction -= RefreshView;
        m_Listened.raffleTimeCountDownAction -= SetTime;
        m_Listened = null;
    }
}
