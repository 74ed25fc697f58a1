namespace Game.Data;

/// <summary>Daily-quest task kinds; a quest's id is one of these values.</summary>
public enum DailyQuestType
{
    Login = 1,
    WatchAds = 2,
    UsePowerup = 3,
    EatItems = 4,
    OpenStarChest = 5,
    StartLevel = 6,
    CompleteLevel = 7,
    ReachWinStreak = 8,
}
