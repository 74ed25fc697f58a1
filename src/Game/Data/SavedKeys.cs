/*
 * Declares the saved player state as static SavedKey objects, each joining a key string to a value
 * type, a default kind and a default factory. Single keys are built through Fixed, Absent, Map or
 * a direct Add, and all of these end in Add, which records the key in s_All and hands it back for
 * the field. Static initialisers run in textual order, so the list must exist before the first
 * key. Key families stay out of the list because they make a key only when For is called. Values
 * live in the settings component that callers pass to Read and Write.
 */
using Game.Activity;
using Game.Data.PlayerState;
using K = Game.Data.Constant.UserGameData;
using S = Game.Data.Constant.Setting;

namespace Game.Data;

/// <summary>
/// Every typed key of the saved player state and settings, with the value a reader gets when it is absent. Keys
/// that nothing reads or writes have a constant in <see cref="Constant"/> but no entry here.
/// </summary>
public static class SavedKeys
{
    // Declared first: the entries below add themselves as they are initialised.
    private static readonly List<SavedKey> s_All = new();

    /// <summary>The test group (1 to 4); chosen once from the device id by its owner, then stored.</summary>
    public const string GroupDataPathKey = "GROUP_DATA_PATH";

    /// <summary>
    /// SavedLevelSource reads this through a SavedValue and also returns its default when no
    /// settings component is found, so a new player and a missing component both give level 1.
    /// </summary>
    public static readonly SavedKey<int> Level = Fixed(K.Level, 1);
    public static readonly SavedKey<bool> LevelFlag = Fixed(K.LevelFlag, false);
    /// <summary>
    /// The 0 is only a placeholder: the reader has to pass the configured amount as the fallback of
    /// Read(settings, fallback). Plain Read(settings) on an absent key gives 0 coins.
    /// </summary>
    public static readonly SavedKey<int> Coins = Add(new SavedKey<int>(K.Coins, SavedDefault.Remote, () => 0));
    public static readonly SavedKey<int> Life = Fixed(K.Life, 5);
    public static readonly SavedKey<Dictionary<int, int>> Tool = Map<int, int>(K.Tool);
    public static readonly SavedKey<Dictionary<int, int>> ToolUseCount = Map<int, int>(K.ToolUseCount);
    /// <summary>
    /// The L suffix makes Fixed infer long; a plain literal would infer int and not fit the field's
    /// type. Being long, the value is read through GetObject rather than GetInt.
    /// </summary>
    public static readonly SavedKey<long> NextRecoverLifeTime = Fixed(K.NextRecoverLifeTime, 2147483647L);

    /// <summary>One key per timed tool: "ToolTime" followed by the tool's name.</summary>
    public static readonly SavedKeyFamily<long> ToolTime = new(K.ToolTime, name => K.ToolTime + name, SavedDefault.Fixed, () => 0L);

    public static readonly SavedKey<Dictionary<string, int>> ShopPurchasedProducts = Map<string, int>(K.ShopPurchasedProducts);
    /// <summary>
    /// With -1 as the default, a reader can tell "no time stored" from a stored time of 0.
    /// </summary>
    public static readonly SavedKey<long> LastInitTime = Fixed(K.LastInitTime, -1L);
    public static readonly SavedKey<long> LastQuitTime = Fixed(K.LastQuitTime, -1L);
    /// <summary>
    /// The entry knows nothing of days: a stored count stays until something writes or removes it,
    /// so a daily reset has to be an explicit write.
    /// </summary>
    public static readonly SavedKey<int> DailyLaunchTimes = Fixed(K.DailyLaunchTimes, 0);
    public static readonly SavedKey<int> DailyInterstitialTimes = Fixed(K.DailyInterstitialTimes, 0);
    public static readonly SavedKey<int> DailyWinStreak = Fixed(K.DailyWinStreak, 0);
    public static readonly SavedKey<int> DailyFailStreak = Fixed(K.DailyFailStreak, 0);
    public static readonly SavedKey<int> WinStreak = Fixed(K.WinStreak, 0);
    public static readonly SavedKey<int> TrueWinStreak = Fixed(K.TrueWinStreak, 0);
    public static readonly SavedKey<int> FailCountWithoutRevive = Fixed(K.FailCountWithoutRevive, 0);
    public static readonly SavedKey<int> LastNotificationId = Fixed(K.LastNotificationId, -1);
    public static readonly SavedKey<int> CurPopupBundleLevel = Fixed(K.CurPopupBundleLevel, 2);
    public static readonly SavedKey<int> CurBundleContinuousLevel = Fixed(K.CurBundleContinuousLevel, 0);
    public static readonly SavedKey<string> Attribution = Fixed(K.Attribution, string.Empty);

