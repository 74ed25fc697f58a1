using Game.UI.Animation;

namespace Game.Activity.Rewards;

/// <summary>
/// Grants reward lists to the player, gives each reward id its icon and count text, and plays the common fly-out
/// of granted rewards. Granting changes the player state at once; animations only show what was granted.
/// </summary>
public static class RewardUtility
{
    public const string IconFolder = "Common";

    /// <summary>What each id grants: the tool of a tool count, or the timed tool of a period in minutes.</summary>
    private static readonly Dictionary<int, EnumTool> ToolCounts = new()
    {
        [(int)EnumRewardItem.Scope] = EnumTool.Scope,
        [(int)EnumRewardItem.Magnet] = EnumTool.Magnet,
        [(int)EnumRewardItem.Compass] = EnumTool.Compass,
        [(int)EnumRewardItem.Frozen] = EnumTool.Frozen,
        [(int)EnumRewardItem.Lightning] = EnumTool.Lightning,
        [(int)EnumRewardItem.SandGlass] = EnumTool.SandGlass,
    };

    // Ids without a reward name are taken as the tool of the same number: 10 is the Life tool (a count, not minutes).
    private static readonly Dictionary<int, EnumTool> UnnamedToolCounts = new()
    {
        [(int)EnumTool.Life] = EnumTool.Life,
    };

    private static readonly Dictionary<int, EnumTool> TimedTools = new()
    {
        [(int)EnumRewardItem.Life] = EnumTool.Life,
        [(int)EnumRewardItem.TimeLife] = EnumTool.Life,
        [(int)EnumRewardItem.TimeLightning] = EnumTool.Lightning,
        [(int)EnumRewardItem.TimeSandGlass] = EnumTool.SandGlass,
        [(int)EnumRewardItem.TimeDoubleToken] = EnumTool.DoubleToken,
    };

    /// <summary>Ids whose icon is their tool's icon.</summary>
    private static readonly Dictionary<int, EnumTool> ToolIcons = new(ToolCounts)
    {
        [(int)EnumRewardItem.Life] = EnumTool.Life,
        [(int)EnumRewardItem.TimeLightning] = EnumTool.Lightning,
        [(int)EnumRewardItem.TimeSandGlass] = EnumTool.SandGlass,
    };

    /// <summary>
    /// Grants every pair in order; a pair that cannot be granted is logged and skipped, and does not undo the others.
    /// <paramref name="activityPeriod"/> is the period of the live event that grants (0 for none), for the records.
    /// </summary>
    public static void GetRewards(IEnumerable<Vector2Int> rewards, string from, string detailedFrom, bool refreshImmediately, int activityPeriod = 0)
    {
        if (rewards == null) return;
        foreach (var reward in rewards) GetRewardInternal(reward.X, reward.Y, from ?? string.Empty, detailedFrom ?? string.Empty, refreshImmediately, activityPeriod);
    }

    private static void GetRewardInternal(int id, int count, string from, string detailedFrom, bool refreshImmediately, int activityPeriod)
    {
        if (count <= 0)
        {
            Log.Warning($"Reward {id} with count {count} from '{from}' grants nothing.");
            return;
        }
        var player = GameCenter.UserGameData;
        if (id == (int)EnumRewardItem.Coin)
        {
            if (player == null) Refuse(id, "there is no player state");
            else player.Wallet.ChangeCoins(true, count, from, detailedFrom, activityPeriod, refreshImmediately, addCacheCoin: false);
            return;
        }
        if (id == (int)EnumRewardItem.Star)
        {
            if (Hooks is { } hooks) hooks.AddGameStars(count);
            else Refuse(id, "no level controller is bound");
            return;
        }
        if (TimedTools.TryGetValue(id, out var timed))
        {
            // Only unlimited life follows the caller's refresh choice; the other periods show at once.
            var refresh = timed == EnumTool.Life ? refreshImmediately : true;
            var seconds = (int)Math.Min(int.MaxValue, (long)count * 60);
            if (Hooks is { } hooks) hooks.UseTimeLimitTool(timed, seconds, from, refresh);
            else Refuse(id, "no tool controller is bound");
            return;
        }
        if (ToolCounts.TryGetValue(id, out var tool) || UnnamedToolCounts.TryGetValue(id, out tool))
        {
            if (player == null) Refuse(id, "there is no player state");
            else player.Tools.AddTool(tool, count, from, detailedFrom, activityPeriod);
            return;
        }
        // Event tokens (Duck) are counted by their event; any other id names nothing the player can hold.
        if (id == (int)EnumRewardItem.Duck) Log.Info($"Reward {id} from '{from}' is counted by its event, not granted here.");
        else Refuse(id, "the id names no reward");
    }

    private static void Refuse(int id, string why) => Log.Error($"Reward {id} is not granted: {why}.");

    private static IRewardToolHooks? Hooks => EngineRuntime.Current?.Services.TryGet<IRewardToolHooks>();

    /// <summary>The name of an id as sprites and logs use it: its <see cref="EnumRewardItem"/> name, or its number.</summary>
    public static string NameOf(int id) =>
        Enum.IsDefined(typeof(EnumRewardItem), id) ? ((EnumRewardItem)id).ToString() : id.ToString(CultureInfo.InvariantCulture);

    public static Sprite? GetRewardSprite(int id) =>
        ToolIcons.TryGetValue(id, out var tool) ? GetToolSprite(tool) : SpriteLoader.GetSprite(IconFolder, "Reward_Icon_" + NameOf(id));

    public static Sprite? GetToolSprite(EnumTool tool) => SpriteLoader.GetSprite(IconFolder, "Tool_Icon_" + tool);

    /// <summary>"500" for coins and lives, "30min" or "1.5h" for periods, else the prefix and the count ("x3").</summary>
    public static string GetRewardCountStr(int id, int count, string prefix)
    {
        if (id is (int)EnumRewardItem.Coin or (int)EnumRewardItem.Life) return count.ToString(CultureInfo.InvariantCulture);
        if (CheckRewardIsTime(id))
            return count < 60 ? count.ToString(CultureInfo.InvariantCulture) + "min" : (count / 60f).ToString("G", CultureInfo.InvariantCulture) + "h";
        return (prefix ?? string.Empty) + count.ToString(CultureInfo.InvariantCulture);
    }

    public static bool CheckRewardIsTime(int id) => id is 12 or 13 or 14 or 16;

    /// <summary>
    /// Shows granted rewards flying to the home screen: coin bursts, then tools, then lives; it grants nothing.
    /// <paramref name="onComplete"/> runs when the whole fly-out has played.
    /// </summary>
    public static void PlayCommonItemFlyAnim(IReadOnlyList<Vector2Int> rewards, Action? onStart, Action? onComplete)
        => RewardFlyOut.Play(rewards ?? Array.Empty<Vector2Int>(), onStart, onComplete);
}
