/*
 * Holds player state for several small features that share one pattern: a value is read from saved
 * settings, sometimes cached in a field, and written back when it changes. The Init methods fill
 * the caches for tools, popups, guides and advert revives, and should run before those caches are
 * read; only tools load themselves on demand. Check and Can methods decide without recording
 * anything, so the caller reports the outcome through OnPopup, OnReviveWithAd or
 * OnClaimStarChestRewards. Level, Now and the remote configuration supply the inputs for many of
 * these decisions.
 */
using Engine.Diagnostics;
using Game.Activity;
using Game.Events;
using Game.Gameplay;
using Game.UI;

namespace Game.Data.PlayerState;

/// <summary>Star chest, tools, popup pacing, guide counters, islands, avatar, switches, advert revives, level statistics.</summary>
public sealed partial class UserGameDataComponent
{
    public const string StarChestActivityName = "star_box";

    /// <summary>
    /// Null means not loaded yet; the Tools property then calls InitTool.
    /// </summary>
    private Dictionary<EnumTool, int>? _dicTools;
    private Dictionary<EnumTool, int> _dicToolsUseCount = new();
    private Dictionary<EnumPopup, int> _dicPopupLevel = new();
    private Dictionary<EnumPopup, long> _dicPopupTime = new();
    private Dictionary<int, int> _dicLevelReviveTime = new();
    /// <summary>
    /// X is the UTC day number and Y the advert revives made on that day.
    /// </summary>
    private Vector2Int _v2DayReviveTime;
    /// <summary>
    /// In this and the next three counters, 0 also means not read yet; see Cached.
    /// </summary>
    private int _firstLevelGuideCount;
    private int _secondLevelGuideCount;
    private int _bombUnlockGuideCount;
    private int _streakUnlockGuideCount;

    /// <summary>
    /// Looked up on each access, so a table service registered later is picked up; until then the
    /// framework tables answer.
    /// </summary>
    private IPlayerStateTables Tables => Runtime.Services.TryGet<IPlayerStateTables>() ?? FrameworkPlayerStateTables.Instance;

    // ---------------- star chest ----------------

    /// <summary>Stars granted but not yet shown; the level-complete screen animates them and clears this.</summary>
    public int CacheAnimStars { get; set; }

    public bool StarChestUnlocked => Level >= RemoteConfig.StarChestUnlockLevel;

    /// <summary>
    /// Chest ids start at 1; the setter raises anything lower before saving.
    /// </summary>
    public int StarChestId
    {
        get => SavedKeys.StarChestId.Read(Settings);
        set => SavedKeys.StarChestId.Write(Settings, Math.Max(value, 1));
    }

    public int StarChestProgress => SavedKeys.StarChestProgress.Read(Settings);

    /// <summary>
    /// Takes both grants and deductions. A deduction, or a count of 0, stops after the progress is
    /// saved, so spending stars neither queues an animation nor reports a grant. Both sums are made
    /// in long to avoid wrapping. Analytics runs last and therefore reports the progress after the
    /// grant.
    /// </summary>
    public void ChangeStarChestProgress(int count, string reason)
    {
        SavedKeys.StarChestProgress.Write(Settings, Saturate((long)StarChestProgress + count));
        if (count <= 0) return;
        CacheAnimStars = Saturate((long)CacheAnimStars + count);
        Analytics.ActivityTokenFlow(count, StarChestActivityName, StarChestProgress, StarChestId);
    }

    public int GetStarChestRequiredStarCount() => Tables.GetChestRequiredStarCount(StarChestId);

    public List<Vector2Int> GetCurStarChestRewards() => Tables.GetStarChestReward(StarChestId);

    public bool CheckStarChest() => StarChestProgress >= GetStarChestRequiredStarCount();

    /// <summary>Moves to the next chest, keeping surplus stars; false (nothing changes) while the chest is not full.</summary>
    public bool OnClaimStarChestRewards(string from)
    {
        if (!CheckStarChest())
        {
            EngineLog.Error($"Star chest {StarChestId} claimed from '{from}' with {StarChestProgress} of {GetStarChestRequiredStarCount()} stars; refused.");
            return false;
        }
        // Deduct before raising StarChestId, because the required count is looked up by the
        // current id. With 12 stars and a requirement of 10, 2 stars carry over to the next chest.
        // One call claims one chest, even if the surplus would fill another.
        ChangeStarChestProgress(-GetStarChestRequiredStarCount(), from);
        StarChestId = StarChestId + 1;
        Fire(DailyQuestGetGoalEventArgs.Create(DailyQuestType.OpenStarChest, 1));
        return true;
    }

