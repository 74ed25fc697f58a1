/*
 * Takes each level file in the content folder through the editor's models and compares the result
 * with the file's own model. The terrain goes through TerrainGrid and the products through
 * DesktopModels, while the other parts are handed over as loaded. Both sides are then written by
 * EditorJson and compared as text.
 */
using System.Text;
using Game.Editor.Desktop;
using Game.Editor.Files;
using Game.Editor.Ground;
using Game.Editor.Templates;
using Game.Gameplay.Level;
using Game.Tests.Gameplay.Support;
using TestSupport;

namespace Game.Tests.Editor;

/// <summary>Every shipped level, taken into the editor's ground and desktop and saved again, is the same level.</summary>
public sealed class ShippedLevelRoundTripTests
{
    /// <summary>
    /// Directory.GetFiles promises no order, so the names are sorted to keep the list of cases
    /// stable.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(Path.Combine(Repository.Content, "level"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_loads_into_the_editor_and_saves_back_equal(string fileName)
    {
        var text = File.ReadAllText(Path.Combine(Repository.Content, "level", fileName));
        // The text is parsed twice because the steps below change the loaded model. The shipped
        // one must stay apart from it, or a product removed as a repeat would go unnoticed.
        var shipped = EditorLevelFiles.Parse(text, fileName)!.Model;
        var loaded = EditorLevelFiles.Parse(text, fileName)!.Model;

        var grid = new TerrainGrid();
        grid.Reset(loaded.terrainModel);
        DesktopModels.RemoveRepeatProducts(loaded.desktopModel, 0.1f);
        // Positions and rotations are parallel lists, joined here by index.
        var shown = loaded.desktopModel.desktopSingleModels
            .SelectMany(s => s.positions.Select((p, i) => new PlacedProduct(s.productId, p, s.rotations[i])));
        var saved = new LevelModel
        {
            level = loaded.level,
            terrainModel = grid.GetTerrainModel(),
            desktopModel = DesktopModels.Build(shown),
            bombModel = loaded.bombModel,
            coinModel = loaded.coinModel,
            progressBarModel = loaded.progressBarModel,
            levelConfigModel = loaded.levelConfigModel,
        };

        // The editor writes cells in grid order; the order of a shipped file's rags carries nothing.
        shipped.terrainModel.rags.Sort((a, b) => a.index.X != b.index.X ? a.index.X.CompareTo(b.index.X) : a.index.Y.CompareTo(b.index.Y));
        Assert.Equal(Json(shipped), Json(saved));
    }

    private static string Json(LevelModel model) => Encoding.UTF8.GetString(EditorJson.Write(model));
}
