/*
 * Counts completed tutorial guides in memory and writes each change to the settings at once. Three
 * kinds of storage are used: counts by guide id are read when first asked for, the four single
 * counters go through Cached and Store, and the tool and activity dictionaries are loaded together
 * by InitGuideData. InitGuideData must run before the tool and activity methods, since they never
 * read the settings themselves.
 */
using Game.Activity;

namespace Game.Data.PlayerState;

/// <summary>How often each tutorial guide completed; the counters only grow.</summary>
public sealed class GuideStore
{
    private readonly PlayerContext context;
    private readonly Dictionary<int, int> guideCount = new();
    private readonly Dictionary<EnumTool, int> toolUnlockGuideCount = new();
    private readonly Dictionary<EnumTool, int> gameToolGuideCount = new();
    private readonly Dictionary<TypeOfActivity, bool> activityGuide = new();
    private int firstLevelGuideCount;
    private int secondLevelGuideCount;
    private int bombUnlockGuideCount;
    private int streakUnlockGuideCount;

    public GuideStore(PlayerContext context) => this.context = context;

    /// <summary>
    /// Without this load, the first Add call would start from an empty dictionary and write it over
    /// the saved counts.
    /// </summary>
    public void InitGuideData()
    {
        Refill(toolUnlockGuideCount, SavedKeys.UserUnlockToolGuide.Read(context.Settings));
        Refill(gameToolGuideCount, SavedKeys.UserGameToolGuide.Read(context.Settings));
        Refill(activityGuide, SavedKeys.UserActivityGuide.Read(context.Settings));
    }

    /// <summary>
    /// Each id has its own settings entry. The value is remembered even when it is 0, so an id is
    /// read from the settings only once.
    /// </summary>
    public int GetGuideCount(int guideId)
    {
        if (!guideCount.TryGetValue(guideId, out var count))
            guideCount[guideId] = count = SavedKeys.UserGuide.For(guideId).Read(context.Settings);
        return count;
    }

    public void AddGuideCount(int guideId)
    {
        // Goes through GetGuideCount so that a count saved earlier is loaded before 1 is added: a
        // saved 2 becomes 3 even on the first use of the id.
        var count = GetGuideCount(guideId) + 1;
        guideCount[guideId] = count;
        SavedKeys.UserGuide.For(guideId).Write(context.Settings, count);
    }

    public int FirstLevelGuideCount
    {
        get => Cached(ref firstLevelGuideCount, SavedKeys.UserFirstLevelGuideCount);
        set => Store(ref firstLevelGuideCount, SavedKeys.UserFirstLevelGuideCount, value);
    }

    public int SecondLevelGuideCount
    {
        get => Cached(ref secondLevelGuideCount, SavedKeys.UserSecondLevelGuideCount);
        set => Store(ref secondLevelGuideCount, SavedKeys.UserSecondLevelGuideCount, value);
    }

    public int BombUnlockGuideCount
    {
        get => Cached(ref bombUnlockGuideCount, SavedKeys.UserBombUnlockGuideCount);
        set => Store(ref bombUnlockGuideCount, SavedKeys.UserBombUnlockGuideCount, value);
    }

    public int StreakUnlockGuideCount
    {
        get => Cached(ref streakUnlockGuideCount, SavedKeys.UserStreakUnlockGuideCount);
        set => Store(ref streakUnlockGuideCount, SavedKeys.UserStreakUnlockGuideCount, value);
    }

    public int GetToolUnlockGuideCount(EnumTool tool) => toolUnlockGuideCount.GetValueOrDefault(tool);

    public int GetGameToolGuideCount(EnumTool tool) => gameToolGuideCount.GetValueOrDefault(tool);

    public void AddToolUnlockGuideCount(EnumTool tool)
    {
        toolUnlockGuideCount[tool] = GetToolUnlockGuideCount(tool) + 1;
        // The whole dictionary is written on each change, as a copy, so later additions here
        // cannot alter the object that was handed over.
        SavedKeys.UserUnlockToolGuide.Write(context.Settings, new Dictionary<EnumTool, int>(toolUnlockGuideCount));
    }

    public void AddGameToolGuideCount(EnumTool tool)
    {
        gameToolGuideCount[tool] = GetGameToolGuideCount(tool) + 1;
        SavedKeys.UserGameToolGuide.Write(context.Settings, new Dictionary<EnumTool, int>(gameToolGuideCount));
    }

    public void OnActivityGuideExecute(TypeOfActivity type)
    {
        activityGuide[type] = true;
        SavedKeys.UserActivityGuide.Write(context.Settings, new Dictionary<TypeOfActivity, bool>(activityGuide));
    }

    public bool HasPlayedActivityGuide(TypeOfActivity type) => activityGuide.GetValueOrDefault(type);

    /// <summary>
    /// Treats 0 as not loaded yet: a counter that really is 0 is read again on every call, and any
    /// other value comes from the field.
    /// </summary>
    private int Cached(ref int field, SavedKey<int> key)
    {
        if (field == 0) field = key.Read(context.Settings);
        return field;
    }

    private void Store(ref int field, SavedKey<int> key, int value)
    {
        key.Write(context.Settings, value);
        field = value;
    }

    /// <summary>
    /// Copies the entries into the existing readonly dictionary. Clearing first keeps entries of an
    /// earlier load from surviving when the saved data no longer has them.
    /// </summary>
    private static void Refill<TKey, TValue>(Dictionary<TKey, TValue> target, Dictionary<TKey, TValue> source) where TKey : notnull
    {
        target.Clear();
        foreach (var pair in source) target[pair.Key] = pair.Value;
    }
}