    /// <summary>One key per guide: the prefix followed by the guide id in decimal.</summary>
    public static readonly SavedKeyFamily<int> UserGuide = new(K.UserGuide, id => K.UserGuide + id, SavedDefault.Fixed, () => 0);

    public static readonly SavedKey<int> UserFirstLevelGuideCount = Fixed(K.UserFirstLevelGuideCount, 0);
    public static readonly SavedKey<int> UserSecondLevelGuideCount = Fixed(K.UserSecondLevelGuideCount, 0);
    public static readonly SavedKey<int> UserBombUnlockGuideCount = Fixed(K.UserBombUnlockGuideCount, 0);
    public static readonly SavedKey<int> UserStreakUnlockGuideCount = Fixed(K.UserStreakUnlockGuideCount, 0);
    public static readonly SavedKey<Dictionary<EnumTool, int>> UserUnlockToolGuide = Map<EnumTool, int>(K.UserUnlockToolGuide);
    public static readonly SavedKey<Dictionary<EnumTool, int>> UserGameToolGuide = Map<EnumTool, int>(K.UserGameToolGuide);
    public static readonly SavedKey<Dictionary<TypeOfActivity, bool>> UserActivityGuide = Map<TypeOfActivity, bool>(K.UserActivityGuide);
    /// <summary>
    /// Absent&lt;long&gt; yields a plain long and not a nullable one, so a missing key reads as 0,
    /// the same as a stored 0. Ask Exists to tell them apart.
    /// </summary>
    public static readonly SavedKey<long> LastTimeShowInterstitial = Absent<long>(K.LastTimeShowInterstitial);
    public static readonly SavedKey<bool> HasShowInterstitial = Fixed(K.HasShowInterstitial, false);
    public static readonly SavedKey<bool> HasShowNoAdView = Fixed(K.HasShowNoAdView, false);
    /// <summary>
    /// A missing key reads as true, so vibration is on until false is saved.
    /// </summary>
    public static readonly SavedKey<bool> VibrationOn = Fixed(K.VibrationOn, true);
    /// <summary>
    /// For a string the absent default is null, unlike Attribution and LevelName, which read as
    /// empty text; callers must handle null.
    /// </summary>
    public static readonly SavedKey<string?> UserName = Absent<string>(K.UserName);
    public static readonly SavedKey<int> AvatarId = Absent<int>(K.AvatarId);
    public static readonly SavedKey<bool> UserHasRate = Fixed(K.UserHasRate, false);
    public static readonly SavedKey<int> ShowRateLevel = Fixed(K.ShowRateLevel, 0);
    public static readonly SavedKey<Dictionary<EnumPopup, int>> PopupLevel = Map<EnumPopup, int>(K.PopupLevel);
    public static readonly SavedKey<Dictionary<EnumPopup, long>> PopupTime = Map<EnumPopup, long>(K.PopupTime);
    public static readonly SavedKey<Dictionary<EnumPopup, int>> PopupDaily = Map<EnumPopup, int>(K.PopupDaily);
    public static readonly SavedKey<int> StarChestId = Fixed(K.StarChestId, 1);
    public static readonly SavedKey<int> StarChestProgress = Fixed(K.StarChestProgress, 0);

