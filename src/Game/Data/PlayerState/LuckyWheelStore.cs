using ToolPackage.Utility;

namespace Game.Data.PlayerState;

/// <summary>Where the lucky wheel's period stands.</summary>
public enum DailyRaffleState
{
    /// <summary>No spin yet in this period.</summary>
    Prepare = 0,
    Ongoing = 1,
    /// <summary>Every spin of the period is used; the wheel waits for the period to end.</summary>
    Finished = 2,
}

/// <summary>
/// The lucky wheel: the first spin starts a period of the table's hours; when its spins are used up the wheel waits for
/// the period's end, then resets. Each spin is a weighted draw over the six slots with the context's random source.
/// </summary>
public sealed class LuckyWheelStore
{
    public const int SlotCount = 6;

    private readonly PlayerContext context;

    public LuckyWheelStore(PlayerContext context) => this.context = context;

    public DailyRaffleState raffleState { get; private set; }

    /// <summary>Count-down to the end of the period, or null.</summary>
    public CountDownTimer? raffleCountDown { get; private set; }

    /// <summary>The wheel entry and screen add themselves to these.</summary>
    public Action? raffleStateChangedAction;
    public Action<long>? raffleTimeCountDownAction;

    // Without a table the wheel never unlocks; nothing writes to its empty list (readers get copies).
    private static readonly RaffleRow NoRow = new(int.MaxValue, 0, 0, new List<Vector3Int>());

    private RaffleRow Row => context.Tables.Raffle ?? NoRow;

    public int RaffleUnlockLevel => Row.Level;
    public int TotalSpinCount => Row.SpinCount;
    public bool RaffleIsClose => context.Config.game_config.raffle_config.isLock;

    public long RaffleStartTime
    {
        get => SavedKeys.RaffleDailyStartTime.Read(context.Settings);
        set => SavedKeys.RaffleDailyStartTime.Write(context.Settings, value);
    }

    public int RaffleSpinCount
    {
        get => SavedKeys.RaffleDailySpinCount.Read(context.Settings);
        set => SavedKeys.RaffleDailySpinCount.Write(context.Settings, Math.Max(value, 0));
    }

    /// <summary>Seconds per period; a table without a positive duration gives none, so a started period ends at once.</summary>
    private long PeriodSeconds => Math.Max(Row.DurationHours, 0) * 3600L;

    public void InitRaffleData()
    {
        if (context.Tables.Raffle == null) Log.Error("The lucky wheel has no configuration row; it stays closed.");
        CheckRaffleState();
        CheckRaffleCountDown();
    }

    public bool IsRaffleUnlocked() => context.Level >= RaffleUnlockLevel;

    public List<Vector3Int> GetCurRaffleRewards() => Row.Rewards.ToList();

    /// <summary>The number of the wheel's slots, without copying them (home asks every frame).</summary>
    public int RaffleRewardCount => Row.Rewards.Count;

    /// <summary>One spin: the chosen slot's (reward id, count), which the caller grants; (0, 0) and index -1 when the wheel cannot spin.</summary>
    public Vector2Int Raffle(bool isAd, out int index)
    {
        index = -1;
        var rewards = GetCurRaffleRewards();
        if (rewards.Count != SlotCount)
        {
            Log.Error("转盘的奖励个数必须是6!");
            return new Vector2Int(0, 0);
        }
        if (raffleState == DailyRaffleState.Finished)
        {
            // Every spin of the period is used; another would be a free extra reward.
            Log.Error("The lucky wheel has no spin left in this period.");
            return new Vector2Int(0, 0);
        }
        index = RandomUtils.RandomWeight(rewards, r => r.Z, context.Random);
        if (index < 0) return new Vector2Int(0, 0);
        if (RaffleSpinCount == 0)
        {
            RaffleStartTime = context.Now;
            StartCountDown(PeriodSeconds);
        }
        RaffleSpinCount = RaffleSpinCount + 1;
        CheckRaffleState();
        var slot = rewards[index];
        return new Vector2Int(slot.X, slot.Y);
    }

    public void CheckRaffleState()
    {
        var spins = RaffleSpinCount;
        raffleState = spins == 0 ? DailyRaffleState.Prepare : spins < TotalSpinCount ? DailyRaffleState.Ongoing : DailyRaffleState.Finished;
        raffleStateChangedAction?.Invoke();
    }

    /// <summary>A period found over (also while the game was closed) resets at once; otherwise its count-down runs on.</summary>
    public void CheckRaffleCountDown()
    {
        if (raffleState == DailyRaffleState.Prepare) return;
        var left = RaffleStartTime + PeriodSeconds - context.Now;
        // A start moment in the future (the clock was set back) never makes the wait longer than one period.
        left = Math.Min(left, PeriodSeconds);
        if (left <= 0) OnRaffleCountDownTimerEnd();
        else StartCountDown(left);
    }

    public void StartCountDown(long duration)
    {
        ClearCountDown();
        raffleCountDown = new CountDownTimer(duration, OnRaffleCountDownTimerEnd, OnRaffleTimerCountDown, useRealTime: true);
        raffleCountDown.StartCountDown();
    }

    public void OnRaffleTimerCountDown(long remainTime) => raffleTimeCountDownAction?.Invoke(remainTime);

    public void OnRaffleCountDownTimerEnd()
    {
        RaffleStartTime = -1;
        RaffleSpinCount = 0;
        ClearCountDown();
        CheckRaffleState();
    }

    public void ClearCountDown()
    {
        if (raffleCountDown == null) return;
        raffleCountDown.Cancel();
        raffleCountDown.ClearListener();
        raffleCountDown = null;
    }

    /// <summary>May the popup queue open the wheel by itself (not in its first fill after launch).</summary>
    public bool CheckRaffleAutoPopup(bool isLaunchPop, int dailyWinStreak, int dailyFailStreak)
    {
        if (raffleState == DailyRaffleState.Finished || RaffleIsClose || isLaunchPop) return false;
        return dailyWinStreak > 0 || (dailyFailStreak > 0 && dailyFailStreak % 4 == 0);
    }
}
