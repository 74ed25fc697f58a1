/*
 * Defines two records of plain counters, one for a lifetime and one for a local day, each saved as
 * a single object under its own settings key. BehaviorTrackerUtil changes the fields in memory,
 * and nothing reaches the settings until Save runs. Both Load methods go through the shared Read,
 * which returns a fresh zeroed record when there is nothing usable to read, so callers never get
 * null.
 */
using System.Text.Json.Serialization;

namespace Game.Analytics.Tracker;

#pragma warning disable IDE1006 // members keep the names they are stored under

/// <summary>Lifetime counters of the behaviour analytics, stored whole in the settings.</summary>
public sealed class BehaviorTrackerDataLife
{
    public const string BehaviorTrackerLifeData = "BehaviorTrackerLifeData";

    /// <summary>
    /// System.Text.Json skips public fields unless they carry JsonInclude. The field name is also
    /// the stored name, so renaming one makes its old value load as zero.
    /// </summary>
    [JsonInclude] public long firstLaunchTime;
    [JsonInclude] public int launchTimeZone;
    [JsonInclude] public int lifeEventId;
    [JsonInclude] public float lifeGameTime;
    [JsonInclude] public int lifeLaunchTimes;
    [JsonInclude] public int lifeInterstitialTimes;
    [JsonInclude] public int lifeVideoTimes;
    [JsonInclude] public int lifeIapTimes;
    [JsonInclude] public double lifeIapPrice;
    [JsonInclude] public double lifeAdsValue;
    [JsonInclude] public int lifeStartTimes;
    [JsonInclude] public int lifeAcquiredCoins;
    [JsonInclude] public int lifeConsumedCoins;
    /// <summary>
    /// Server UTC seconds written by AdFlow; a value below 1 means no interstitial has been
    /// recorded. lastVideoTime works the same way.
    /// </summary>
    [JsonInclude] public long lastInterstitialTime;
    [JsonInclude] public long lastVideoTime;

    /// <summary>
    /// With null settings nothing is saved and no error is raised.
    /// </summary>
    public void Save(SettingComponent? settings) => settings?.SetObject(BehaviorTrackerLifeData, this);

    public static BehaviorTrackerDataLife Load(SettingComponent? settings) => Read<BehaviorTrackerDataLife>(settings, BehaviorTrackerLifeData);

    internal static T Read<T>(SettingComponent? settings, string key) where T : class, new()
    {
        if (settings == null || !settings.HasSetting(key)) return new T();
        try
        {
            return settings.GetObject(key, new T()) ?? new T();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or Framework.FrameworkException or FormatException or NotSupportedException)
        {
            // Only the listed exception types end in a fresh record; others reach the caller. The
            // unreadable text is not overwritten here, but the next Save under this key replaces
            // it.
            Log.Error($"The analytics record '{key}' cannot be read ({e.Message}); it starts again from zero.");
            return new T();
        }
    }
}

/// <summary>Counters of one local day of the behaviour analytics, stored whole in the settings.</summary>
public sealed class BehaviorTrackerDataDaily
{
    public const string BehaviorTrackerDailyData = "BehaviorTrackerDailyData";

    [JsonInclude] public int dayLocal;
    [JsonInclude] public int dailyReviveTimes;
    [JsonInclude] public float dailyBoosterValues;
    [JsonInclude] public int dailyStartTimes;
    [JsonInclude] public int dailyClearLevel;
    [JsonInclude] public int dailyReduceCoins;
    [JsonInclude] public int dailyGameTime;

    public void Save(SettingComponent? settings) => settings?.SetObject(BehaviorTrackerDailyData, this);

    public static BehaviorTrackerDataDaily Load(SettingComponent? settings) => BehaviorTrackerDataLife.Read<BehaviorTrackerDataDaily>(settings, BehaviorTrackerDailyData);

    /// <summary>Every counter but the day back to zero, saved.</summary>
    public void Reset(SettingComponent? settings)
    {
        // dayLocal is left alone, so the caller has to set the new day itself, before this call if
        // the save below is to include it.
        dailyReviveTimes = 0;
        dailyBoosterValues = 0;
        dailyStartTimes = 0;
        dailyClearLevel = 0;
        dailyReduceCoins = 0;
        dailyGameTime = 0;
        Save(settings);
    }
}
#pragma warning restore IDE1006
