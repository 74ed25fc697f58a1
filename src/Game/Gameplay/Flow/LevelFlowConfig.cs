namespace Game.Gameplay.Flow;

/// <summary>The remote-configuration values the level flow reads: level coins, the revive price.</summary>
public interface ILevelFlowConfig
{
    /// <summary>Coins for a won level that is not a bonus level.</summary>
    int ClearLevelCoin { get; }

    /// <summary>The coin price of a revive.</summary>
    int ReviveCoin { get; }
}

/// <summary>The values a build ships with; used while no remote configuration is registered.</summary>
public sealed class BuiltInLevelFlowConfig : ILevelFlowConfig
{
    public static readonly BuiltInLevelFlowConfig Instance = new();

    public int ClearLevelCoin { get; init; } = 100;
    public int ReviveCoin { get; init; } = 800;
}
