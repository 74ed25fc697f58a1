using Data;
using Engine.Content.Bundles;
using Engine.Content.Models;
using Engine.Diagnostics;

namespace Game.Gameplay.Level;

/// <summary>
/// Where a level's tables, models, level lists and level files come from: the built-in bundles, or the authored
/// content folder (tests and tools). Every read answers null on a missing or broken asset, after logging it.
/// </summary>
public abstract class LevelContent
{
    public const int TableGroup = 0;

    public abstract List<T>? ReadTable<T>(string table, Func<T> create) where T : DataRowBase;

    protected abstract string? ReadModelText(string folder, string name);

    /// <summary>A level list ("Level_Group_0.csv") as text.</summary>
    public abstract string? ReadLevelList(string fileName);

    /// <summary>A level file ("Level_1.json") as text.</summary>
    public abstract string? ReadLevelFile(string fileName);

    public ModelDescription? ReadModel(string folder, string name)
    {
        var text = ReadModelText(folder, name);
        if (text == null) return null;
        try
        {
            return ModelDescription.Parse(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or ArgumentException)
        {
            EngineLog.Error($"Model {folder}/{name} does not parse: {e.Message}");
            return null;
        }
    }

    /// <summary>The level list of a group as rows, read as the level-list format reads them.</summary>
    public IReadOnlyList<LevelBaseConfigModel>? ReadLevelRows(string fileName)
    {
        var text = ReadLevelList(fileName);
        return text == null ? null : LevelListCsv.Parse(text, fileName);
    }
}

/// <summary>Reads from the built-in bundles by full asset path.</summary>
public sealed class BundleLevelContent : LevelContent
{
    private const string Root = ContentLibrary.BundleRoot;
    private readonly ContentLibrary m_Library;

    public BundleLevelContent(ContentLibrary library) => m_Library = library;

    public override List<T>? ReadTable<T>(string table, Func<T> create)
    {
        var asset = m_Library.LoadAsset($"{Root}DataTables/Bytes/Group{TableGroup}/{table}.bytes");
        if (asset == null) return null;
        try
        {
            return DataTableFile.ReadBinary(asset.Bytes, create);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or EndOfStreamException or ArgumentException)
        {
            EngineLog.Error($"Data table {table} does not read: {e.Message}");
            return null;
        }
    }

    protected override string? ReadModelText(string folder, string name) => Text($"{Root}Models/{folder}/{name}.model");

    public override string? ReadLevelList(string fileName) => Text($"{Root}LevelConfig/{fileName}");

    public override string? ReadLevelFile(string fileName) => Text($"{Root}Level/{fileName}");

    private string? Text(string path)
    {
        if (!m_Library.HasAsset(path)) return null;
        var asset = m_Library.LoadAsset(path);
        return asset == null ? null : DataTableFile.Utf8(asset.Bytes);
    }
}

/// <summary>Reads the authored sources under a content folder (text tables, model and level files).</summary>
public sealed class FolderLevelContent : LevelContent
{
    private readonly string m_Root;

    public FolderLevelContent(string contentRoot) => m_Root = contentRoot;

    public override List<T>? ReadTable<T>(string table, Func<T> create)
    {
        var text = Text(Path.Combine("tables", $"Group{TableGroup}", table + ".txt"));
        if (text == null) return null;
        try
        {
            return DataTableFile.ReadText(text, create);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            EngineLog.Error($"Data table {table} does not read: {e.Message}");
            return null;
        }
    }

    protected override string? ReadModelText(string folder, string name) => Text(Path.Combine("models", folder, name + ".json"));

    public override string? ReadLevelList(string fileName) => Text(Path.Combine("levelconfig", fileName));

    public override string? ReadLevelFile(string fileName) => Text(Path.Combine("level", fileName));

    private string? Text(string relative)
    {
        var path = Path.Combine(m_Root, relative);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException e)
        {
            EngineLog.Error($"{path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The repository's content folder, found by walking up from a start folder; null when there is none.</summary>
    public static string? FindContentRoot(string startFolder)
    {
        for (var dir = new DirectoryInfo(startFolder); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "levelconfig");
            if (Directory.Exists(candidate)) return Path.Combine(dir.FullName, "content");
        }
        return null;
    }
}
