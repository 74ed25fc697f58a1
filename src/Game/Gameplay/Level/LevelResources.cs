using Engine.Content.Bundles;
using Engine.Content.Models;

namespace Game.Gameplay.Level;

/// <summary>
/// The level's assets read through the resource module: the level lists of the player's test group, the level
/// files and the ground models. Every read answers null on a missing or broken asset, after logging it.
/// </summary>
public static class LevelResources
{
    private const string Root = AssetUtility.BundleLocalPath + "/";

    /// <summary>The player's test group (the data group the tables were read for); 0 before it is known.</summary>
    public static int UserGroup(EngineRuntime runtime) => runtime.Services.TryGet<IUserGroupSource>()?.UserGroup ?? 0;

    /// <summary>The built-in level lists: the group's own, group 1's when it has none, and the cycle list.</summary>
    public static LevelLists ReadLists(EngineRuntime runtime)
    {
        var lists = new LevelLists();
        lists.ReadBuiltIn(UserGroup(runtime), ReadLevelRows);
        return lists;
    }

    /// <summary>A level list ("Level_Group_0.csv") as rows; null when the content has no such list.</summary>
    public static IReadOnlyList<LevelBaseConfigModel>? ReadLevelRows(string fileName)
    {
        var text = Text($"{Root}LevelConfig/{fileName}");
        return text == null ? null : LevelListCsv.Parse(text, fileName);
    }

    /// <summary>A level list ("Level_Group_1.csv") as its text; null when the content has no such list.</summary>
    public static string? ReadLevelListText(string fileName) => Text($"{Root}LevelConfig/{fileName}");

    /// <summary>A level file ("Level_1.json") as text.</summary>
    public static string? ReadLevelFile(string fileName) => Text($"{Root}Level/{fileName}");

    public static ModelDescription? ReadModel(string folder, string name)
    {
        var text = Text($"{Root}Models/{folder}/{name}.model");
        if (text == null) return null;
        try
        {
            return ModelDescription.Parse(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or ArgumentException)
        {
            Log.Error($"Model {folder}/{name} does not parse: {e.Message}");
            return null;
        }
    }

    private static string? Text(string path)
    {
        var resource = GameCenter.Resource;
        if (resource == null)
        {
            Log.Error($"No resource component: '{path}' cannot be read.");
            return null;
        }
        return resource.LoadAssetIfPresent<ContentAsset>(path)?.Text;
    }
}
