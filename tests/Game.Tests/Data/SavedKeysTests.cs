/*
 * Pins the catalogue of saved keys: their names, order, value types and defaults, on which the
 * reading of an existing save depends. Table is the hand-written expectation. One test compares
 * its names with SavedKeys.All, a theory checks each row against an empty save, and another writes
 * a value from Sample under each key and reads it back in a second SaveScene. Values are compared
 * as JSON text through Json. Key families, whose names are completed by a suffix, are not in the
 * table and have a test of their own.
 */
using System.Text.Json;
using Engine.Platform;
using Engine.Storage;
using Game.Activity;
using Game.Data.PlayerState;
using Game.Data;
using Game.Gameplay;
using Game.UI;

namespace Game.Tests.Data;

public sealed class SavedKeysTests : IDisposable
{
    /// <summary>
    /// Each test, and each row of the theory, runs on a new instance of the class and therefore
    /// starts from a platform of its own with nothing saved.
    /// </summary>
    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    /// <summary>
    /// Turns a value into text with the storage options, so dictionaries and lists compare by
    /// content and not by reference. The parameter is an object, and the serializer then goes by
    /// the runtime type: a Vector2Int of zeros becomes {"X":0,"Y":0}, and an empty string becomes
    /// two quote marks, as the table spells it.
    /// </summary>
    private static string Json(object? value) => JsonSerializer.Serialize(value, StorageJson.Options);