    // ---------------- tools ----------------

    public void InitTool()
    {
        _dicTools = SavedKeys.Tool.Read(Settings).ToDictionary(p => (EnumTool)p.Key, p => p.Value);
        if (_dicTools.Count == 0)
            foreach (var tool in Enum.GetValues<EnumTool>()) _dicTools[tool] = 1;
        _dicToolsUseCount = SavedKeys.ToolUseCount.Read(Settings).ToDictionary(p => (EnumTool)p.Key, p => p.Value);
    }

    private Dictionary<EnumTool, int> Tools
    {
        get
        {
            if (_dicTools == null) InitTool();
            return _dicTools!;
        }
    }

    public int GetToolCount(EnumTool type) => Tools.GetValueOrDefault(type);

    public int GetToolUseCount(EnumTool type) => _dicToolsUseCount.GetValueOrDefault(type);

    /// <summary>
    /// A count of 0 passes the guard: the total stays the same, but the save, the event and the
    /// analytics report still happen.
    /// </summary>
    public void AddTool(EnumTool type, int count, string from, string detailedFrom = "", int activityPeriod = 0)
    {
        if (count < 0)
        {
            EngineLog.Error($"Tool {type} grant of {count} from '{from}' refused: counts must be positive.");
            return;
        }
        // Added in long, so a large grant cannot wrap to a negative count before Saturate sees it.
        Tools[type] = Saturate((long)GetToolCount(type) + count);
        SaveTool();
        Fire(ToolCountChangedEventArgs.Create(type, null));
        Analytics.TokenFlow(count, from, ToolToken(type), detailedFrom, activityPeriod);
    }

    public bool UseTool(EnumTool type, string from)
    {
        // A positive count also proves that the key exists, so the indexer below cannot throw. The
        // call loads both tool maps if needed, which the use count further down relies on.
        if (GetToolCount(type) <= 0) return false;
        Tools[type] -= 1;
        SaveTool();
        _dicToolsUseCount[type] = GetToolUseCount(type) + 1;
        SaveToolUseCount();
        Fire(ToolCountChangedEventArgs.Create(type, null));
        Analytics.TokenFlow(-1, from, ToolToken(type), "", 0);
        return true;
    }

    public void Debug_SetToolNum(EnumTool type, int num)
    {
        Tools[type] = Math.Max(num, 0);
        SaveTool();
        Fire(ToolCountChangedEventArgs.Create(type, null));
    }

    /// <summary>
    /// Enum numbers are the saved keys, and InitTool casts them back, so existing EnumTool members
    /// must keep their numbers.
    /// </summary>
    public void SaveTool() => SavedKeys.Tool.Write(Settings, Tools.ToDictionary(p => (int)p.Key, p => p.Value));

    public void SaveToolUseCount() => SavedKeys.ToolUseCount.Write(Settings, _dicToolsUseCount.ToDictionary(p => (int)p.Key, p => p.Value));

    /// <summary>
    /// The analytics token is the lower-cased member name, so renaming an EnumTool member changes
    /// what is reported.
    /// </summary>
    private static string ToolToken(EnumTool type) => type.ToString().ToLowerInvariant();

    // ---------------- popup pacing ----------------

    public void InitPopup()
    {
        _dicPopupLevel = SavedKeys.PopupLevel.Read(Settings);
        _dicPopupTime = SavedKeys.PopupTime.Read(Settings);
    }

    /// <summary>
    /// Every condition must pass, and a popup without a rule is refused. An interval or limit of 0
    /// or less switches that condition off, and a popup with no record passes it. With
    /// LevelInterval 3 and a last showing at level 10, levels 10 to 12 are refused and 13 is
    /// allowed. With PopupLimit 2, the third showing of the day is refused.
    /// </summary>
    public bool CheckPopup(EnumPopup type)
    {
        var rule = Tables.GetPopupRule(type);
        if (rule == null || !rule.Switch) return false;
        var level = Level;
        if (level < rule.LevelLimit) return false;
        if (rule.LevelInterval > 0 && _dicPopupLevel.TryGetValue(type, out var shownAt) && level - shownAt < rule.LevelInterval) return false;
        if (rule.TimeInterval > 0 && _dicPopupTime.TryGetValue(type, out var shownWhen) && Now - shownWhen < rule.TimeInterval) return false;
        if (rule.PopupLimit > 0 && _dicPopupDaily.TryGetValue(type, out var today) && today >= rule.PopupLimit) return false;
        return true;
    }

