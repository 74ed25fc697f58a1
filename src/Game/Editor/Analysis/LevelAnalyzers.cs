/*
 * Reads the game's level list and level files and reports, through the log and a CSV file, which
 * product ids each level brings in or which level first uses each terrain, water and rag id. A run
 * goes in one direction: the list fills a map from level number to file name, each listed level is
 * read and folded into sorted maps, and those maps are then printed and exported. The file map and
 * the result maps are shared state that each analysis clears and refills, so analysis has to come
 * before printing or exporting. Levels are visited in ascending number, which is what makes
 * "earlier" and "first" come out right.
 */
using Game.Editor.Files;

namespace Game.Editor.Analysis;

/// <summary>
/// What both analyses read: the level list of test group 1 (three header lines, then "number,file name" lines,
/// a later line of a number replacing an earlier one) and the level files it names. Sources are passed in.
/// </summary>
public abstract class LevelAnalyzerBase(Func<string, string?> readLevelList, Func<string, string?> readLevelFile)
{
    public const string LevelListName = "Level_Group_1.csv";

    /// <summary>
    /// Sorted on purpose: both analyses walk its keys in ascending order and take the first level
    /// met as the earliest.
    /// </summary>
    protected readonly SortedDictionary<int, string> _levelFileMap = new();

    public IReadOnlyDictionary<int, string> LevelFileMap => _levelFileMap;

    /// <summary>Fills the level map; false, with the error logged, when the list is missing or a number does not parse.</summary>
    public bool LoadLevelConfig()
    {
        _levelFileMap.Clear();
        var text = readLevelList(LevelListName);
        if (text == null)
        {
            Log.Error("找不到关卡列表: " + LevelListName);
            return false;
        }
        var lines = text.Replace("\r\n", "\n").Split('\n');
        // Index 3 is the fourth line of the text, and the error below logs i + 1 so that it
        // matches the line number an editor shows.
        for (var i = 3; i < lines.Length; i++)
        {
            var parts = lines[i].Split(',');
            // A line without a comma is skipped silently, which covers the empty last piece that a
            // closing line break leaves after the split.
            if (parts.Length < 2) continue;
            if (!int.TryParse(parts[0], NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var level))
            {
                Log.Error($"关卡列表第 {i + 1} 行的关卡号无法解析: {parts[0]}");
                // Drops the entries read so far, so a failed load leaves an empty map and not part
                // of the list.
                _levelFileMap.Clear();
                return false;
            }
            var name = parts[1].Trim();
            // The extension check is case-sensitive: "a" and "a.json" both give "a.json", but
            // "a.JSON" gives "a.JSON.json".
            _levelFileMap[level] = name.EndsWith(".json", StringComparison.Ordinal) ? name : name + ".json";
        }
        return true;
    }

    /// <summary>One level's model; null, logged, when the level is not listed or its file is missing or unreadable.</summary>
    public LevelModel? ReadLevelData(int level)
    {
        if (!_levelFileMap.TryGetValue(level, out var fileName))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "找不到关卡 {0} 的配置文件", level));
            return null;
        }
        var text = readLevelFile(fileName);
        if (text == null)
        {
            Log.Error("找不到关卡文件: " + fileName);
            return null;
        }
        return EditorLevelFiles.Parse(text, fileName)?.Model;
    }

    /// <summary>Writes the lines as UTF-8 without a byte-order mark, each ended by the platform's line end.</summary>
    protected static void WriteCsv(string filePath, IEnumerable<string> lines)
    {
        var text = new StringBuilder();
        foreach (var line in lines) text.Append(line).Append(Environment.NewLine);
        Engine.Storage.AtomicFile.Unframed().Replace(filePath, new UTF8Encoding(false).GetBytes(text.ToString()));
    }
}