    /// <summary>X: the day of the last advert revive; Y: advert revives on that day.</summary>
    public static readonly SavedKey<Vector2Int> UserDayReviveTime = Fixed(K.UserDayReviveTime, new Vector2Int(0, 0));

    public static readonly SavedKey<Dictionary<int, int>> UserLevelReviveTime = Map<int, int>(K.UserLevelReviveTime);
    /// <summary>
    /// Separate from LastQuitTime, whose fixed default is -1. Here the caller passes the current
    /// moment as the fallback, and leaving it out gives 0 for an absent key.
    /// </summary>
    public static readonly SavedKey<long> LastQuitGameTime = Add(new SavedKey<long>(K.LastQuitGameTime, SavedDefault.Now, () => 0L));
    public static readonly SavedKey<int> DailySignUnLockDays = Fixed(K.DailySignUnLockDays, 0);
    /// <summary>
    /// Built with its own factory instead of Fixed, so each request for the default makes a new
    /// list and an item added to one never shows up in another.
    /// </summary>
    public static readonly SavedKey<List<int>> HaveSignedList = Add(new SavedKey<List<int>>(K.HaveSignedList, SavedDefault.Fixed, () => new List<int>()));
    public static readonly SavedKey<long> RaffleDailyStartTime = Fixed(K.RaffleDailyStartTime, -1L);
    public static readonly SavedKey<int> RaffleDailySpinCount = Fixed(K.RaffleDailySpinCount, 0);
    public static readonly SavedKey<bool> UserHasUploadedInfo = Fixed(K.UserHasUploadedInfo, false);
    public static readonly SavedKey<int> LevelStartTimes = Fixed(K.LevelStartTimes, 0);
    public static readonly SavedKey<int> LevelConsumedCoins = Fixed(K.LevelConsumedCoins, 0);
    public static readonly SavedKey<int> LevelReviveTimes = Fixed(K.LevelReviveTimes, 0);
    public static readonly SavedKey<int> StartReviveTimes = Fixed(K.StartReviveTimes, 0);
    public static readonly SavedKey<int> LevelMagnifierTimes = Fixed(K.LevelMagnifierTimes, 0);
    public static readonly SavedKey<int> LevelMagnetTimes = Fixed(K.LevelMagnetTimes, 0);
    public static readonly SavedKey<int> LevelCompassTimes = Fixed(K.LevelCompassTimes, 0);
    public static readonly SavedKey<int> LevelFreezeTimes = Fixed(K.LevelFreezeTimes, 0);
    public static readonly SavedKey<int> LevelLightningTimes = Fixed(K.LevelLightningTimes, 0);
    public static readonly SavedKey<int> LevelWatchTimes = Fixed(K.LevelWatchTimes, 0);
    public static readonly SavedKey<string> LevelName = Fixed(K.LevelName, string.Empty);
    public static readonly SavedKey<int> LevelDuration = Fixed(K.LevelDuration, 0);
    public static readonly SavedKey<int> LevelDifficulty = Fixed(K.LevelDifficulty, 0);
    /// <summary>
    /// Counting starts at 1 here, as it does for DailyQuestStartTimes, while the finish counters
    /// below start at 0.
    /// </summary>
    public static readonly SavedKey<int> DailyQuestDays = Fixed(K.DailyQuestDays, 1);
    /// <summary>
    /// QuestModel lists match none of the int, bool, float or string branches of SavedKey, so they
    /// are read with GetObject and written with SetObject.
    /// </summary>
    public static readonly SavedKey<List<QuestModel>> DailyQuestProgress = Add(new SavedKey<List<QuestModel>>(K.DailyQuestProgress, SavedDefault.Fixed, () => new List<QuestModel>()));
    public static readonly SavedKey<bool> DailyQuestBoxClaimed = Fixed(K.DailyQuestBoxClaimed, false);
    public static readonly SavedKey<int> DailyQuestStartTimes = Fixed(K.DailyQuestStartTimes, 1);
    public static readonly SavedKey<int> DailyQuestFinishQuestTimes = Fixed(K.DailyQuestFinishQuestTimes, 0);
    public static readonly SavedKey<int> DailyQuestFinishTask1Times = Fixed(K.DailyQuestFinishTask1Times, 0);
    public static readonly SavedKey<int> DailyQuestFinishTask2Times = Fixed(K.DailyQuestFinishTask2Times, 0);
    public static readonly SavedKey<int> DailyQuestFinishTask3Times = Fixed(K.DailyQuestFinishTask3Times, 0);
    public static readonly SavedKey<int> DailyQuestFinishTask4Times = Fixed(K.DailyQuestFinishTask4Times, 0);
    public static readonly SavedKey<bool> DailyQuestFirstAutoShowView = Fixed(K.DailyQuestFirstAutoShowView, false);
    public static readonly SavedKey<bool> DailyQuestDailyAutoShowView = Fixed(K.DailyQuestDailyAutoShowView, false);
    public static readonly SavedKey<int> DailyQuestWinStreak = Fixed(K.DailyQuestWinStreak, 0);
    public static readonly SavedKey<int> IslandUnlockCount = Fixed(K.IslandUnlockCount, 1);