    /// <summary>
    /// Call this when a popup is really shown; CheckPopup records nothing, so without this call the
    /// intervals and the daily limit would not take effect.
    /// </summary>
    public void OnPopup(EnumPopup type)
    {
        _dicPopupLevel[type] = Level;
        _dicPopupTime[type] = Now;
        _dicPopupDaily[type] = _dicPopupDaily.GetValueOrDefault(type) + 1;
        SavePopup();
    }

    public void SavePopup()
    {
        SavedKeys.PopupLevel.Write(Settings, _dicPopupLevel);
        SavedKeys.PopupTime.Write(Settings, _dicPopupTime);
        SavedKeys.PopupDaily.Write(Settings, _dicPopupDaily);
    }

    // ---------------- guides ----------------

    public void InitGuideData()
    {
        Refill(_toolUnlockGuideCount, SavedKeys.UserUnlockToolGuide.Read(Settings));
        Refill(_gameToolGuideCount, SavedKeys.UserGameToolGuide.Read(Settings));
        Refill(_activityGuide, SavedKeys.UserActivityGuide.Read(Settings));
    }

    /// <summary>
    /// Each guide has its own saved key, read on first request. The result is cached even when it
    /// is 0, so the same guide is not read again.
    /// </summary>
    public int GetGuideCount(int guideId)
    {
        if (!m_DicGuideCount.TryGetValue(guideId, out var count))
            m_DicGuideCount[guideId] = count = SavedKeys.UserGuide.For(guideId).Read(Settings);
        return count;
    }

    /// <summary>
    /// Going through GetGuideCount loads the saved value first, so the increment does not restart
    /// from 0.
    /// </summary>
    public void AddGuideCount(int guideId)
    {
        var count = GetGuideCount(guideId) + 1;
        m_DicGuideCount[guideId] = count;
        SavedKeys.UserGuide.For(guideId).Write(Settings, count);
    }

    public int FirstLevelGuideCount
    {
        get => Cached(ref _firstLevelGuideCount, SavedKeys.UserFirstLevelGuideCount);
        set => Store(ref _firstLevelGuideCount, SavedKeys.UserFirstLevelGuideCount, value);
    }

    public int SecondLevelGuideCount
    {
        get => Cached(ref _secondLevelGuideCount, SavedKeys.UserSecondLevelGuideCount);
        set => Store(ref _secondLevelGuideCount, SavedKeys.UserSecondLevelGuideCount, value);
    }

    public int BombUnlockGuideCount
    {
        get => Cached(ref _bombUnlockGuideCount, SavedKeys.UserBombUnlockGuideCount);
        set => Store(ref _bombUnlockGuideCount, SavedKeys.UserBombUnlockGuideCount, value);
    }

    public int StreakUnlockGuideCount
    {
        get => Cached(ref _streakUnlockGuideCount, SavedKeys.UserStreakUnlockGuideCount);
        set => Store(ref _streakUnlockGuideCount, SavedKeys.UserStreakUnlockGuideCount, value);
    }

    public int GetToolUnlockGuideCount(EnumTool tool) => _toolUnlockGuideCount.GetValueOrDefault(tool);

    public int GetGameToolGuideCount(EnumTool tool) => _gameToolGuideCount.GetValueOrDefault(tool);

    public void AddToolUnlockGuideCount(EnumTool tool)
    {
        _toolUnlockGuideCount[tool] = GetToolUnlockGuideCount(tool) + 1;
        // Passes a copy, so later changes to the live dictionary cannot reach the object handed to
        // the save.
        SavedKeys.UserUnlockToolGuide.Write(Settings, new Dictionary<EnumTool, int>(_toolUnlockGuideCount));
    }

    public void AddGameToolGuideCount(EnumTool tool)
    {
        _gameToolGuideCount[tool] = GetGameToolGuideCount(tool) + 1;
        SavedKeys.UserGameToolGuide.Write(Settings, new Dictionary<EnumTool, int>(_gameToolGuideCount));
    }

    /// <summary>
    /// Marks the guide as played and saves it; repeating the call changes nothing further.
    /// </summary>
    public void OnActivityGuideExecute(TypeOfActivity type)
    {
        _activityGuide[type] = true;
        SavedKeys.UserActivityGuide.Write(Settings, new Dictionary<TypeOfActivity, bool>(_activityGuide));
    }

    public bool HasPlayedActivityGuide(TypeOfActivity type) => _activityGuide.GetValueOrDefault(type);

