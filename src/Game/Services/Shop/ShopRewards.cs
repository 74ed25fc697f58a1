namespace Game.Services.Shop;

/// <summary>The reward ids of what the shop's packs and bundles hand out.</summary>
public static class ShopRewards
{
    /// <summary>The reward id of the tool's name; 0 for a tool that has no reward of that name (DoubleToken).</summary>
    public static int RewardIdOf(EnumTool tool) => Enum.TryParse<EnumRewardItem>(tool.ToString(), out var id) ? (int)id : 0;

    public static Vector2Int Reward(EnumRewardItem id, int count) => new((int)id, count);
}
