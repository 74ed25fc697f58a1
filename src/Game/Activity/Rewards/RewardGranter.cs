using Game.Data.PlayerState;

namespace Game.Activity.Rewards;

/// <summary>What the player state's daily features grant (quest chests and the like), through the one reward path.</summary>
public sealed class RewardGranter : IRewardGranter
{
    public void GetRewards(IReadOnlyList<Vector2Int> rewards, string from, string detailedFrom, bool refreshImmediately, int activityPeriod)
        => RewardUtility.GetRewards(rewards, from, detailedFrom, refreshImmediately, activityPeriod);
}