    /// <summary>
    /// Reads as 0 until a group is stored, which is outside the 1 to 4 range and equals the group
    /// ControllerUserGroupSource reports when it has no controller.
    /// </summary>
    public static readonly SavedKey<int> GroupDataPath = Add(new SavedKey<int>(GroupDataPathKey, SavedDefault.Computed, () => 0));

    /// <summary>Per sound group: "Setting.{group}Muted".</summary>
    public static readonly SavedKeyFamily<bool> SoundGroupMuted = new(S.SoundGroupMuted, group => string.Format(System.Globalization.CultureInfo.InvariantCulture, S.SoundGroupMuted, group), SavedDefault.Fixed, () => false);

    /// <summary>Per sound group: "Setting.{group}Volume"; full volume until the player changes it.</summary>
    public static readonly SavedKeyFamily<float> SoundGroupVolume = new(S.SoundGroupVolume, group => string.Format(System.Globalization.CultureInfo.InvariantCulture, S.SoundGroupVolume, group), SavedDefault.Fixed, () => 1f);

    /// <summary>The application version stored by the resource step of an earlier start.</summary>
    public static readonly SavedKey<string?> AppVersionCode = Absent<string>(S.AppVersionCode);

    /// <summary>Every single key above (families not included), in declaration order.</summary>
    public static IReadOnlyList<SavedKey> All => s_All;

    /// <summary>
    /// Returning the same instance lets a field initialiser register and assign in one expression.
    /// Key strings are not compared, so a new entry needs a string of its own or it shares a stored
    /// value with another.
    /// </summary>
    private static SavedKey<T> Add<T>(SavedKey<T> key)
    {
        s_All.Add(key);
        return key;
    }

    /// <summary>
    /// The lambda captures one value and returns it each time, which suits numbers, flags, strings
    /// and structs. A list or map passed here would be one instance shared by all readers.
    /// </summary>
    private static SavedKey<T> Fixed<T>(string key, T value) where T : notnull => Add(new SavedKey<T>(key, SavedDefault.Fixed, () => value));

    /// <summary>
    /// With T unconstrained, T? only marks nullability: Absent&lt;string&gt; defaults to null, but
    /// Absent&lt;int&gt; is a SavedKey&lt;int&gt; that defaults to 0.
    /// </summary>
    private static SavedKey<T?> Absent<T>(string key) => Add(new SavedKey<T?>(key, SavedDefault.Absent, () => default));

    /// <summary>
    /// The factory runs on each request, so two readers of an absent key get two separate empty
    /// maps. Entries added to such a map are saved by passing it to Write.
    /// </summary>
    private static SavedKey<Dictionary<TKey, TValue>> Map<TKey, TValue>(string key) where TKey : notnull
        => Add(new SavedKey<Dictionary<TKey, TValue>>(key, SavedDefault.Fixed, () => new Dictionary<TKey, TValue>()));
}
