namespace Game.UI;

/// <summary>The automatic popup kinds; the values are the ids of the popup table's rows.</summary>
public enum EnumPopup
{
    None = 0,
    Coin = 1,
    StarChest = 2,
    Rate = 3,
    ProgressBar = 4,
    ProgressBarDoubleToken = 5,
    VideoProgress = 6,
    Streak1 = 7,
    Streak2 = 8,
    WeeklyContest = 9,
    Speed = 10,
    TokenLeaderboard = 11,
    NoAdView = 12,
    Plinko = 13,
    Plinko1 = 14,
    Plinko2 = 15,
    DailySign = 16,
    EndlessTreasure = 17,
    Raffle = 18,
    PassBanner = 19,
    PassRewards = 20,
    PassToken = 21,
    ActivitySideToken = 22,
    IslandUnlockView = 23,
    DailyBundle = 24,
    DailyQuest = 25,
}
