/*
 * Exercises the editor's file layer on a real temporary folder: name checks, template capture and
 * placement, template and level files, and the removal of repeated products. Placed products are
 * turned into models, written as JSON and read back, and bad names or damaged files must end in a
 * refusal, a null or a logged skip instead of an exception. xUnit builds a new instance for each
 * test case, so each case gets its own root folder, which Dispose deletes with everything in it.
 */
using System.Numerics;
using Game.Editor.Desktop;
using Game.Editor.Files;
using Game.Editor.Templates;
using Game.Gameplay.Level;
using TestSupport;

namespace Game.Tests.Editor;

public sealed class EditorFileTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("editor-files-").FullName;

    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    /// <summary>
    /// The last two names pin the length limit: 64 characters pass and 65 do not. "x..y" is refused
    /// although it names no parent folder, so two dots in a row are enough.
    /// </summary>
    [Theory]
    [InlineData("Box", true)]
    [InlineData("水果 塔-2", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("../Box", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("..", false)]
    [InlineData("x..y", false)]
    [InlineData(" Box", false)]
    [InlineData("a:b", false)]
    [InlineData("1234567890123456789012345678901234567890123456789012345678901234", true)]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345", false)]
    public void Names_make_a_file_directly_in_the_folder_or_are_refused(string? name, bool accepted)
    {
        var folder = Path.Combine(m_Root, "Template");
        var path = EditorFileName.Resolve(folder, name, out var error);
        Assert.Equal(accepted, path != null);
        if (path != null) Assert.Equal(Path.Combine(folder, name + ".json"), path);
        else Assert.NotEmpty(error);
        // Null and empty share this message; the other refusals only need some error text.
        if (string.IsNullOrEmpty(name)) Assert.Equal("模版名称不能为空！", error);
    }

    [Fact]
    public void Captured_templates_are_relative_to_the_click_and_grouped_by_first_seen_id()
    {
        // The last argument is the click point that positions are measured from. The third product
        // joins the group its id opened, so the model's order differs from the input order.
        var model = TemplateCapture.Capture(new[]
        {
            new PlacedProduct(5, new Vector3(10, 0, 10), new Vector3(0, -90, 0)),
            new PlacedProduct(7, new Vector3(11, 1, 12), Vector3.Zero),
            new PlacedProduct(5, new Vector3(12, 0, 10), Vector3.Zero),
        }, new Vector3(10, 0, 10));

        Assert.Equal(new[] { 5, 7 }, model.templateSingleModels.Select(s => s.productId));
        Assert.Equal(new[] { Vector3.Zero, new Vector3(2, 0, 0) }, model.templateSingleModels[0].positions);
        // The captured -90 is stored as the equal angle 270.
        Assert.Equal(270f, model.templateSingleModels[0].rotations[0].Y, 3);
        Assert.Equal(new Vector3(1, 1, 2), model.templateSingleModels[1].positions[0]);

        // Reused at another spot with no turn, the products stand where they stood relative to the click.
        var placed = TemplateCapture.Place(model, new Vector3(-3, 0, 4), Vector3.Zero, Vector3.Zero);
        // Placement walks group by group, so index 1 is the second product of id 5: (2, 0, 0) +
        // (-3, 0, 4). Index 2 is id 7.
        Assert.Equal(new Vector3(-1, 0, 4), placed[1].Position);
        Assert.Equal(new Vector3(-2, 1, 6), placed[2].Position);
        var turned = TemplateCapture.Place(model, Vector3.Zero, Vector3.Zero, new Vector3(0, 90, 0));
        Assert.Equal(0f, turned[1].Position.X, 4);
        // A quarter turn carries the offset (2, 0, 0) onto the Z axis; the absolute value leaves
        // the direction of the turn open.
        Assert.Equal(2f, MathF.Abs(turned[1].Position.Z), 4);
        // The stored 270 plus the turn of 90 wraps round to 0.
        Assert.Equal(0f, turned[0].Rotation.Y, 3);
    }

    [Fact]
    public void Templates_are_saved_under_the_name_and_read_back_skipping_unreadable_files()
    {
        var files = new TemplateFiles(Path.Combine(m_Root, "Template"));
        var model = TemplateCapture.Capture(new[] { new PlacedProduct(3, new Vector3(1, 0, 1), Vector3.Zero) }, Vector3.Zero);
        Assert.True(files.Save("Box", model));
        // Three ways to be unreadable: broken syntax, an array where an object is expected, and a
        // null product list. Each must cost one logged error and leave Box readable.
        File.WriteAllText(Path.Combine(files.Folder, "broken.json"), "{ not json");
        File.WriteAllText(Path.Combine(files.Folder, "list.json"), "[1, 2]");
        File.WriteAllText(Path.Combine(files.Folder, "none.json"), "{\"templateSingleModels\": null}");

        // Opened before ReadAll, since the skip messages are logged during that call.
        using var log = new LogCapture();
        var read = files.ReadAll();

        var box = Assert.Single(read);
        Assert.Equal("Box", box.FileName);
        // The captured model was given no name here, so the name has to come from the one it was
        // saved under.
        Assert.Equal("Box", box.Model.templateName);
        Assert.Equal(new Vector3(1, 0, 1), box.Model.templateSingleModels[0].positions[0]);
        Assert.Equal(3, log.Errors.Count(e => e.Contains("is skipped")));
        Assert.DoesNotContain('\n', File.ReadAllText(Path.Combine(files.Folder, "Box.json")));

        Assert.False(files.Save("../outside", model));
        Assert.False(File.Exists(Path.Combine(m_Root, "outside.json")));
        // This path leads back to the Box file that exists, so the refusal comes from the name and
        // not from a missing file.
        Assert.False(files.Delete("../Template/Box"));
        Assert.True(files.Delete("Box"));
        Assert.False(File.Exists(Path.Combine(files.Folder, "Box.json")));
    }

    [Fact]
    public void Saved_levels_read_back_equal_and_absent_parts_read_as_empty()
    {
        var levels = new EditorLevelFiles(Path.Combine(m_Root, "Level"));
        var model = new LevelModel { level = 12, bombModel = new GenerateModel(GenerateType.Bomb) };
        model.desktopModel = DesktopModels.Build(new[] { new PlacedProduct(4, new Vector3(1, 0.5f, 2), new Vector3(0, -90, 0)) });
        model.levelConfigModel.timeLimit = 60;
        model.levelConfigModel.startPos = new Vector3(1, 0.25f, -3);
        Assert.EndsWith("Level_12.json", levels.PathFor(12));
        Assert.True(levels.Write(levels.PathFor(12), model));

        var read = levels.Read(12)!;
        // Comparing the JSON text covers every written field at once, but a field the writer
        // leaves out would go unnoticed.
        Assert.Equal(EditorJson.Write(model), EditorJson.Write(read.Model));
        Assert.True(read.HasBombModel);
        Assert.Equal(270f, read.Model.desktopModel.desktopSingleModels[0].rotations[0].Y, 3);

        // One part is null and the others are absent. Terrain must still read as an empty model,
        // while HasBombModel reports that the file held no bomb part.
        File.WriteAllText(levels.PathFor(13), "{\"level\": 13, \"terrainModel\": null}");
        var sparse = levels.Read(13)!;
        Assert.False(sparse.HasBombModel);
        Assert.Empty(sparse.Model.terrainModel.tiles);
        File.WriteAllText(levels.PathFor(14), "{ broken");
        using var log = new LogCapture();
        // Malformed content and a file that was never written both give null, so callers have one
        // failure result to check.
        Assert.Null(levels.Read(14));
        Assert.Null(levels.Read(15));
    }

    [Fact]
    public void Repeats_closer_than_the_threshold_are_dropped_with_their_rotation()
    {
        // The rotation Y values 0 to 3 label the positions, so the survivors 0 and 2 prove that
        // both lists lost the same entries. The second position lies 0.1 from the first and the
        // fourth 0.05 from the third; both go at a threshold of 0.1.
        var model = new DesktopModel();
        model.desktopSingleModels.Add(new DesktopSingleModel
        {
            productId = 1,
            positions = { Vector3.Zero, new Vector3(0.1f, 0, 0), new Vector3(1, 0, 0), new Vector3(1.05f, 0, 0) },
            rotations = { Vector3.Zero, new Vector3(0, 1, 0), new Vector3(0, 2, 0), new Vector3(0, 3, 0) },
        });
        // Shares the origin with product 1 and must stay, because only positions of the same
        // product count as repeats.
        model.desktopSingleModels.Add(new DesktopSingleModel { productId = 2, positions = { Vector3.Zero }, rotations = { Vector3.Zero } });
        using var log = new LogCapture();

        Assert.Equal(2, DesktopModels.RemoveRepeatProducts(model, 0.1f));
        Assert.Equal(new[] { Vector3.Zero, new Vector3(1, 0, 0) }, model.desktopSingleModels[0].positions);
        Assert.Equal(new[] { 0f, 2f }, model.desktopSingleModels[0].rotations.Select(r => r.Y));
        Assert.Single(model.desktopSingleModels[1].positions);
        Assert.True(log.Has(Engine.Diagnostics.LogLevel.Warning, "发现 2 个重复的模型"));
    }
}
