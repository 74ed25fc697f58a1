using Data;
using Engine.Diagnostics;
using Game.Gameplay;
using Game.Startup;

namespace Game.Shop;

/// <summary>Reward ids of the shop's grants (a reward is a pair of reward id and count).</summary>
public static class ShopRewardIds
{
    public const int Coin = 1;
    public const int Scope = 3;
    public const int Magnet = 4;
    public const int Compass = 5;
    public const int Frozen = 6;
    public const int Lightning = 7;
    public const int SandGlass = 8;
    public const int Life = 11;
    public const int TimeLife = 12;
}

/// <summary>Hands reward lists to the player: coins, tools by the reward of their name, unlimited-life minutes.</summary>
public static class ShopRewards
{
    /// <summary>The tool kinds of the tool table: in-level (type 1) and before-level (type 2), in table order.</summary>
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

    /// <summary>The reward id of the tool's name; 0 for a tool that has no reward of its own.</summary>
    public static int RewardIdOf(EnumTool tool) => tool switch
    {
        EnumTool.Scope => ShopRewardIds.Scope,
        EnumTool.Magnet => ShopRewardIds.Magnet,
        EnumTool.Compass => ShopRewardIds.Compass,
        EnumTool.Frozen => ShopRewardIds.Frozen,
        EnumTool.Lightning => ShopRewardIds.Lightning,
        EnumTool.SandGlass => ShopRewardIds.SandGlass,
        EnumTool.Life => ShopRewardIds.Life,
        _ => 0,
    };

    private static EnumTool? ToolOf(int rewardId) => rewardId switch
    {
        ShopRewardIds.Scope => EnumTool.Scope,
        ShopRewardIds.Magnet => EnumTool.Magnet,
        ShopRewardIds.Compass => EnumTool.Compass,
        ShopRewardIds.Frozen => EnumTool.Frozen,
        ShopRewardIds.Lightning => EnumTool.Lightning,
        ShopRewardIds.SandGlass => EnumTool.SandGlass,
        _ => null,
    };

    /// <summary>Grants every pair in order, recorded under the source and detailed source.</summary>
    public static void Grant(IEnumerable<Vector2Int> rewards, string from, string detailedFrom)
    {
        var player = GameCenter.UserGameData;
        if (player == null)
        {
            EngineLog.Error($"Rewards from '{from}' cannot be granted: the player state is not running.");
            return;
        }
        foreach (var (id, count) in rewards)
        {
            if (count <= 0) continue;
            if (id == ShopRewardIds.Coin) player.ChangeCoins(true, count, from, detailedFrom);
            else if (id is ShopRewardIds.Life or ShopRewardIds.TimeLife) UnlimitedLife.Grant(count, from);
            else if (ToolOf(id) is { } tool) player.AddTool(tool, count, from, detailedFrom);
            else EngineLog.Error($"Reward id {id} from '{from}' is not a shop reward; {count} of it are not granted.");
        }
    }
}
