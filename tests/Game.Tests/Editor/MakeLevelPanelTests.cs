/*
 * Drives the level-making panel of a running editor scene from first opening to finished files.
 * The single test first presses the button with no templates, then saves four, types settings row
 * by row, and presses again after a bad weight row and after good ones. The steps share one scene
 * and one persistent folder, so each relies on the settings and files left by those before it. The
 * local helpers reach the controls by their transform paths, so renaming a node in the view breaks
 * them.
 */
using System.Numerics;
using Engine.UI;
using Game.Editor.Files;
using Game.Editor.Forms;
using Game.Gameplay.Level;
using Game.Startup;
using Game.Tests.Startup;
using Engine.Platform;

namespace Game.Tests.Editor;

/// <summary>The level-making panel of the editor: its rows edit the batch settings and its button writes the batch.</summary>
public sealed class MakeLevelPanelTests
{
    [Fact]
    public void A_designer_types_the_settings_into_the_panel_and_its_button_writes_the_batch_or_says_why_not()
    {
        using var platform = new FakePlatform();
        using var scene = new StartupScene(platform, new GameStartOptions { Editor = true });
        Assert.True(scene.RunUntil(() => EditorView.Instance?.EditorTerrain != null, 1200), "the editor did not open");
        var view = EditorView.Instance!;
        var panel = view.Transform.Find("TopPanel/tsfMakeLevelContent")!;
        // Sets the text between activating and deactivating the field, with one frame run after
        // activation, as a designer's typing would go. The asserts that follow a call read the
        // model as it stands once the field is deactivated.
        void Type(string row, string text)
        {
            var field = panel.Find(row)!.GameObject.GetComponent<InputField>()!;
            field.ActivateInputField();
            scene.Host.RunFrames(1);
            field.Text = text;
            field.DeactivateInputField();
        }
        void Press() => panel.Find("btnMakeLevels/_btnMain")!.GameObject.GetComponent<Button>()!.Press();
        string Result() => view.Transform.Find("TopPanel/txtMakeLevelResult")!.GameObject.GetComponent<Label>()!.Text;

        scene.Host.RunFrames(2);
        Assert.False(panel.GameObject.ActiveSelf);
        view.Transform.Find("TopPanel/Modes/togMakeLevel")!.GameObject.GetComponent<Toggle>()!.IsOn = true;
        scene.Host.RunFrames(1);
        Assert.Equal(LevelEditorType.MakeLevel, view.CurState);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("10;12;15;18", panel.Find("_countRanges/_if")!.GameObject.GetComponent<InputField>()!.Text);

        // Nothing to make levels from yet: refused, and said so under the panel.
        Press();
        Assert.Contains("holds no template file", Result());
        var folders = new EditorFolders(platform.PersistentDataPath);
        // A refused batch must not even create the output folder.
        Assert.False(Directory.Exists(folders.AutoLevel));

        // Templates of apples and oranges; every product of the table is Large, so the panel asks for Large only.
        var templates = new TemplateFiles(folders.Template);
        for (var i = 0; i < 4; i++)
        {
            var model = new TemplateModel();
            // Each template gets three products: 1 at x = i, 3 at a fixed spot, and a third that
            // alternates. 2 + i % 2 * 2 gives 2 for even i and 4 for odd i.
            foreach (var (id, at) in new[] { (1, new Vector3(i, 0, 0)), (3, new Vector3(0, 0, 2)), (2 + i % 2 * 2, new Vector3(-1, 0, 1)) })
            {
                var entry = Game.Editor.Templates.TemplateCapture.Entry(model.templateSingleModels, id);
                entry.positions.Add(at);
                entry.rotations.Add(Vector3.Zero);
            }
            Assert.True(templates.Save("fruit" + i, model));
        }
        // The empty middle part makes the whole row invalid, so the model keeps its former four
        // ranges instead of taking 6 and 8.
        Type("_countRanges/_if", "6;;8");
        Assert.Equal(new[] { 10, 12, 15, 18 }, view.LevelGenerateModel.countRanges);
        Type("_countRanges/_if", "6;8");
        Type("_rangeWeights/_if", "0;0");
        Press();
        Assert.Contains("sum to 0", Result());
        Type("_rangeWeights/_if", "1;1");
        Type("_rangeScale/_if", "0;0;1");
        Type("_levelCount/_if", "3");
        Type("_startLevelIndex/_if", "30001");
        Type("_seed/_if", "42");
        Press();
        Assert.True(view.LastBatch!.Succeeded, view.LastBatch.Message);
        Assert.StartsWith("生成完成", Result());
        var files = Enumerable.Range(30001, 3).Select(n => Path.Combine(folders.AutoLevel, $"level_{n}.json")).ToList();
        Assert.Equal(files, view.LastBatch.Files);
        // ToList reads the bytes now. Left lazy, the query would run after the second press and
        // compare the rewritten files with themselves.
        var first = files.Select(File.ReadAllBytes).ToList();
        var level = EditorLevelFiles.Parse(File.ReadAllText(files[0]), files[0])!.Model;
        Assert.Contains(level.levelConfigModel.templateModels.Count, new[] { 6, 8 });
        Assert.Equal(2, level.levelConfigModel.targetProductModels.Count);
        // With seed 42 and the other settings unchanged, a second press must write the same bytes
        // to the same paths.
        Press();
        Assert.Equal(first, files.Select(File.ReadAllBytes));
    }
}
