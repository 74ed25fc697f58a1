namespace Game.Services.Shop;

/// <summary>The reward ids of what the shop's packs and bundles hand out.</summary>
public static class ShopRewards
{
    /// <summary>The reward id of the tool's name; 0 for a tool that has no reward of that name (DoubleToken).</summary>
    public static int RewardIdOf(EnumTool tool) => Enum.TryParse<EnumRewardItem>(tool.ToString(), out var id) ? (int)id : 0;

    /// <summary>
    /// The tool kinds a pack hands out, each group in the tool table's order: only those with a reward of their name,
    /// since the reward screen names what was granted by it and a kind without one (DoubleToken, which only runs as a
    /// period) would be granted unseen. The pack rows show the same kinds.
    /// </summary>
    public static void PackTools(out List<EnumTool> outTools, out List<EnumTool> inTools)
    {
        Gameplay.Tools.ToolController.Current.SplitAllToolsType(out outTools, out inTools);
        outTools.RemoveAll(tool => RewardIdOf(tool) == 0);
        inTools.RemoveAll(tool => RewardIdOf(tool) == 0);
    }

    public static Vector2Int Reward(EnumRewardItem id, int count) => new((int)id, count);
}