    /// <summary>Every key with the value a first run reads (null: the reader supplies it or acts on the absence).</summary>
    public static TheoryData<string, Type, SavedDefault, string?> Table => new()
    {
        { "Level", typeof(int), SavedDefault.Fixed, "1" },
        { "LevelFlag", typeof(bool), SavedDefault.Fixed, "false" },
        { "Coins", typeof(int), SavedDefault.Remote, null },
        { "Life", typeof(int), SavedDefault.Fixed, "5" },
        { "Tool", typeof(Dictionary<int, int>), SavedDefault.Fixed, "{}" },
        { "UserGameData.ToolUseCount", typeof(Dictionary<int, int>), SavedDefault.Fixed, "{}" },
        { "NextRecoverLifeTime", typeof(long), SavedDefault.Fixed, "2147483647" },
        { "ShopPurchasedProducts", typeof(Dictionary<string, int>), SavedDefault.Fixed, "{}" },
        { "LastInitTime", typeof(long), SavedDefault.Fixed, "-1" },
        { "LastQuitTime", typeof(long), SavedDefault.Fixed, "-1" },
        { "DailyLaunchTimes", typeof(int), SavedDefault.Fixed, "0" },
        { "DailyInterstitialTimes", typeof(int), SavedDefault.Fixed, "0" },
        { "DailyWinStreak", typeof(int), SavedDefault.Fixed, "0" },
        { "DailyFailStreak", typeof(int), SavedDefault.Fixed, "0" },
        { "WinStreak", typeof(int), SavedDefault.Fixed, "0" },
        { "TrueWinStreak", typeof(int), SavedDefault.Fixed, "0" },
        { "FailCountWithoutRevive", typeof(int), SavedDefault.Fixed, "0" },
        { "LastNotificationId", typeof(int), SavedDefault.Fixed, "-1" },
        { "CurPopupBundleLevel", typeof(int), SavedDefault.Fixed, "2" },
        { "CurBundleContinuousLevel", typeof(int), SavedDefault.Fixed, "0" },
        { "Attribution", typeof(string), SavedDefault.Fixed, "\"\"" },
        { "UserGameData.UserFirstLevelGuideCount", typeof(int), SavedDefault.Fixed, "0" },
        { "UserGameData.UserSecondLevelGuideCount", typeof(int), SavedDefault.Fixed, "0" },
        { "UserGameData.UserBombUnlockGuideCount", typeof(int), SavedDefault.Fixed, "0" },
        { "UserGameData.UserStreakUnlockGuideCount", typeof(int), SavedDefault.Fixed, "0" },
        { "UserGameData.UserUnlockToolGuide", typeof(Dictionary<EnumTool, int>), SavedDefault.Fixed, "{}" },
        { "UserGameData.UserGameToolGuide", typeof(Dictionary<EnumTool, int>), SavedDefault.Fixed, "{}" },
        { "UserGameData.UserActivityGuide", typeof(Dictionary<TypeOfActivity, bool>), SavedDefault.Fixed, "{}" },
        { "LastTimeShowInterstitial", typeof(long), SavedDefault.Absent, null },
        { "HasShowInterstitial", typeof(bool), SavedDefault.Fixed, "false" },
        { "HasShowNoAdView", typeof(bool), SavedDefault.Fixed, "false" },
        { "VibrationOn", typeof(bool), SavedDefault.Fixed, "true" },
        { "UserName", typeof(string), SavedDefault.Absent, null },
        { "AvatarId", typeof(int), SavedDefault.Absent, null },
        { "UserHasRate", typeof(bool), SavedDefault.Fixed, "false" },
        { "ShowRateLevel", typeof(int), SavedDefault.Fixed, "0" },
        { "PopupLevel", typeof(Dictionary<EnumPopup, int>), SavedDefault.Fixed, "{}" },
        { "PopupTime", typeof(Dictionary<EnumPopup, long>), SavedDefault.Fixed, "{}" },
        { "PopupDaily", typeof(Dictionary<EnumPopup, int>), SavedDefault.Fixed, "{}" },
        { "StarChestId", typeof(int), SavedDefault.Fixed, "1" },
        { "StarChestProgress", typeof(int), SavedDefault.Fixed, "0" },
        { "UserDayReviveTime", typeof(Vector2Int), SavedDefault.Fixed, "{\"X\":0,\"Y\":0}" },
        { "UserLevelReviveTime", typeof(Dictionary<int, int>), SavedDefault.Fixed, "{}" },
        { "LastQuitGameTime", typeof(long), SavedDefault.Now, null },
        { "DailySignUnLockDays", typeof(int), SavedDefault.Fixed, "0" },
        { "HaveSignedList", typeof(List<int>), SavedDefault.Fixed, "[]" },
        { "RaffleDailyStartTime", typeof(long), SavedDefault.Fixed, "-1" },
        { "RaffleDailySpinCount", typeof(int), SavedDefault.Fixed, "0" },
        { "UserHasUploadedInfo", typeof(bool), SavedDefault.Fixed, "false" },
        { "LevelStartTimes", typeof(int), SavedDefault.Fixed, "0" },
        { "LevelConsumedCoins", typeof(int), SavedDefault.Fixed, "0" },
        { "LevelReviveTimes", typeof(int), SavedDefault.Fixed, "0" },
        { "StartReviveTimes", typeof(int), SavedDefault.Fixed, "0" },
        { "LevelMagnifierTimes", typeof(int), SavedDefault.Fixed, "0" },
        { "LevelMagnetTimes", typeof(int), SavedDefault.Fixed, "0" },
        { "LevelCompassTimes", typeof(int), SavedDefault.Fixed, "0" },
        { "LevelFreezeTimes", typeof(int), SavedDefault.Fixed, "0" },
        { "LevelLightningTimes", typeof(int), SavedDefault.Fixed, "0" },
        { "LevelWatchTimes", typeof(int), SavedDefault.Fixed, "0" },
        { "LevelName", typeof(string), SavedDefault.Fixed, "\"\"" },
        { "LevelDuration", typeof(int), SavedDefault.Fixed, "0" },
        { "LevelDifficulty", typeof(int), SavedDefault.Fixed, "0" },
        { "DailyQuestDays", typeof(int), SavedDefault.Fixed, "1" },
        { "DailyQuestProgress", typeof(List<QuestModel>), SavedDefault.Fixed, "[]" },
        { "DailyQuestBoxClaimed", typeof(bool), SavedDefault.Fixed, "false" },
        { "DailyQuestStartTimes", typeof(int), SavedDefault.Fixed, "1" },
        { "DailyQuestFinishQuestTimes", typeof(int), SavedDefault.Fixed, "0" },
        { "DailyQuestFinishTask1Times", typeof(int), SavedDefault.Fixed, "0" },
        { "DailyQuestFinishTask2Times", typeof(int), SavedDefault.Fixed, "0" },
        { "DailyQuestFinishTask3Times", typeof(int), SavedDefault.Fixed, "0" },
        { "DailyQuestFinishTask4Times", typeof(int), SavedDefault.Fixed, "0" },
        { "DailyQuestFirstAutoShowView", typeof(bool), SavedDefault.Fixed, "false" },
        { "DailyQuestDailyAutoShowView", typeof(bool), SavedDefault.Fixed, "false" },
        { "DailyQuestWinStreak", typeof(int), SavedDefault.Fixed, "0" },
        { "IslandUnlockCount", typeof(int), SavedDefault.Fixed, "1" },
        { "GROUP_DATA_PATH", typeof(int), SavedDefault.Computed, null },
        { "AppVersionCode", typeof(string), SavedDefault.Absent, null },
    };

