using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>
/// The level editor in a real window under Xvfb, entered by its switch and driven with the mouse and keys through
/// xdotool: a painted rectangle, products in two shapes, a captured template, targets, a save, a mirror and a save
/// over the first file; every mode's screen is kept as a shot. The game then starts on the saved file and the
/// bot plays it to the win.
/// </summary>
public sealed class EditorWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "e2e-editor-" + Guid.NewGuid().ToString("N"));

    public EditorWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Window pixels are half the logical screen (540x960 for 1080x1920).
    private static readonly (int X, int Y) TerrainMode = (54, 20), PlaceMode = (162, 20), EditMode = (270, 20), ConfigMode = (378, 20);
    private static readonly (int X, int Y) SaveButton = (236, 116), MirrorButton = (344, 116), ShapeList = (104, 152);
    private static readonly (int X, int Y) FormField = (270, 470), FormOk = (180, 570), FirstTarget = (467, 370);
    private static readonly (int X, int Y) BombCount = (237, 189);

    private static (int X, int Y) ShapeOption(int index) => (104, (329 + 26 + 52 * index) / 2);

    [XvfbFact(needsXdotool: true)]
    public void A_designer_paints_places_two_shapes_captures_a_template_mirrors_and_saves_in_the_window()
    {
        var data = Path.Combine(folder, "data");
        var shots = Path.Combine(folder, "shots");
        string log;
        using (var game = WindowGame.Start("--editor", "--data-dir", data, "--shots", shots, "--window", "540x960", "--no-audio"))
        {
            game.WaitFor("The level editor is open");
            game.Settle();
            // A rectangle of ground across the middle of the view.
            game.Drag((190, 430), (230, 470), (280, 520), (330, 580), (350, 610));
            game.Shot();

            // A cube of the first product, then a ring, each a preview that follows the pointer until the click.
            game.Click(PlaceMode.X, PlaceMode.Y);
            game.Click(ShapeList.X, ShapeList.Y);
            game.Click(ShapeOption(1).X, ShapeOption(1).Y);
            game.MoveTo(230, 560);
            game.Click(240, 570);
            game.Click(ShapeList.X, ShapeList.Y);
            game.Click(ShapeOption(4).X, ShapeOption(4).Y);
            game.MoveTo(300, 470);
            game.Click(300, 470);
            game.Shot();

            // The cube, box-selected, becomes the template "Box" with Shift and a click on it.
            game.Click(EditMode.X, EditMode.Y);
            game.Drag((195, 525), (240, 570), (285, 615));
            game.KeyDown("shift");
            game.Click(240, 570);
            game.KeyUp("shift");
            game.Click(FormField.X, FormField.Y);
            game.Type("Box");
            game.Click(FormOk.X, FormOk.Y);
            game.Shot();

            // Every product kind a target; saved, mirrored, and saved over the first file after the question.
            game.Click(ConfigMode.X, ConfigMode.Y);
            game.Click(FirstTarget.X, FirstTarget.Y);
            // No random bombs: the bot steers straight at its targets and would blunder into one.
            game.Click(BombCount.X, BombCount.Y);
            game.Key("BackSpace");
            game.Type("0");
            game.Key("Return");
            game.Shot();
            var mark = game.Mark;
            game.Click(SaveButton.X, SaveButton.Y);
            game.WaitFor("关卡已保存", mark);
            game.Click(MirrorButton.X, MirrorButton.Y);
            game.Shot();
            mark = game.Mark;
            game.Click(SaveButton.X, SaveButton.Y);
            game.Click(FormOk.X, FormOk.Y);
            game.WaitFor("关卡已保存", mark);
            game.Click(TerrainMode.X, TerrainMode.Y);
            game.Shot();
            game.Stop();
            log = game.Log;
        }
        Assert.DoesNotMatch(new Regex(@"\[(Error|Fatal)\]"), log);
        Assert.True(File.Exists(Path.Combine(data, "Template", "Box.json")), log);
        var level = Path.Combine(data, "Level", "Level_1.json");
        var read = new Game.Gameplay.Level.LevelFileReader().Read(File.ReadAllText(level), "Level_1.json");
        Assert.True(read.Succeeded, read.Error);
        var model = read.Model!;
        Assert.NotEmpty(model.terrainModel.tiles);
        Assert.True(model.desktopModel.desktopSingleModels.Sum(s => s.positions.Count) >= 10, "two shapes were not placed");
        Assert.Contains(model.levelConfigModel.targetProductModels, t => t.count > 0);
        Assert.Equal(0, model.bombModel.totalBombCount);
        foreach (var i in Enumerable.Range(1, 6)) Assert.True(File.Exists(Path.Combine(shots, $"shot-{i}.png")), $"shot {i} missing:\n{log}");

        // The game starts on the saved file through its own start, and the bot plays it to the win.
        var playShots = Path.Combine(folder, "play-shots");
        using (var game = WindowGame.Start("--play-level", "Level_1", "--autoplay", "--data-dir", data, "--shots", playShots, "--window", "540x960", "--no-audio"))
        {
            game.WaitFor("Level 1 interactive", limit: TimeSpan.FromMinutes(4));
            game.Shot();
            game.WaitFor("Level 1 won", limit: TimeSpan.FromMinutes(4));
            game.Stop();
            log = game.Log;
        }
        Assert.True(File.Exists(Path.Combine(playShots, "shot-1.png")), log);
        Assert.Contains("Level 1 plays the saved level " + level, log);
        Assert.DoesNotMatch(new Regex(@"\[(Error|Fatal)\]"), log);
    }
}