    /// <summary>
    /// Serves a non-zero field from memory. A 0 is looked up again on each call, which gives the
    /// right answer both before the first load and when the stored count really is 0.
    /// </summary>
    private int Cached(ref int field, SavedKey<int> key)
    {
        if (field == 0) field = key.Read(Settings);
        return field;
    }

    private void Store(ref int field, SavedKey<int> key, int value)
    {
        key.Write(Settings, value);
        field = value;
    }

    /// <summary>
    /// Replaces the contents but keeps the dictionary object. The source must be a different
    /// dictionary, since the target is emptied before copying.
    /// </summary>
    private static void Refill<TKey, TValue>(Dictionary<TKey, TValue> target, Dictionary<TKey, TValue> source) where TKey : notnull
    {
        target.Clear();
        foreach (var pair in source) target[pair.Key] = pair.Value;
    }

    // ---------------- islands, profile, switches ----------------

    public int IslandUnlockCount
    {
        get => SavedKeys.IslandUnlockCount.Read(Settings);
        set => SavedKeys.IslandUnlockCount.Write(Settings, value);
    }

    public string? CurIslandName => Tables.CurIslandName;

    /// <summary>The avatar (1 to avatarCount); a missing or out-of-range stored id is replaced by a random one first.</summary>
    public int GetCurAvatarId()
    {
        // A missing id becomes 0, which is outside the valid range and so takes the same path as a
        // bad one.
        var id = SavedKeys.AvatarId.Exists(Settings) ? SavedKeys.AvatarId.Read(Settings) : 0;
        if (id >= 1 && id <= avatarCount) return id;
        // The upper bound of Next is exclusive, hence the + 1 that lets the last avatar be drawn.
        id = Random.Shared.Next(1, avatarCount + 1);
        SavedKeys.AvatarId.Write(Settings, id);
        return id;
    }

    public void SetAvatarId(int id)
    {
        if (id < 1 || id > avatarCount)
        {
            EngineLog.Error($"Avatar id {id} refused: avatars are 1 to {avatarCount}.");
            return;
        }
        // Read before the write so the event can carry the previous id. If no valid id was stored,
        // this call first draws and saves a random one, and that becomes the previous id.
        var last = GetCurAvatarId();
        SavedKeys.AvatarId.Write(Settings, id);
        Fire(ChangeAvatarEventArgs.Create(last, id, null));
    }

    public bool IsVibrationOn
    {
        get => SavedKeys.VibrationOn.Read(Settings);
        set => SavedKeys.VibrationOn.Write(Settings, value);
    }

    // ---------------- advert revive ----------------

    public void InitVideoRevive()
    {
        _v2DayReviveTime = SavedKeys.UserDayReviveTime.Read(Settings);
        _dicLevelReviveTime = SavedKeys.UserLevelReviveTime.Read(Settings);
    }

    // The day is the UTC date (days since 1970), so the same day of a later month starts a new count.
    private int ReviveDay => (int)Math.Floor(Now / 86400.0);

    /// <summary>
    /// A stored count from another day is replaced by 0 for today. That reset stays in memory;
    /// OnReviveWithAd writes the pair on the next revive.
    /// </summary>
    public int GetDayReviveTime()
    {
        var day = ReviveDay;
        if (_v2DayReviveTime.X == day) return _v2DayReviveTime.Y;
        _v2DayReviveTime = new Vector2Int(day, 0);
        return 0;
    }

    /// <summary>
    /// Counts are kept per level number, so moving to a new level starts from 0 while earlier
    /// entries remain in the map.
    /// </summary>
    public int GetLevelReviveTime() => _dicLevelReviveTime.GetValueOrDefault(Level);

    /// <summary>
    /// Checks the switch, the day limit, the level limit, and then the counter for the kind of
    /// failure. A negative limit means unlimited, while 0 forbids the revive. With a day limit of
    /// 3, revives are offered after 0, 1 or 2 earlier ones and refused after 3.
    /// </summary>
    public bool CanReviveWithAd(bool isStuck)
    {
        var config = RemoteConfig;
        if (!config.VideoRevive) return false;
        if (config.VideoReviveLimitDay >= 0 && GetDayReviveTime() >= config.VideoReviveLimitDay) return false;
        if (config.VideoReviveLimitLevel >= 0 && GetLevelReviveTime() >= config.VideoReviveLimitLevel) return false;
        // Being stuck and running out of time have separate thresholds and counters; the two lines
        // must choose the same kind.
        var threshold = isStuck ? config.VideoReviveStuck : config.VideoReviveTimeOut;
        var counter = isStuck ? Game.VideoReviveStuckCount : Game.VideoReviveTimeOutCount;
        return threshold < 0 || counter < threshold;
    }

