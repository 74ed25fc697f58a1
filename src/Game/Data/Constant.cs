/*
 * Gathers the texts under which the player's progress and settings are saved, as compile-time
 * constants with no logic. UserGameData holds progress keys and Setting holds option keys; most
 * texts are complete keys, while a few are prefixes or formats that the caller completes. The text
 * is the link to data already on a device, so changing one makes the value saved under the old
 * text unreachable. A constant's name can change freely, as long as its text stays.
 */
namespace Game.Data;

/// <summary>The key strings of everything saved for the player; readers and writers name keys only through these.</summary>
public static partial class Constant
{
    /// <summary>
    /// Texts come in two styles: most equal the constant's name, while some start with
    /// "UserGameData.". The text therefore can't be derived from the name, and a new key must be
    /// compared with the texts here, since the compiler accepts two constants with the same value.
    /// </summary>
    public static class UserGameData
    {
        /// <summary>
        /// A complete key, not a prefix, although LevelFlag, LevelName and others begin with the
        /// same letters. Code that picks saved keys by how they start would catch those too.
        /// </summary>
        public const string Level = "Level";
        public const string LevelFlag = "LevelFlag";
        public const string Coins = "Coins";
        public const string Life = "Life";
        public const string Tool = "Tool";
        /// <summary>
        /// The text carries the "UserGameData." prefix while its neighbour Tool does not, so
        /// nameof(ToolUseCount) would give a different key.
        /// </summary>
        public const string ToolUseCount = "UserGameData.ToolUseCount";
        public const string NextRecoverLifeTime = "NextRecoverLifeTime";

        /// <summary>Prefix: one key per timed tool, followed by the tool's name.</summary>
        public const string ToolTime = "ToolTime";

        public const string ShopPurchasedProducts = "ShopPurchasedProducts";
        public const string LastInitTime = "LastInitTime";
        /// <summary>
        /// Separate from LastQuitGameTime further down, whose text differs by one word; a value
        /// written under one is not found under the other.
        /// </summary>
        public const string LastQuitTime = "LastQuitTime";
        public const string DailyLaunchTimes = "DailyLaunchTimes";
        public const string DailyInterstitialTimes = "DailyInterstitialTimes";
        public const string DailyWinStreak = "DailyWinStreak";
        public const string DailyFailStreak = "DailyFailStreak";
        /// <summary>
        /// One of four independent streak keys, with DailyWinStreak, TrueWinStreak and
        /// DailyQuestWinStreak. Writing or resetting one leaves the others as they were, so code
        /// that changes a streak must name each key it means.
        /// </summary>
        public const string WinStreak = "WinStreak";
        public const string TrueWinStreak = "TrueWinStreak";
        public const string FailCountWithoutRevive = "FailCountWithoutRevive";
        public const string LastNotificationId = "LastNotificationId";
        public const string Debug = "Debug";
        public const string CurPopupBundleLevel = "CurPopupBundleLevel";
        public const string CurBundleContinuousLevel = "CurBundleContinuousLevel";
        public const string Attribution = "Attribution";

        /// <summary>Prefix: one key per guide, followed by the guide id in decimal.</summary>
        public const string UserGuide = "UserGameData.UserGuide";

