/*
 * Keeps the player's tool counts and use counts in memory and writes a map back whole after a
 * change. Counts live twice, in the saved map and in an array indexed by tool number, and
 * SetToolCount keeps the two equal. The first access through Tools loads everything if InitTool
 * has not run. Grants and uses then follow one path: change memory, save, fire the change event,
 * report to analytics.
 */
namespace Game.Data.PlayerState;

/// <summary>Owned tools and how often each was used. A first run holds one of each tool (in memory until a change).</summary>
public sealed class ToolStore
{
    private readonly PlayerContext context;
    private Dictionary<EnumTool, int>? tools;
    private Dictionary<EnumTool, int> useCounts = new();

    // Every analytics event reads six counts: each is kept by tool number too, beside the map that is saved.
    private const int NumberedCounts = 16;
    /// <summary>
    /// Holds the same counts as tools for numbers 0 to 15; a tool outside that range is served from
    /// the map alone.
    /// </summary>
    private readonly int[] countsByNumber = new int[NumberedCounts];

    public ToolStore(PlayerContext context) => this.context = context;

    public void InitTool()
    {
        tools = SavedKeys.Tool.Read(context.Settings).ToDictionary(p => (EnumTool)p.Key, p => p.Value);
        // A tool used up stays in the map with count 0, so spending everything does not bring the
        // starting set back.
        if (tools.Count == 0)
            foreach (var tool in Enum.GetValues<EnumTool>()) tools[tool] = 1;
        // A repeated load must not leave counts of tools that the saved map no longer lists.
        Array.Clear(countsByNumber);
        foreach (var (tool, count) in tools)
            if ((uint)tool < NumberedCounts) countsByNumber[(int)tool] = count;
        useCounts = SavedKeys.ToolUseCount.Read(context.Settings).ToDictionary(p => (EnumTool)p.Key, p => p.Value);
    }

    private Dictionary<EnumTool, int> Tools
    {
        get
        {
            if (tools == null) InitTool();
            return tools!;
        }
    }

    public int GetToolCount(EnumTool type)
    {
        // Reading Tools comes first because it triggers the load; before that the array holds only
        // zeros.
        var all = Tools;
        // The cast to uint turns a negative number into a huge one, so one comparison checks both
        // ends of the range.
        return (uint)type < NumberedCounts ? countsByNumber[(int)type] : all.GetValueOrDefault(type);
    }

    private void SetToolCount(EnumTool type, int count)
    {
        Tools[type] = count;
        if ((uint)type < NumberedCounts) countsByNumber[(int)type] = count;
    }

    public int GetToolUseCount(EnumTool type) => useCounts.GetValueOrDefault(type);

    public void AddTool(EnumTool type, int count, string from, string detailedFrom = "", int activityPeriod = 0)
    {
        if (count < 0)
        {
            Log.Error($"Tool {type} grant of {count} from '{from}' refused: counts must be positive.");
            return;
        }
        // The sum is made in long, so it cannot wrap before Saturate receives it.
        SetToolCount(type, PlayerContext.Saturate((long)GetToolCount(type) + count));
        SaveTool();
        context.Fire(ToolCountChangedEventArgs.Create(type, null));
        context.Analytics.TokenFlow(count, from, ToolToken(type), detailedFrom, activityPeriod);
    }

    public bool UseTool(EnumTool type, string from)
    {
        // This call also loads useCounts on first use, so the increment below starts from the
        // saved value.
        if (GetToolCount(type) <= 0) return false;
        SetToolCount(type, GetToolCount(type) - 1);
        SaveTool();
        useCounts[type] = GetToolUseCount(type) + 1;
        SaveToolUseCount();
        context.Fire(ToolCountChangedEventArgs.Create(type, null));
        context.Analytics.TokenFlow(-1, from, ToolToken(type), "", 0);
        return true;
    }

    public void Debug_SetToolNum(EnumTool type, int num)
    {
        SetToolCount(type, Math.Max(num, 0));
        SaveTool();
        context.Fire(ToolCountChangedEventArgs.Create(type, null));
    }

    /// <summary>
    /// Keys are saved as enum numbers and cast back in InitTool, so renumbering EnumTool would move
    /// saved counts to other tools.
    /// </summary>
    public void SaveTool() => SavedKeys.Tool.Write(context.Settings, Tools.ToDictionary(p => (int)p.Key, p => p.Value));

    public void SaveToolUseCount() => SavedKeys.ToolUseCount.Write(context.Settings, useCounts.ToDictionary(p => (int)p.Key, p => p.Value));

    private static string ToolToken(EnumTool type) => type.ToString().ToLowerInvariant();
}
