/*
 * Keeps the counters that restart with each date: launches, interstitials, popups shown, and win
 * and fail streaks. LastInitTime decides whether stored values still belong to today:
 * InitDailyData checks it at launch and CheckDailyData checks it later. On the same date values
 * are loaded or left alone; otherwise StartNewDay resets them. SaveDailyData then writes all
 * counters together with a new LastInitTime.
 */
using Game.UI;
using ToolPackage.Time;

namespace Game.Data.PlayerState;

public sealed partial class UserGameDataComponent
{
    /// <summary>Launches on the current UTC date, counting this one.</summary>
    public int DailyLaunchTimes { get; set; }

    /// <summary>Interstitial adverts shown on the current UTC date.</summary>
    public int DailyInterstitialTimes { get; set; }

    /// <summary>
    /// The setter saves at once, unlike DailyLaunchTimes and DailyInterstitialTimes, which change
    /// only in memory until SaveDailyData runs.
    /// </summary>
    public int DailyWinStreak
    {
        get => _dailyWinStreak;
        set
        {
            _dailyWinStreak = value;
            SavedKeys.DailyWinStreak.Write(Settings, value);
        }
    }

    public int DailyFailStreak
    {
        get => _dailyFailStreak;
        set
        {
            _dailyFailStreak = value;
            SavedKeys.DailyFailStreak.Write(Settings, value);
        }
    }

    public bool IsDailyFirstLaunch => DailyLaunchTimes == 1;

    /// <summary>Automatic popups shown today, by popup.</summary>
    public IReadOnlyDictionary<EnumPopup, int> PopupDaily => _dicPopupDaily;

    public long LastInitTime
    {
        get => SavedKeys.LastInitTime.Read(Settings);
        set => SavedKeys.LastInitTime.Write(Settings, value);
    }

    public long LastQuitTime
    {
        get => SavedKeys.LastQuitTime.Read(Settings);
        set => SavedKeys.LastQuitTime.Write(Settings, value);
    }

    /// <summary>
    /// Compares local calendar days, so it can change at a different moment than the daily
    /// counters. Any different day counts, not just the following one.
    /// </summary>
    public bool IsNextDayInLocalTime => !TimeUtils.IsSameNaturalDayInLocalTime(LastQuitTime, Now);

    public void InitDailyData()
    {
        if (TimeUtils.IsSameNaturalDay(LastInitTime, Now))
        {
            _dicPopupDaily = SavedKeys.PopupDaily.Read(Settings);
            // Adds the launch in progress: 3 stored launches become 4, and SaveDailyData below
            // stores the 4.
            DailyLaunchTimes = SavedKeys.DailyLaunchTimes.Read(Settings) + 1;
            DailyInterstitialTimes = SavedKeys.DailyInterstitialTimes.Read(Settings);
            _dailyWinStreak = SavedKeys.DailyWinStreak.Read(Settings);
            _dailyFailStreak = SavedKeys.DailyFailStreak.Read(Settings);
        }
        else
        {
            StartNewDay();
        }
        SaveDailyData();
    }

    /// <summary>On focus regain: a new UTC date restarts the per-day counters.</summary>
    public void CheckDailyData()
    {
        if (TimeUtils.IsSameNaturalDay(LastInitTime, Now)) return;
        StartNewDay();
        SaveDailyData();
    }

    /// <summary>
    /// Moves LastInitTime as well, so on a new date StartNewDay must run first; otherwise the old
    /// counters would be stamped as today's.
    /// </summary>
    public void SaveDailyData()
    {
        SavedKeys.PopupDaily.Write(Settings, _dicPopupDaily);
        SavedKeys.DailyLaunchTimes.Write(Settings, DailyLaunchTimes);
        SavedKeys.DailyInterstitialTimes.Write(Settings, DailyInterstitialTimes);
        SavedKeys.DailyWinStreak.Write(Settings, _dailyWinStreak);
        SavedKeys.DailyFailStreak.Write(Settings, _dailyFailStreak);
        LastInitTime = Now;
    }

    /// <summary>
    /// Changes memory only; both callers save afterwards. Launches start at 1 because the running
    /// session counts as the new day's first.
    /// </summary>
    private void StartNewDay()
    {
        _dicPopupDaily = new Dictionary<EnumPopup, int>();
        DailyLaunchTimes = 1;
        DailyInterstitialTimes = 0;
        _dailyWinStreak = 0;
        _dailyFailStreak = 0;
    }
}
