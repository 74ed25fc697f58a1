using Game.Gameplay.Holes;

namespace Game.Gameplay.Flow;

/// <summary>What one attempt earned and counted: coins, stars, collected items, seconds, and the swallow totals.</summary>
public sealed class AttemptLedger
{
    /// <summary>Reward ids of what a player would lose by leaving.</summary>
    public const int CoinReward = 1, StarReward = 2, LifeReward = 11, DuckReward = 2000;

    private readonly Dictionary<int, int> m_CollectionCounts = new();

    public int GameStars { get; private set; }
    public int GameCoins { get; private set; }
    public IReadOnlyDictionary<int, int> CollectionCounts => m_CollectionCounts;
    public int ProgressBarCollectionCount { get; private set; }
    /// <summary>The double-token tool ran when the attempt started: collection tokens count twice.</summary>
    public bool IsUsedDoubleToken { get; set; }
    /// <summary>Countdown ticks seen; the tick that shows the starting seconds brings it to 0.</summary>
    public int LevelUseSeconds { get; set; } = -1;
    /// <summary>Every second the attempt was granted: limit, boosters and added time.</summary>
    public int LevelGameSeconds { get; set; }
    public int VideoReviveStuck { get; set; }
    public int VideoReviveTimeOut { get; set; }
    public int TotalTargetCount { get; set; }
    public int TotalProductCount { get; set; }
    public int ClearedTargetCount { get; private set; }
    public int ClearedProductCount { get; private set; }

    public void AddGameCoins(int count) => GameCoins += count;

    public void AddGameStars(int count) => GameStars += count;

    public void AddProgressBarCollection(int count) => ProgressBarCollectionCount += IsUsedDoubleToken ? count * 2 : count;

    public void AddCollectionProductCount(int productId, int count) => m_CollectionCounts[productId] = m_CollectionCounts.GetValueOrDefault(productId) + count;

    public int GetCollectionCount(int productId) => m_CollectionCounts.GetValueOrDefault(productId);

    public void LogEat(bool isTarget)
    {
        ClearedProductCount++;
        if (isTarget) ClearedTargetCount++;
    }

    /// <summary>Targets swallowed against the written target counts, in whole percent.</summary>
    public float GoalProgress => LevelProgress.Percent(ClearedTargetCount, TotalTargetCount);

    /// <summary>Products swallowed against the placed products, in whole percent.</summary>
    public float GameProgress => LevelProgress.Percent(ClearedProductCount, TotalProductCount);

    /// <summary>Back to a fresh attempt (a failure and the closing of the level-complete screen do this too).</summary>
    public void Clear()
    {
        GameStars = GameCoins = ProgressBarCollectionCount = LevelGameSeconds = VideoReviveStuck = VideoReviveTimeOut = 0;
        m_CollectionCounts.Clear();
        LevelUseSeconds = -1;
        TotalTargetCount = TotalProductCount = ClearedTargetCount = ClearedProductCount = 0;
    }

    /// <summary>
    /// What leaving now would cost, as (reward id, count): a life unless lives are unlimited, the stars, the
    /// collection tokens, and the coins (first in a bonus level, last otherwise). True when anything is listed.
    /// </summary>
    public bool CheckTokenLost(bool isBonus, bool unlimitedLife, out List<(int Reward, int Count)> lost)
    {
        lost = new List<(int, int)>();
        if (!unlimitedLife) lost.Add((LifeReward, 1));
        if (GameStars >= 1) lost.Add((StarReward, GameStars));
        if (ProgressBarCollectionCount >= 1) lost.Add((DuckReward, ProgressBarCollectionCount));
        if (GameCoins >= 1)
        {
            if (isBonus) lost.Insert(0, (CoinReward, GameCoins));
            else lost.Add((CoinReward, GameCoins));
        }
        return lost.Count > 0;
    }
}