    /// <summary>
    /// A key added to the catalogue needs a row at the same position in the table, and a key
    /// removed or renamed must change in both. Renaming one also means that a value saved under the
    /// old name is no longer found under the new one.
    /// </summary>
    [Fact]
    public void The_catalogue_holds_exactly_the_keys_of_the_table_each_once()
    {
        // Column 0 of a row is the key; rows hold plain objects, hence the cast.
        var expected = Table.Select(row => (string)row[0]).ToList();
        // Compares the two as sequences, so a key in a different position fails just as a missing
        // one does.
        Assert.Equal(expected, SavedKeys.All.Select(k => k.Key));
        // The comparison above would still pass if a key stood twice in both lists, so uniqueness
        // is checked separately.
        Assert.Equal(expected.Count, expected.Distinct().Count());
    }

    /// <summary>
    /// Runs once per table row, so a wrong default is reported under its own key and does not hide
    /// the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Every_key_reads_its_default_from_an_empty_save(string key, Type type, SavedDefault kind, string? defaultJson)
    {
        using var run = new SaveScene(m_Platform);
        // Single throws when the key is missing or stands twice, so a row cannot silently check
        // the wrong entry.
        var entry = SavedKeys.All.Single(k => k.Key == key);

        // The value type and the kind of default are compared together; they are checked even for
        // rows that give no default value.
        Assert.Equal((type, kind), (entry.ValueType, entry.DefaultKind));
        // The default must come from the key and not from storage, so the save is first shown not
        // to hold it.
        Assert.False(entry.Exists(run.Setting));
        // Rows of the Remote, Absent, Now and Computed kinds carry null, as they have no constant
        // to compare; for "Coins", only the type, the kind and the absence are checked. A Fixed
        // row such as "Life" must read as 5.
        if (defaultJson != null) Assert.Equal(defaultJson, Json(entry.ReadBoxed(run.Setting)));
    }