/// <summary>For every level, the product ids it places or names as targets, and those no earlier level used.</summary>
public sealed class LevelProductAnalyzer(Func<string, string?> readLevelList, Func<string, string?> readLevelFile)
    : LevelAnalyzerBase(readLevelList, readLevelFile)
{
    private readonly SortedDictionary<int, SortedSet<int>> _levelProductIds = new();
    private readonly SortedDictionary<int, SortedSet<int>> _newProductIds = new();

    public IReadOnlyDictionary<int, SortedSet<int>> LevelProductIds => _levelProductIds;
    public IReadOnlyDictionary<int, SortedSet<int>> NewProductIds => _newProductIds;

    /// <summary>
    /// Returns false only when the level list fails to load. A level that can't be read is left out
    /// of both maps and the run still returns true.
    /// </summary>
    public bool AnalyzeLevels()
    {
        _levelProductIds.Clear();
        _newProductIds.Clear();
        if (!LoadLevelConfig()) return false;
        foreach (var level in _levelFileMap.Keys)
        {
            var model = ReadLevelData(level);
            // A skipped level adds nothing to the earlier ids, so products it shares with a later
            // level can count as new there.
            if (model == null) continue;
            // The set merges placed and target ids, so an id that is both, or is repeated, counts
            // once in the totals.
            var ids = new SortedSet<int>(model.desktopModel.desktopSingleModels.Select(s => s.productId)
                .Concat(model.levelConfigModel.targetProductModels.Select(t => t.productId)));
            _levelProductIds[level] = ids;
            var earlier = new HashSet<int>();
            // The current level is already in the map, so other < level keeps it from cancelling
            // its own ids. With level 1 holding {3, 5} and level 2 holding {5, 7}, level 2 gets
            // {7}. Levels numbered below 1 are analysed too, but their ids never count as used
            // earlier.
            foreach (var (other, set) in _levelProductIds)
                if (other >= 1 && other < level) earlier.UnionWith(set);
            _newProductIds[level] = new SortedSet<int>(ids.Where(id => !earlier.Contains(id)));
        }
        return true;
    }

    public void PrintAnalysis()
    {
        var log = new StringBuilder("=== 关卡物品ID分析 ===");
        // Both id maps get their entries together and under keys of the file map, so the lookups
        // by level succeed as long as the level list isn't reloaded on its own in between.
        foreach (var (level, fresh) in _newProductIds)
        {
            log.Append(string.Format(CultureInfo.InvariantCulture, "\n\n第 {0} 关 (文件: {1}):", level, _levelFileMap[level]));
            log.Append(string.Format(CultureInfo.InvariantCulture, "\n总物品ID数量: {0}", _levelProductIds[level].Count));
            log.Append(string.Format(CultureInfo.InvariantCulture, "\n新增物品ID数量: {0}", fresh.Count));
            if (fresh.Count == 0) continue;
            log.Append("\n新增物品ID列表:");
            foreach (var id in fresh) log.Append(string.Format(CultureInfo.InvariantCulture, "\n- {0}", id));
        }
        Log.Info(log.ToString());
    }

    public void ExportToFile(string filePath)
    {
        // The new ids share one column, joined by semicolons because the comma separates columns.
        // The file name can't contain a comma, since it was itself cut from a comma-split line.
        var lines = new List<string> { "关卡,关卡文件,总物品ID数量,新增物品ID数量,新增物品ID列表" };
        foreach (var (level, fresh) in _newProductIds)
            lines.Add(string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3},{4}", level, _levelFileMap[level], _levelProductIds[level].Count, fresh.Count,
                string.Join(";", fresh.Select(i => i.ToString(CultureInfo.InvariantCulture)))));
        WriteCsv(filePath, lines);
    }
}

