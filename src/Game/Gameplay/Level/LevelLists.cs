using System.Text.RegularExpressions;

namespace Game.Gameplay.Level;

/// <summary>One row of a level list: row n names the file and the kind of level n.</summary>
public sealed class LevelBaseConfigModel
{
    /// <summary>The row id as authored; lookups go by row position, not by this.</summary>
    public int Id;
    /// <summary>The level file's name without ".json".</summary>
    public string Name = "";
    /// <summary>The <see cref="LevelType"/> number.</summary>
    public int Difficulty;

    public LevelType LevelType => GameplayEnumExtensions.ToLevelType(Difficulty);
}

/// <summary>
/// The level lists: the built-in list of the player's test group (group 1's when the group has none), a
/// downloaded list that replaces it once read, and the cycle list that supplies the levels past the end.
/// </summary>
public sealed partial class LevelLists
{
    public const string CycleListName = "Level_Group_Cycle.csv";
    public const int FallbackGroup = 1;

    private List<LevelBaseConfigModel> levelConfigs = new();
    private List<LevelBaseConfigModel>? remoteLevelConfig;
    private List<LevelBaseConfigModel> levelCycleConfigs = new();

    public static string GroupListName(int group) => $"Level_Group_{group}.csv";

    public IReadOnlyList<LevelBaseConfigModel> BuiltInList => levelConfigs;
    public IReadOnlyList<LevelBaseConfigModel>? RemoteList => remoteLevelConfig;
    public IReadOnlyList<LevelBaseConfigModel> CycleList => levelCycleConfigs;

    /// <summary>The list lookups use: the downloaded one once read, else the built-in one.</summary>
    public IReadOnlyList<LevelBaseConfigModel> MainList => remoteLevelConfig ?? levelConfigs;

    /// <summary>
    /// Reads the built-in lists through <paramref name="loadList"/> (list file name to its rows, null when the
    /// content has no such list).
    /// </summary>
    public void ReadBuiltIn(int userGroup, Func<string, IReadOnlyList<LevelBaseConfigModel>?> loadList)
    {
        var rows = loadList(GroupListName(userGroup)) ?? loadList(GroupListName(FallbackGroup));
        if (rows == null) Log.Error($"No level list for group {userGroup} and no {GroupListName(FallbackGroup)}.");
        levelConfigs = rows?.ToList() ?? new List<LevelBaseConfigModel>();
        var cycle = loadList(CycleListName);
        if (cycle == null || cycle.Count == 0) Log.Warning($"The cycle level list {CycleListName} is missing or empty.");
        levelCycleConfigs = cycle?.ToList() ?? new List<LevelBaseConfigModel>();
    }

    public void SetBuiltInList(IEnumerable<LevelBaseConfigModel> rows) => levelConfigs = rows.ToList();

    public void SetCycleList(IEnumerable<LevelBaseConfigModel> rows) => levelCycleConfigs = rows.ToList();

    /// <summary>A downloaded list replaces the built-in one for every group; an empty one is refused.</summary>
    public void SetRemoteList(IEnumerable<LevelBaseConfigModel> rows)
    {
        var list = rows.ToList();
        if (list.Count == 0)
        {
            Log.Warning("A downloaded level list has no rows; the built-in list stays in use.");
            return;
        }
        remoteLevelConfig = list;
    }

    /// <summary>
    /// The row of a level (from 1): row level - 1 of the main list, or past its end cycle row
    /// (level - size) mod n, so the first level past the end takes cycle row 1 and row 0 comes n levels later.
    /// Null when there are no rows at all.
    /// </summary>
    public LevelBaseConfigModel? GetLevelConfig(int level)
    {
        if (level < 1)
        {
            Log.Warning($"Level {level} asked for; level 1 is used.");
            level = 1;
        }
        var main = MainList;
        if (level <= main.Count) return main[level - 1];
        if (levelCycleConfigs.Count > 0) return levelCycleConfigs[(level - main.Count) % levelCycleConfigs.Count];
        if (main.Count > 0)
        {
            Log.Warning($"Level {level} is past the level list and there is no cycle list; the last level repeats.");
            return main[^1];
        }
        Log.Error($"Level {level} has no row: every level list is empty.");
        return null;
    }

    /// <summary>
    /// The level file name of a level, or null when it has no row or its name is not a plain file name
    /// (a downloaded list must not lead the reader outside the level folder).
    /// </summary>
    public string? GetLevelFileName(int level)
    {
        var row = GetLevelConfig(level);
        if (row == null) return null;
        if (!IsPlainLevelName(row.Name))
        {
            Log.Error($"Level {level} names the level file '{row.Name}', which is not a plain file name.");
            return null;
        }
        return row.Name + ".json";
    }

    public static bool IsPlainLevelName(string? name) => name != null && PlainName().IsMatch(name);

    [GeneratedRegex("^[A-Za-z0-9_-]{1,100}$")]
    private static partial Regex PlainName();
}
