namespace Game.Data.PlayerState;

/// <summary>How a sign-in slot of the current round stands.</summary>
public enum ESignStatus
{
    Lock = 0,
    Collected = 1,
    CanCollected = 2,
    /// <summary>A past day of the round that can be made up.</summary>
    SupllyCollected = 3,
}

/// <summary>
/// The seven-day sign-in: each new local date opens the next slot of a repeating seven-slot round; today's slot is
/// collected once (optionally doubled) and past uncollected slots of the round can be made up. Closed while the
/// configuration's <c>dailySign_config</c> is locked or the player is below its level.
/// </summary>
public sealed class DailySignStore
{
    public const int DaysPerRound = 7;
    public const string DailySignName = "DailySign";

    private readonly PlayerContext context;
    private bool isSignInit;

    public DailySignStore(PlayerContext context) => this.context = context;

    /// <summary>Day numbers already collected; it only grows.</summary>
    public List<int> SignedList { get; private set; } = new();

    /// <summary>The slots' rewards in round order.</summary>
    public IReadOnlyList<List<Vector2Int>> drDailySignConfig { get; private set; } = Array.Empty<List<Vector2Int>>();

    /// <summary>Count-down to the next local midnight; the sign-in entry shows it.</summary>
    public CountDownTimer? signCountDown { get; private set; }

    /// <summary>The sign-in screen should open by itself once.</summary>
    public bool IsShowSignView { get; set; }

    public int SignUnlockLevel => context.Config.game_config.dailySign_config.level_limit;
    public bool signIsClose => context.Config.game_config.dailySign_config.isLock;

    public long LastQuitGameTime
    {
        get => SavedKeys.LastQuitGameTime.Read(context.Settings, context.Now);
        set => SavedKeys.LastQuitGameTime.Write(context.Settings, value);
    }

    /// <summary>The sign-in day number D: 0 before the sign-in unlocks, 1 on its first day, one more each later day.</summary>
    public int DailySignUnLockDays
    {
        get => SavedKeys.DailySignUnLockDays.Read(context.Settings);
        set => SavedKeys.DailySignUnLockDays.Write(context.Settings, Math.Max(value, 0));
    }

    public void InitSignData()
    {
        SignedList = SavedKeys.HaveSignedList.Read(context.Settings);
        drDailySignConfig = context.Tables.DailySignRows.ToList();
        CheckIsNewDay();
    }

    public int GetSignRound() => Math.Max(DailySignUnLockDays - 1, 0) / DaysPerRound;

    public int GetDayIndex() => Math.Max(DailySignUnLockDays - 1, 0) % DaysPerRound;

    public bool CheckDailySignInUnLock()
    {
        if (signIsClose) return false;
        if (drDailySignConfig.Count == 0)
        {
            Log.Error("The Sign Data is empty");
            return false;
        }
        if (context.Level < SignUnlockLevel) return false;
        if (DailySignUnLockDays > 0) return true;
        DailySignUnLockDays = 1;
        IsShowSignView = true;
        SaveSignData();
        return true;
    }

    /// <summary>Start-up: every local date passed since the last sign-in save advances the day number.</summary>
    public void CheckIsNewDay()
    {
        IsShowSignView = false;
        var last = LastQuitGameTime;
        isSignInit = true;
        if (!CheckDailySignInUnLock()) return;
        var days = GameDays.LocalDaysBetween(last, context.Now, context.LocalZone);
        if (days > 0)
        {
            DailySignUnLockDays = PlayerContext.Saturate((long)DailySignUnLockDays + days);
            SaveSignData();
            IsShowSignView = true;
        }
        InitSignCountDown();
    }

    public void InitSignCountDown()
    {
        if (signCountDown != null) return;
        signCountDown = new CountDownTimer(GameDays.SecondsToLocalMidnight(context.Now, context.LocalZone), OnTimeEnd, null, useRealTime: true);
        signCountDown.StartCountDown();
    }

    public void OnTimeEnd()
    {
        UpdateStatusAfterDay();
        signCountDown?.CountDown(GameDays.SecondsToLocalMidnight(context.Now, context.LocalZone));
    }

    public void UpdateStatusAfterDay()
    {
        if (!CheckDailySignInUnLock()) return;
        DailySignUnLockDays = DailySignUnLockDays + 1;
        IsShowSignView = true;
        SaveSignData();
    }

    public void SaveSignData()
    {
        if (!isSignInit) return;
        LastQuitGameTime = context.Now;
        SavedKeys.HaveSignedList.Write(context.Settings, SignedList);
    }

    /// <summary>Collects today's slot; false with no rewards when it was collected already or there is nothing to collect.</summary>
    public bool TodaySign(bool isDouble, out List<Vector2Int>? reward)
    {
        reward = null;
        var day = DailySignUnLockDays;
        if (day <= 0 || SignedList.Contains(day)) return false;
        reward = GetRewardOfOneDay(GetDayIndex(), isDouble);
        if (reward == null) return false;
        SignedList.Add(day);
        SaveSignData();
        return true;
    }

    /// <summary>
    /// Makes up slot <paramref name="days"/> (0 to 6) of the current round. Only a past day of the round that was not
    /// collected can be made up; anything else is refused with a log line and grants nothing.
    /// </summary>
    public bool SupplySign(int days, bool isDouble, out List<Vector2Int>? reward)
    {
        reward = null;
        if (days < 0 || days >= DaysPerRound || GetOneDayStatus(days) != ESignStatus.SupllyCollected)
        {
            Log.Error($"Sign-in make-up of slot {days} refused: only past uncollected days of the round can be made up.");
            return false;
        }
        reward = GetRewardOfOneDay(days, isDouble);
        if (reward == null) return false;
        SignedList.Add(DaysPerRound * GetSignRound() + days + 1);
        SaveSignData();
        return true;
    }

    public bool CheckTodayIsSign() => signIsClose || context.Level < SignUnlockLevel || SignedList.Contains(DailySignUnLockDays);

    public bool CanShowSign() => !signIsClose && context.Level >= context.Config.game_config.preview_limit;

    public bool IsSignToBeUnLock() => CanShowSign() && context.Level < SignUnlockLevel;

    /// <summary>The rewards of slot <paramref name="index"/> (a new list, counts doubled when asked), or null (logged).</summary>
    public List<Vector2Int>? GetRewardOfOneDay(int index, bool isDouble = false)
    {
        if (drDailySignConfig.Count == 0)
        {
            Log.Error("The Sign Data is empty");
            return null;
        }
        if (index < 0 || index >= drDailySignConfig.Count)
        {
            Log.Error("Index out of range. Days: " + index);
            return null;
        }
        var factor = isDouble ? 2 : 1;
        return drDailySignConfig[index].Select(r => new Vector2Int(r.X, PlayerContext.Saturate((long)r.Y * factor))).ToList();
    }

    public ESignStatus GetOneDayStatus(int index)
    {
        var day = DaysPerRound * GetSignRound() + index + 1;
        if (SignedList.Contains(day)) return ESignStatus.Collected;
        var today = DailySignUnLockDays;
        if (day < today) return ESignStatus.SupllyCollected;
        return day == today ? ESignStatus.CanCollected : ESignStatus.Lock;
    }

    /// <summary>One automatic show when the sign-in is open and a new day set it.</summary>
    public bool CanShowSignView()
    {
        if (!CheckDailySignInUnLock() || !IsShowSignView) return false;
        IsShowSignView = false;
        return true;
    }

    public void Stop() => signCountDown?.Cancel();
}
