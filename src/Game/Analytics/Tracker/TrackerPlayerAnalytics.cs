using Game.Data.PlayerState;

namespace Game.Analytics.Tracker;

/// <summary>What the player state reports of coins, tools and star-chest tokens, handed to the behaviour tracker.</summary>
public sealed class TrackerPlayerAnalytics : IPlayerAnalytics
{
    public void OnAcquireCoins(int count) => BehaviorTrackerUtil.Instance.OnAcquireCoins(count);

    public void OnConsumeCoins(int count) => BehaviorTrackerUtil.Instance.OnConsumeCoins(count);

    public void TokenFlow(int count, string from, string token, string detailedFrom, int activityPeriod)
        => BehaviorTrackerUtil.Instance.TokenFlow(count, from, token, detailedFrom, activityPeriod);

    public void ActivityTokenFlow(int count, string activityName, int score, int stage)
        => BehaviorTrackerUtil.Instance.ActivityTokenFlow(count, new Game.Activity.Events.EmptyActivity { Name = activityName, ScoreValue = score, StageValue = stage });
}