    /// <summary>
    /// Gives a value for each value type in the table, chosen by guards because a Type object
    /// cannot be a constant pattern. The long samples need more than 32 bits: 1L &lt;&lt; 40 is
    /// 1,099,511,627,776, so a narrowing to int would be noticed. Collections hold one or two
    /// entries, to show that keys and values both survive. Each call builds new objects, so the
    /// expected value is never the instance that was written. A key of a new type needs an arm
    /// here, or the restart test throws.
    /// </summary>
    private static object Sample(Type type) => type switch
    {
        _ when type == typeof(int) => 42,
        _ when type == typeof(long) => 1L << 40,
        _ when type == typeof(bool) => true,
        _ when type == typeof(string) => "sample",
        _ when type == typeof(Dictionary<int, int>) => new Dictionary<int, int> { [11] = 3 },
        _ when type == typeof(Dictionary<string, int>) => new Dictionary<string, int> { ["bundle_1"] = 2 },
        _ when type == typeof(Dictionary<EnumTool, int>) => new Dictionary<EnumTool, int> { [EnumTool.Magnet] = 4 },
        _ when type == typeof(Dictionary<TypeOfActivity, bool>) => new Dictionary<TypeOfActivity, bool> { [TypeOfActivity.StarChest] = true },
        _ when type == typeof(Dictionary<EnumPopup, int>) => new Dictionary<EnumPopup, int> { [EnumPopup.DailyQuest] = 6 },
        _ when type == typeof(Dictionary<EnumPopup, long>) => new Dictionary<EnumPopup, long> { [EnumPopup.Raffle] = 1L << 35 },
        _ when type == typeof(Vector2Int) => new Vector2Int(5, 2),
        _ when type == typeof(List<int>) => new List<int> { 1, 3 },
        _ when type == typeof(List<QuestModel>) => new List<QuestModel>
        {
            new() { id = (int)DailyQuestType.EatItems, showTip = "quest_eat", needCount = 30, hasCount = 12, reward = new Vector2Int(1, 50) },
        },
        _ => throw new ArgumentException($"no sample for {type}"),
    };

    /// <summary>
    /// Covers the whole catalogue in one save: all keys are written in the first run and read in
    /// the second, so each value has to pass through the file.
    /// </summary>
    [Fact]
    public void Every_key_keeps_its_type_and_shape_across_a_restart()
    {
        using (var run = new SaveScene(m_Platform))
        {
            // The boxed form lets one loop serve keys of different types; the sample must have
            // exactly the key's ValueType.
            foreach (var key in SavedKeys.All) key.WriteBoxed(run.Setting, Sample(key.ValueType));
            // One frame is enough to write all the changes, since they reach storage together.
            run.Frame();
        }
        using var again = new SaveScene(m_Platform);
        // The sample is built again for the comparison. The texts are compared inside Assert.True
        // so that the message can name the key, and the loop stops at the first one that differs.
        foreach (var key in SavedKeys.All)
            Assert.True(Json(Sample(key.ValueType)) == Json(key.ReadBoxed(again.Setting)), $"'{key.Key}' did not read back");
    }

    /// <summary>
    /// A family joins a fixed beginning with a suffix given at the call, so its keys cannot be
    /// listed in the catalogue. The literals on the expected side hold the stored names fixed.
    /// </summary>
    [Fact]
    public void Key_families_build_their_keys_from_the_constants()
    {
        // A number is appended as plain digits: 12 gives a name ending in "UserGuide12".
        Assert.Equal("UserGameData.UserGuide12", SavedKeys.UserGuide.For(12).Key);
        // The suffix is the name of the enum member, so renaming Lightning would change the stored
        // key, and the literal here would catch it.
        Assert.Equal("ToolTimeLightning", SavedKeys.ToolTime.For(nameof(EnumTool.Lightning)).Key);
        // The expected names come from the constants, which shows that a group's key and the
        // constant for that group reach the same saved setting.
        Assert.Equal(Constant.Setting.MusicMuted, SavedKeys.SoundGroupMuted.For("Music").Key);
        Assert.Equal(Constant.Setting.UISoundVolume, SavedKeys.SoundGroupVolume.For("UISound").Key);

        using var run = new SaveScene(m_Platform);
        // With nothing saved, a group plays at full volume, 1, and a guide count starts at 0.
        Assert.Equal(1f, SavedKeys.SoundGroupVolume.For("Music").Read(run.Setting));
        Assert.Equal(0, SavedKeys.UserGuide.For(12).Read(run.Setting));
        // Coins has the Remote kind of default, so the caller passes the value to use while the
        // key is absent; here 70 comes back unchanged.
        Assert.Equal(70, SavedKeys.Coins.Read(run.Setting, 70)); // the remote initial coins
    }
}
