using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Game.Editor;
using Game.Editor.Forms;
using Game.Editor.Placement;
using Game.Gameplay.Ground;
using Game.Gameplay.Level;
using Game.Startup;
using Game.Tests.Gameplay.Support;
using Game.Tests.Startup;

namespace Game.Tests.Editor;

/// <summary>
/// The editor entered through its chain as the executable's switch does, driven through its pointer and key
/// driver: a painted rectangle, products in two shapes, a captured template placed again, targets, saving,
/// mirroring and saving over the first file; the game then starts on the saved file and the bot wins it.
/// </summary>
public sealed class EditorChainTests
{
    private const int Plum = 6;

    [Fact]
    public void A_designer_paints_places_captures_mirrors_and_saves_a_level_the_game_plays_to_the_end()
    {
        using var platform = new FakePlatform();
        LevelModel saved;
        string levelPath;
        using (var scene = new StartupScene(platform, new GameStartOptions { Editor = true }))
        {
            Assert.True(scene.RunUntil(() => EditorView.Instance?.EditorTerrain != null, 1200), "the editor did not open");
            Assert.Equal(typeof(ProcedureEditor), scene.Procedure);
            Assert.False(scene.Logged("Login"), "the editor's chain signs in to nothing");
            var view = EditorView.Instance!;
            var drive = new EditorDriver(scene, view);
            drive.Frames(2);
            Assert.Equal(LevelEditorType.TerrainEdit, view.CurState);

            // A rectangle of ground from cell (42, 42) to (58, 58).
            drive.Drag(TileHelper.GetLocalPositionByIndex(42, 42), TileHelper.GetLocalPositionByIndex(58, 58));
            var grid = view.EditorTerrain!.Grid;
            Assert.Equal(17 * 17, grid.ActiveTiles().Count());
            Assert.Equal(TileType.LeftDownN, grid.Tile(42, 42).Type);
            Assert.Equal(TileType.Middle, grid.Tile(50, 50).Type);

            // A 3 by 3 box of plums and a ring of six, each a preview that follows the pointer until the click.
            view.ChangeState(LevelEditorType.ItemPlace);
            drive.ClickUi(view.ProductItems.Single(p => p.ProductId == Plum));
            Assert.Equal(Plum, view.SelectedProductId);
            view.SetPlacement(ItemPlaceType.Cube, new Vector3(3, 3, 1), new Vector3(2, 2, 1));
            drive.MoveTo(new Vector3(-6, 0, 0));
            drive.MoveTo(new Vector3(-8, 0, -6));
            Assert.True(view.IsPlacing);
            Assert.Equal(9, view.PlacedProducts.Count);
            Assert.Equal(-8f, view.PlacedProducts.Average(p => p.Transform.Position.X), 1);
            drive.Click(new Vector3(-8, 0, -6));
            view.SetPlacement(ItemPlaceType.Circle, new Vector3(6, 4, 0), new Vector3(2, 2, 1));
            drive.Click(new Vector3(8, 0, 8));
            drive.MoveTo(new Vector3(0, 0, 40));
            Assert.Equal(15, view.EditorDesktop!.Products.Count);

            // The box, selected by a box drag, becomes the template "Box" at its centre; it is placed once more.
            view.ChangeState(LevelEditorType.ItemEdit);
            drive.Drag(new Vector3(-13, 0, -11), new Vector3(-3, 0, -1));
            Assert.Equal(9, view.SelectedProducts.Count);
            scene.Runtime.Input.PressKey(Key.Shift);
            drive.Click(new Vector3(-8, 0, -6));
            scene.Runtime.Input.ReleaseKey(Key.Shift);
            drive.Frames();
            var save = drive.Form<EditorSaveTemplateView>();
            drive.Press<EditorSaveTemplateView>("Panel/btnSave");
            Assert.True(scene.Logged("模版名称不能为空！"));
            save.NameField!.Text = "../Box";
            drive.Press<EditorSaveTemplateView>("Panel/btnSave");
            Assert.False(File.Exists(Path.Combine(platform.PersistentDataPath, "Box.json")));
            save.NameField.Text = "Box";
            drive.Press<EditorSaveTemplateView>("Panel/btnSave");
            drive.Frames();
            Assert.True(File.Exists(Path.Combine(platform.PersistentDataPath, "Template", "Box.json")));
            Assert.Equal("Box", Assert.Single(view.Templates[Plum]).templateName);

            view.ChangeState(LevelEditorType.ItemPlace);
            Assert.Equal(new[] { "None", "Box" }, view.TemplateItems.Select(t => t.Text));
            drive.ClickUi(view.TemplateItems[1]);
            Assert.Equal("Box", view.SelectedTemplate?.templateName);
            drive.Click(new Vector3(8, 0, -8));
            drive.MoveTo(new Vector3(0, 0, 40));
            // The placed template's name floats over its centre.
            var label = Assert.Single(view.EditorTemplateContent!.Labels);
            Assert.Equal("Box", label.Label!.Text);
            Assert.Equal(view.EditorTemplateContent.Templates[0].center + new Vector3(0, 10, 3), label.Transform.Position);
            Assert.Equal(24, view.EditorDesktop.Products.Count);
            Assert.Single(view.EditorTemplateContent!.Templates);

            // Take back a placement and put it down again; then the level's targets and time, and save.
            view.ChangeState(LevelEditorType.ItemEdit);
            drive.Key(Key.Z, Key.Control);
            Assert.Equal(15, view.EditorDesktop.Products.Count);
            view.ChangeState(LevelEditorType.ItemPlace);
            drive.ClickUi(view.TemplateItems.Single(t => t.Text == "Box"));
            drive.Click(new Vector3(8, 0, -8));
            // One-product templates generated from a shape: one file per id; an id without a product row writes none.
            view.ChangeState(LevelEditorType.TemplateCreate);
            view.SetItemTemplateName("Tower");
            view.SetPlacement(ItemPlaceType.Cube, new Vector3(2, 1, 1));
            view.SetTemplateCreateIds("6;;7");
            view.CreateTemplateFile();
            var generated = Path.Combine(platform.PersistentDataPath, "TempTemplate");
            Assert.Empty(Directory.GetFiles(generated));
            view.SetTemplateCreateIds("6;7");
            view.CreateTemplateFile();
            Assert.Equal(new[] { "6-Tower.json", "7-Tower.json" }, Directory.GetFiles(generated).Select(Path.GetFileName).Order());
            Assert.Equal(new[] { "6-Tower", "7-Tower" }, view.TempTemplateItems.Select(t => t.Text).Order());
            Assert.Equal(2, view.TempTemplates["7-Tower"].templateSingleModels.Single(s => s.productId == 7).positions.Count);
            Assert.Equal(24, view.EditorDesktop.Products.Count);

            // Decorations: scattered on every lit tile at chance 1, cleared, two put down, one picked and deleted.
            view.ChangeState(LevelEditorType.DecorationPlace);
            view.SetSpawnDecorationProb(1f);
            Assert.Equal(17 * 17, view.GenerateDecorations(new Random(3)));
            Assert.Equal(17 * 17, view.EditorTerrain!.Decorations.Count);
            view.ClearAllDecorations();
            Assert.Empty(view.EditorTerrain.Decorations);
            // The palette on the left takes the pointer: a decoration goes down beside it, not under it.
            drive.Click(new Vector3(-4, 0, 12));
            drive.Click(new Vector3(12, 0, 12));
            Assert.Equal(2, grid.Decorations.Count);
            view.ChangeState(LevelEditorType.DecorationEdit);
            drive.Click(new Vector3(12, 0, 12));
            // Each decoration is an entity that follows its entry: a moved selection moves the same entity.
            var picked = Assert.Single(view.SelectedDecorations);
            var entity = view.EditorTerrain.Decorations.Single(d => d.Model == picked);
            view.MoveSelectedDecorations(new Vector3(50, 0, 0));
            Assert.Same(entity, view.EditorTerrain.Decorations.Single(d => d.Model == picked));
            Assert.Equal(13f, entity.Transform.LocalPosition.X, 1);
            drive.Key(Key.Delete);
            Assert.Equal(-4f, Assert.Single(grid.Decorations).pos.X, 1);
            var left = Assert.Single(view.EditorTerrain.Decorations);
            Assert.Same(grid.Decorations[0], left.Model);
            Assert.NotNull(left.Piece);

            view.ChangeState(LevelEditorType.LevelConfig);
            var plums = Assert.Single(view.TargetItems);
            Assert.False(plums.IsOn);
            drive.ClickUi(plums);
            Assert.Equal(24, Assert.Single(view.TargetList).count);
            // Four random coins, tried out on the table and taken away again; a malformed list is refused.
            view.SetGenerateType(GenerateType.Coin);
            view.EditRandomProductRow("_bombTotalCount", "4");
            var weights = view.CurModel.distributionWeights.ToList();
            view.EditRandomProductRow("_bombDistributionWeights", "1;;2");
            Assert.Equal(weights, view.CurModel.distributionWeights);
            view.TestGenerateBombs();
            Assert.InRange(view.EditorDesktop.Products.Count(p => p.ProductType == Game.Gameplay.ProductType.Coin), 1, 4);
            view.ClearTestBombs();
            drive.Frames();
            Assert.DoesNotContain(view.EditorDesktop.Products, p => p.ProductType == Game.Gameplay.ProductType.Coin);
            // No random bombs: the bot steers straight at its targets and would blunder into one.
            view.SetGenerateType(GenerateType.Bomb);
            view.EditRandomProductRow("_bombTotalCount", "0");
            view.SetLevelNumber(31);
            view.SetTimeLimit(150);
            view.SetHoleStartPos(new Vector3(0, 0, -12));
            drive.Press<EditorView>("TopPanel/FileRow/btnSave");
            levelPath = Path.Combine(platform.PersistentDataPath, "Level", "Level_31.json");
            Assert.True(File.Exists(levelPath));
            var first = File.ReadAllText(levelPath);

            // Mirrored, the start moves to the other side; saving again asks before it replaces the file.
            drive.Press<EditorView>("TopPanel/FileRow/btnMirror");
            Assert.Equal(12f, view.HoleStart.Z, 3);
            drive.Press<EditorView>("TopPanel/FileRow/btnSave");
            drive.Frames();
            drive.Press<EditorDialogView>("Panel/_cancelBtn");
            drive.Frames();
            Assert.Equal(first, File.ReadAllText(levelPath));
            drive.Press<EditorView>("TopPanel/FileRow/btnSave");
            drive.Frames();
            drive.Press<EditorDialogView>("Panel/_okBtn");
            drive.Frames();
            Assert.NotEqual(first, File.ReadAllText(levelPath));

            // The file loads back into the editor as it was saved.
            drive.Press<EditorView>("TopPanel/FileRow/btnLoad");
            Assert.Equal(24, view.EditorDesktop.Products.Count);
            Assert.Equal(17 * 17, grid.ActiveTiles().Count());
            saved = EditorFileTestsJson.Read(levelPath);
        }

        Assert.Equal(31, saved.level);
        Assert.Equal(24, saved.desktopModel.desktopSingleModels.Single(s => s.productId == Plum).positions.Count);
        Assert.Single(saved.levelConfigModel.templateModels);
        Assert.Equal((0, 4), (saved.bombModel.totalBombCount, saved.coinModel.totalBombCount));
        Assert.Single(saved.terrainModel.decorations);
        // The content lint takes it as a level of the content.
        var content = Directory.CreateTempSubdirectory("editor-level-lint-").FullName;
        try
        {
            File.Copy(levelPath, Path.Combine(Directory.CreateDirectory(Path.Combine(content, "level")).FullName, "Level_31.json"));
            var report = new ContentBuilder.LintReport();
            new ContentBuilder.LevelLint(content, TestSupport.ShippedContent.Result.Tables, report).Run();
            Assert.False(report.HasErrors, report.ToString());
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }

        // The game's own start plays the file as level 31, the bot steering, to the win.
        using var game = new StartupScene(platform, new GameStartOptions { LevelFile = "Level_31", Autoplay = true, RandomSeed = 31 });
        Assert.True(game.RunUntil(() => Game.Gameplay.GameController.Instance?.Session != null));
        Assert.Equal(31, Game.Gameplay.GameController.Instance!.Session!.LevelNumber);
        Assert.True(game.Logged("Level 31 plays the saved level " + levelPath));
        var played = Game.Gameplay.GameController.Instance.LevelModel!;
        Assert.Equal(150, played.levelConfigModel.timeLimit);
        Assert.Equal(24, played.desktopModel.desktopSingleModels.Single(s => s.productId == Plum).positions.Count);
        Assert.True(game.RunUntil(() => game.Logged("Level 31 won"), 60 * 150), "the bot did not win the saved level:\n" + game.LoggedLines("Level 31"));
    }
}

internal static class EditorFileTestsJson
{
    /// <summary>A saved level read as the game reads level files: strict, every product and target checked.</summary>
    public static LevelModel Read(string path)
    {
        var result = new LevelFileReader().Read(File.ReadAllText(path), Path.GetFileName(path));
        Assert.True(result.Succeeded, result.Error);
        return result.Model!;
    }
}