/// <summary>The first level that uses each terrain id, water id and rag id.</summary>
public sealed class LevelTerrainAnalyzer(Func<string, string?> readLevelList, Func<string, string?> readLevelFile)
    : LevelAnalyzerBase(readLevelList, readLevelFile)
{
    private readonly SortedDictionary<int, int> _terrainIdFirstLevel = new();
    private readonly SortedDictionary<int, int> _waterIdFirstLevel = new();
    private readonly SortedDictionary<int, int> _ragIdFirstLevel = new();

    public IReadOnlyDictionary<int, int> TerrainIdFirstLevel => _terrainIdFirstLevel;

    public bool AnalyzeLevels()
    {
        _terrainIdFirstLevel.Clear();
        _waterIdFirstLevel.Clear();
        _ragIdFirstLevel.Clear();
        if (!LoadLevelConfig()) return false;
        foreach (var level in _levelFileMap.Keys)
        {
            var model = ReadLevelData(level);
            if (model == null) continue;
            // TryAdd leaves an existing entry alone, and levels arrive in ascending order, so the
            // lowest level stays: terrain 7 in levels 2 and 5 is recorded as 2.
            _terrainIdFirstLevel.TryAdd(model.terrainModel.terrainId, level);
            _waterIdFirstLevel.TryAdd(model.terrainModel.waterId, level);
            foreach (var rag in model.terrainModel.rags) _ragIdFirstLevel.TryAdd(rag.ragId, level);
        }
        return true;
    }

    public void PrintAnalysis()
    {
        var log = new StringBuilder("=== 关卡地形ID分析 ===");
        foreach (var (kind, map) in Sections())
        {
            log.Append($"\n\n=== {kind} 最早出现关卡 ===");
            foreach (var (id, level) in map) log.Append(string.Format(CultureInfo.InvariantCulture, "\n{0} {1}: 最早出现在第 {2} 关", kind, id, level));
        }
        Log.Info(log.ToString());
    }

    public void ExportToFile(string filePath)
    {
        var lines = new List<string> { "ID类型,ID值,最早出现关卡" };
        foreach (var (kind, map) in Sections())
            foreach (var (id, level) in map) lines.Add(string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", kind, id, level));
        WriteCsv(filePath, lines);
    }

    /// <summary>
    /// Sets the section order for both the log and the CSV; each name is also written as the row's
    /// type column.
    /// </summary>
    private IEnumerable<(string, SortedDictionary<int, int>)> Sections()
    {
        yield return ("TerrainId", _terrainIdFirstLevel);
        yield return ("WaterId", _waterIdFirstLevel);
        yield return ("RagId", _ragIdFirstLevel);
    }
}

/// <summary>Runs an analysis over the game's built-in level list and files and exports it to the desktop folder.</summary>
public static class LevelAnalysisRun
{
    public const string ProductCsv = "关卡物品分析.csv";
    public const string TerrainCsv = "关卡地形分析.csv";

    /// <summary>
    /// The user's desktop folder; where the machine has none, the data folder (and the log says so) rather than
    /// stopping with an error.
    /// </summary>
    public static string ExportFolder(string dataFolder, string? desktop = null)
    {
        // Only null asks the system for the folder. GetFolderPath gives an empty string when there
        // is none, which the next check sends to the data folder.
        desktop ??= Environment.GetFolderPath(Environment.SpecialFolder.DesktopDirectory);
        if (!string.IsNullOrEmpty(desktop) && Directory.Exists(desktop)) return desktop;
        Log.Warning("没有桌面文件夹，分析结果写到数据文件夹: " + dataFolder);
        return dataFolder;
    }

    /// <summary>
    /// Returns the path written, or null when the level list fails to load or the file can't be
    /// written. Printing comes first, so the results are in the log even if the export fails.
    /// </summary>
    public static string? Products(string dataFolder, string? desktop = null)
    {
        var analyzer = new LevelProductAnalyzer(Gameplay.Level.LevelResources.ReadLevelListText, Gameplay.Level.LevelResources.ReadLevelFile);
        if (!analyzer.AnalyzeLevels()) return null;
        analyzer.PrintAnalysis();
        return Export(path => analyzer.ExportToFile(path), Path.Combine(ExportFolder(dataFolder, desktop), ProductCsv));
    }

    public static string? Terrain(string dataFolder, string? desktop = null)
    {
        var analyzer = new LevelTerrainAnalyzer(Gameplay.Level.LevelResources.ReadLevelListText, Gameplay.Level.LevelResources.ReadLevelFile);
        if (!analyzer.AnalyzeLevels()) return null;
        analyzer.PrintAnalysis();
        return Export(path => analyzer.ExportToFile(path), Path.Combine(ExportFolder(dataFolder, desktop), TerrainCsv));
    }

    private static string? Export(Action<string> export, string path)
    {
        try
        {
            // Only I/O and access errors become a logged null; any other exception reaches the
            // caller.
            export(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"分析结果无法写入 {path}: {e.Message}");
            return null;
        }
        Log.Info("分析结果已导出到: " + path);
        return path;
    }
}
