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
        => BehaviorTrackerUtil.Instance.ActivityTokenFlow(count, new NamedActivity(activityName, score, stage));
}

/// <summary>An activity known only by name, score and stage (the star chest: its stars and its chest).</summary>
public sealed record NamedActivity(string ActivityName, int Score, int Stage) : IAnalyticsActivity
{
    public bool IsEmpty => true;
    public bool IsSingleProgress => false;
    public int CollectedProgress => 0;
    public int CurrentStageIndex => 0;
    public int Period => 0;
    public string DefinitionId => string.Empty;
}
