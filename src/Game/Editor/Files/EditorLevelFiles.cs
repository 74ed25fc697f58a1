using System.Text.Json;

namespace Game.Editor.Files;

/// <summary>A level read into the editor, and which random-special settings its file holds (absent ones keep the editor's).</summary>
public sealed record EditorLevel(LevelModel Model, bool HasBombModel, bool HasCoinModel, bool HasProgressBarModel);

/// <summary>
/// Level files of the editor's "Level" folder: "Level_{n}.json" written compact in the game's level format, and
/// read back. Reading is lenient where the game is strict (a level being made may still lack a time limit or
/// targets): absent parts read as empty ones, and only a file that does not parse is refused.
/// </summary>
public sealed class EditorLevelFiles(string folder)
{
    public string Folder { get; } = Path.GetFullPath(folder);

    public string PathFor(int level) => Path.Combine(Folder, string.Format(CultureInfo.InvariantCulture, "Level_{0}.json", level));

    public bool Exists(int level) => File.Exists(PathFor(level));

    /// <summary>Writes (or replaces) the file; false with the reason logged when it cannot be written.</summary>
    public bool Write(string path, LevelModel model) => EditorFolders.Write(Folder, path, EditorJson.Write(model), "Level");

    /// <summary>The saved level <paramref name="level"/>; null when there is none, or with the error logged when it cannot be read.</summary>
    public EditorLevel? Read(int level)
    {
        var path = PathFor(level);
        if (!File.Exists(path)) return null;
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Level file '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A level file's model with absent parts made empty; null with the error logged when it does not parse.</summary>
    public static EditorLevel? Parse(string text, string source)
    {
        LevelModel? model;
        bool bomb, coin, progressBar;
        try
        {
            model = JsonSerializer.Deserialize<LevelModel>(text, LevelJson.Options);
            using var document = JsonDocument.Parse(text);
            bool Has(string name) => document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Object;
            (bomb, coin, progressBar) = (Has("bombModel"), Has("coinModel"), Has("progressBarModel"));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Level file '{source}' does not parse: {e.Message}");
            return null;
        }
        if (model == null)
        {
            Log.Error($"Level file '{source}' holds no level.");
            return null;
        }
        FillAbsent(model);
        return new EditorLevel(model, bomb, coin, progressBar);
    }

    private static void FillAbsent(LevelModel m)
    {
        m.terrainModel ??= new TerrainModel();
        m.terrainModel.tiles ??= new();
        m.terrainModel.decorations ??= new();
        m.terrainModel.rags ??= new();
        m.terrainModel.decorations.RemoveAll(d => d == null);
        m.terrainModel.rags.RemoveAll(r => r == null);
        m.desktopModel ??= new DesktopModel();
        m.desktopModel.desktopSingleModels ??= new();
        m.desktopModel.desktopSingleModels.RemoveAll(s => s == null);
        foreach (var s in m.desktopModel.desktopSingleModels)
        {
            s.positions ??= new();
            s.rotations ??= new();
            while (s.rotations.Count < s.positions.Count) s.rotations.Add(System.Numerics.Vector3.Zero);
        }
        m.levelConfigModel ??= new LevelConfigModel();
        m.levelConfigModel.targetProductModels ??= new();
        m.levelConfigModel.targetProductModels.RemoveAll(t => t == null);
        m.levelConfigModel.templateModels ??= new();
        m.levelConfigModel.templateModels.RemoveAll(t => t == null);
    }
}