        /// <summary>
        /// From here to UserActivityGuide the texts share the "UserGameData." prefix with
        /// UserGuide, but none continues with "UserGuide". A key built from that prefix, such as
        /// "UserGameData.UserGuide12" for guide 12, therefore can't collide with them. A new key
        /// here should keep to that.
        /// </summary>
        public const string UserFirstLevelGuideCount = "UserGameData.UserFirstLevelGuideCount";
        public const string UserSecondLevelGuideCount = "UserGameData.UserSecondLevelGuideCount";
        public const string UserBombUnlockGuideCount = "UserGameData.UserBombUnlockGuideCount";
        public const string UserStreakUnlockGuideCount = "UserGameData.UserStreakUnlockGuideCount";
        public const string UserUnlockToolGuide = "UserGameData.UserUnlockToolGuide";
        public const string UserGameToolGuide = "UserGameData.UserGameToolGuide";
        public const string UserActivityGuide = "UserGameData.UserActivityGuide";
        public const string LastTimeShowInterstitial = "LastTimeShowInterstitial";
        public const string HasShowInterstitial = "HasShowInterstitial";
        public const string HasImpInterstitial = "HasImpInterstitial";
        public const string HasShowNoAdView = "HasShowNoAdView";
        public const string VibrationOn = "VibrationOn";
        public const string ObtainedAvatarList = "ObtainedAvatarList";
        public const string NewAvatarList = "NewAvatarList";
        public const string UserName = "UserName";
        public const string AvatarId = "AvatarId";
        public const string UserHasRate = "UserHasRate";
        public const string ShowRateLevel = "ShowRateLevel";
        public const string PopupLevel = "PopupLevel";
        public const string PopupTime = "PopupTime";
        public const string PopupDaily = "PopupDaily";
        public const string LastFillPopupTime = "LastFillPopupTime";
        public const string StarChestId = "StarChestId";
        public const string StarChestProgress = "StarChestProgress";
        public const string UserDayReviveTime = "UserDayReviveTime";
        public const string UserLevelReviveTime = "UserLevelReviveTime";
        public const string LastQuitGameTime = "LastQuitGameTime";
        public const string DailySignUnLockDays = "DailySignUnLockDays";
        public const string HaveSignedList = "HaveSignedList";
        public const string RaffleDailyStartTime = "RaffleDailyStartTime";
        public const string RaffleDailySpinCount = "RaffleDailySpinCount";
        public const string UserHasUploadedInfo = "UserHasUploadedInfo";
        public const string UserActivityBaseData = "UserActivityBaseData";
        public const string UserSingleActivityData = "UserSingleActivityData";
        /// <summary>
        /// The first of four keys that are easily mixed up: two for activities and two for activity
        /// time, each with and without "Last". The texts differ only in those parts.
        /// </summary>
        public const string UserOpenedActivities = "UserOpenedActivities";
        public const string UserLastOpenedActivities = "UserLastOpenedActivities";
        public const string UserOpenedActivityTime = "UserOpenedActivityTime";
        public const string UserLastOpenedActivityTime = "UserLastOpenedActivityTime";
        public const string ProgressBarActivityData = "ProgressBarActivityData";
        public const string UserHasShownProgressTip = "UserHasShownProgressTip";
        public const string DailyBundleActivityData = "DailyBundleActivityData";
        public const string UserSportsActivityData = "UserSportsActivityData";
        public const string UserRobotActivityData = "UserRobotActivityData";
        public const string UserWeeklyContestActivityData = "UserWeeklyContestActivityData";
        public const string UserSpeedActivityData = "UserSpeedActivityData";
        public const string UserStreakActivityData = "UserStreakActivityData";
        public const string UserHasShownSpeedTip = "UserHasShownSpeedTip";
        public const string UserEndlessTreasureActivityData = "UserEndlessTreasureActivityData";
        public const string UserHasShownStreakTip = "UserHasShownStreakTip";
        public const string UserPlinkoActivityData = "UserPlinkoActivityData";
        public const string UserVideoProgressActivityData = "UserVideoProgressActivityData";
        public const string UserVideoProgressHasShownUnlockPop = "UserVideoProgressHasShownUnlockPop";
        public const string IsSpeedDailyFirstEnter = "IsSpeedDailyFirstEnter";
        public const string LevelStartTimes = "LevelStartTimes";
        public const string LevelConsumedCoins = "LevelConsumedCoins";
        public const string LevelReviveTimes = "LevelReviveTimes";
        public const string StartReviveTimes = "StartReviveTimes";
        /// <summary>
        /// The tools have a fixed key each from here to LevelWatchTimes, unlike ToolTime, where the
        /// tool's name is appended at run time. A further tool counted this way needs its own
        /// constant.
        /// </summary>
        public const string LevelMagnifierTimes = "LevelMagnifierTimes";
        public const string LevelMagnetTimes = "LevelMagnetTimes";
        public const string LevelCompassTimes = "LevelCompassTimes";
        public const string LevelFreezeTimes = "LevelFreezeTimes";
        public const string LevelLightningTimes = "LevelLightningTimes";
        public const string LevelWatchTimes = "LevelWatchTimes";
        public const string LevelName = "LevelName";
        public const string LevelDuration = "LevelDuration";
        public const string LevelDifficulty = "LevelDifficulty";
        public const string DailyQuestDays = "DailyQuestDays";
        public const string DailyQuestProgress = "DailyQuestProgress";
        public const string DailyQuestBoxClaimed = "DailyQuestBoxClaimed";
        public const string DailyQuestStartTimes = "DailyQuestStartTimes";
        public const string DailyQuestFinishQuestTimes = "DailyQuestFinishQuestTimes";
        /// <summary>
        /// The task number sits in the middle of the text, before "Times", so these four can't be
        /// made by appending a number to a shared prefix as with UserGuide. Each task number has
        /// its own constant.
        /// </summary>
        public const string DailyQuestFinishTask1Times = "DailyQuestFinishTask1Times";
        public const string DailyQuestFinishTask2Times = "DailyQuestFinishTask2Times";
        public const string DailyQuestFinishTask3Times = "DailyQuestFinishTask3Times";
        public const string DailyQuestFinishTask4Times = "DailyQuestFinishTask4Times";
        public const string DailyQuestFirstAutoShowView = "DailyQuestFirstAutoShowView";
        public const string DailyQuestDailyAutoShowView = "DailyQuestDailyAutoShowView";
        public const string DailyQuestWinStreak = "DailyQuestWinStreak";
        public const string IslandUnlockCount = "IslandUnlockCount";
    }