    /// <summary>
    /// Records one advert revive against both the day and the current level, then saves both. The
    /// first revive of a new day sets the count to 1 instead of adding to the old day's number. The
    /// stuck and time-out counters are not changed here.
    /// </summary>
    public void OnReviveWithAd()
    {
        var day = ReviveDay;
        _v2DayReviveTime = _v2DayReviveTime.X == day ? new Vector2Int(day, _v2DayReviveTime.Y + 1) : new Vector2Int(day, 1);
        _dicLevelReviveTime[Level] = GetLevelReviveTime() + 1;
        SaveVideoRevive();
    }

    public void SaveVideoRevive()
    {
        SavedKeys.UserDayReviveTime.Write(Settings, _v2DayReviveTime);
        SavedKeys.UserLevelReviveTime.Write(Settings, _dicLevelReviveTime);
    }

    // ---------------- level statistics ----------------

    public string LevelName { get => SavedKeys.LevelName.Read(Settings); set => SavedKeys.LevelName.Write(Settings, value); }
    /// <summary>
    /// This and the following statistics have no field behind them: each read and write goes
    /// straight to the saved settings, so they carry over between runs.
    /// </summary>
    public int LevelDuration { get => SavedKeys.LevelDuration.Read(Settings); set => SavedKeys.LevelDuration.Write(Settings, value); }
    public int LevelDifficulty { get => SavedKeys.LevelDifficulty.Read(Settings); set => SavedKeys.LevelDifficulty.Write(Settings, value); }
    public int LevelStartTimes { get => SavedKeys.LevelStartTimes.Read(Settings); set => SavedKeys.LevelStartTimes.Write(Settings, value); }
    public int LevelReviveTimes { get => SavedKeys.LevelReviveTimes.Read(Settings); set => SavedKeys.LevelReviveTimes.Write(Settings, value); }
    public int StartReviveTimes { get => SavedKeys.StartReviveTimes.Read(Settings); set => SavedKeys.StartReviveTimes.Write(Settings, value); }
    public int LevelMagnifierTimes { get => SavedKeys.LevelMagnifierTimes.Read(Settings); set => SavedKeys.LevelMagnifierTimes.Write(Settings, value); }
    public int LevelMagnetTimes { get => SavedKeys.LevelMagnetTimes.Read(Settings); set => SavedKeys.LevelMagnetTimes.Write(Settings, value); }
    public int LevelCompassTimes { get => SavedKeys.LevelCompassTimes.Read(Settings); set => SavedKeys.LevelCompassTimes.Write(Settings, value); }
    public int LevelFreezeTimes { get => SavedKeys.LevelFreezeTimes.Read(Settings); set => SavedKeys.LevelFreezeTimes.Write(Settings, value); }
    public int LevelLightningTimes { get => SavedKeys.LevelLightningTimes.Read(Settings); set => SavedKeys.LevelLightningTimes.Write(Settings, value); }
    public int LevelWatchTimes { get => SavedKeys.LevelWatchTimes.Read(Settings); set => SavedKeys.LevelWatchTimes.Write(Settings, value); }

    /// <summary>
    /// Begins a new attempt: tool uses and StartReviveTimes go back to 0, while LevelStartTimes
    /// grows. LevelReviveTimes is left alone because it runs across attempts until the level is
    /// cleared.
    /// </summary>
    private void LevelStartForLog()
    {
        LevelStartTimes = LevelStartTimes + 1;
        LevelMagnifierTimes = 0;
        LevelMagnetTimes = 0;
        LevelCompassTimes = 0;
        LevelFreezeTimes = 0;
        LevelLightningTimes = 0;
        LevelWatchTimes = 0;
        StartReviveTimes = 0;
    }

    /// <summary>
    /// Counts a revive for the attempt and for the level. After one attempt with 2 revives and a
    /// second with 1, StartReviveTimes is 1 and LevelReviveTimes is 3.
    /// </summary>
    private void LevelReviveForLog()
    {
        StartReviveTimes = StartReviveTimes + 1;
        LevelReviveTimes = LevelReviveTimes + 1;
    }

    /// <summary>
    /// Resets the totals that span attempts. The per-attempt counters keep their last values until
    /// LevelStartForLog resets them.
    /// </summary>
    private void LevelClearForLog()
    {
        LevelStartTimes = 0;
        LevelConsumedCoins = 0;
        LevelReviveTimes = 0;
    }
}
