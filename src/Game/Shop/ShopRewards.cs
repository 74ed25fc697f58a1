using Data;
using Game.Gameplay;
using Game.Rewards;
using Game.Startup;

namespace Game.Shop;

/// <summary>The tool kinds the shop's packs and bundles hand out, and their reward ids.</summary>
public static class ShopRewards
{
    /// <summary>The tool kinds of the tool table: before-level (type 2) and in-level (type 1), in table order.</summary>
    public static void SplitAllToolsType(out List<EnumTool> outTools, out List<EnumTool> inTools)
    {
        outTools = new List<EnumTool>();
        inTools = new List<EnumTool>();
        var rows = GameCenter.DataTable?.GetDataTable<DRTool>()?.GetAllDataRows();
        if (rows == null) return;
        foreach (var row in rows)
        {
            if (!Enum.IsDefined((EnumTool)row.Id)) continue;
            if (row.Type == 1) inTools.Add((EnumTool)row.Id);
            else if (row.Type == 2) outTools.Add((EnumTool)row.Id);
        }
    }

    /// <summary>The reward id of the tool's name; 0 for a tool that has no reward of that name (DoubleToken).</summary>
    public static int RewardIdOf(EnumTool tool) => Enum.TryParse<EnumRewardItem>(tool.ToString(), out var id) ? (int)id : 0;

    public static Vector2Int Reward(EnumRewardItem id, int count) => new((int)id, count);
}