    /// <summary>
    /// Apart from AppVersionCode, the texts here start with "Setting.", which keeps them apart from
    /// the progress keys above. Two of them are formats and must go through string.Format before
    /// use; passed as they stand, they would name a key with a literal {0} in it.
    /// </summary>
    public static class Setting
    {
        /// <summary>
        /// Inside this class the simple name Language means this string, which hides any type of
        /// that name.
        /// </summary>
        public const string Language = "Setting.Language";
        public const string QualityLevel = "Setting.QualityLevel";

        /// <summary>Format: the sound group's name in place of {0}.</summary>
        public const string SoundGroupMuted = "Setting.{0}Muted";

        /// <summary>Format: the sound group's name in place of {0}.</summary>
        public const string SoundGroupVolume = "Setting.{0}Volume";

        /// <summary>
        /// From here to UISoundVolume the texts equal the two formats above with the group name
        /// filled in: "Music" in "Setting.{0}Muted" gives "Setting.MusicMuted". Both routes reach
        /// the same saved value, so a format and its matching constants must change together, or
        /// one side would read a key the other no longer writes.
        /// </summary>
        public const string MusicMuted = "Setting.MusicMuted";
        public const string MusicVolume = "Setting.MusicVolume";
        public const string SoundMuted = "Setting.SoundMuted";
        public const string SoundVolume = "Setting.SoundVolume";
        /// <summary>
        /// The group name is "UISound" here, so this key is distinct from "Setting.SoundMuted"
        /// although one name contains the other.
        /// </summary>
        public const string UISoundMuted = "Setting.UISoundMuted";
        public const string UISoundVolume = "Setting.UISoundVolume";
        /// <summary>
        /// Stands without the "Setting." prefix, so a search for saved settings by that prefix does
        /// not find it.
        /// </summary>
        public const string AppVersionCode = "AppVersionCode";
    }
}
