namespace Game.Data.PlayerState;

/// <summary>
/// The counters of one UTC date of the game clock: launches, interstitials, daily win and failure streaks and the
/// automatic popups shown. They restart at the first start or focus regain of a new date, and at UTC midnight while
/// the game stays open (a window kept focused past midnight would otherwise keep yesterday's counts).
/// </summary>
public sealed class DailyCountersStore
{
    private readonly PlayerContext context;
    private Dictionary<EnumPopup, int> popupDaily = new();
    private int dailyWinStreak;
    private int dailyFailStreak;
    private CountDownTimer? midnightTimer;

    public DailyCountersStore(PlayerContext context) => this.context = context;

    /// <summary>Launches on the current UTC date, counting this one.</summary>
    public int DailyLaunchTimes { get; set; }

    /// <summary>Interstitial adverts shown on the current UTC date.</summary>
    public int DailyInterstitialTimes { get; set; }

    public int DailyWinStreak
    {
        get => dailyWinStreak;
        set
        {
            dailyWinStreak = value;
            SavedKeys.DailyWinStreak.Write(context.Settings, value);
        }
    }

    public int DailyFailStreak
    {
        get => dailyFailStreak;
        set
        {
            dailyFailStreak = value;
            SavedKeys.DailyFailStreak.Write(context.Settings, value);
        }
    }

    public bool IsDailyFirstLaunch => DailyLaunchTimes == 1;

    /// <summary>Automatic popups shown today, by popup (the popup pacing adds to it).</summary>
    public Dictionary<EnumPopup, int> PopupDaily => popupDaily;

    public long LastInitTime
    {
        get => SavedKeys.LastInitTime.Read(context.Settings);
        set => SavedKeys.LastInitTime.Write(context.Settings, value);
    }

    public void InitDailyData()
    {
        if (IsSameUtcDate(LastInitTime, context.Now))
        {
            popupDaily = SavedKeys.PopupDaily.Read(context.Settings);
            DailyLaunchTimes = SavedKeys.DailyLaunchTimes.Read(context.Settings) + 1;
            DailyInterstitialTimes = SavedKeys.DailyInterstitialTimes.Read(context.Settings);
            dailyWinStreak = SavedKeys.DailyWinStreak.Read(context.Settings);
            dailyFailStreak = SavedKeys.DailyFailStreak.Read(context.Settings);
        }
        else
        {
            StartNewDay();
        }
        SaveDailyData();
        ArmMidnight();
    }

    /// <summary>A new UTC date restarts the counters; the same date changes nothing.</summary>
    public void CheckDailyData()
    {
        if (IsSameUtcDate(LastInitTime, context.Now)) return;
        StartNewDay();
        SaveDailyData();
    }

    public void SaveDailyData()
    {
        var settings = context.Settings;
        SavedKeys.PopupDaily.Write(settings, popupDaily);
        SavedKeys.DailyLaunchTimes.Write(settings, DailyLaunchTimes);
        SavedKeys.DailyInterstitialTimes.Write(settings, DailyInterstitialTimes);
        SavedKeys.DailyWinStreak.Write(settings, dailyWinStreak);
        SavedKeys.DailyFailStreak.Write(settings, dailyFailStreak);
        LastInitTime = context.Now;
    }

    public void Stop() => midnightTimer?.Cancel();

    private void ArmMidnight()
    {
        var seconds = GameDays.SecondsToUtcMidnight(context.Now);
        if (midnightTimer == null)
        {
            midnightTimer = new CountDownTimer(seconds, () =>
            {
                CheckDailyData();
                ArmMidnight();
            }, null, useRealTime: true);
        }
        midnightTimer.CountDown(seconds);
    }

    private static bool IsSameUtcDate(long a, long b) => GameDays.UtcDay(a) == GameDays.UtcDay(b);

    private void StartNewDay()
    {
        popupDaily = new Dictionary<EnumPopup, int>();
        DailyLaunchTimes = 1;
        DailyInterstitialTimes = 0;
        dailyWinStreak = 0;
        dailyFailStreak = 0;
    }
}
