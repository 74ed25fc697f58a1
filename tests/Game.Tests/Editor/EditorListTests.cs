using System.Numerics;
using Engine.Platform;
using Engine.Scene;
using Engine.UI;
using Game.Editor.Forms;
using Game.Startup;
using Game.Tests.Gameplay.Support;
using Game.Tests.Startup;

namespace Game.Tests.Editor;

/// <summary>
/// The editor's lists, used through its own form with the real pointer and keys: the product palette and its
/// filters, the target rows, the generated-template rows and the grid switch.
/// </summary>
public sealed class EditorListTests
{
    private static T Control<T>(EditorView view, string path) where T : Component
        => view.Transform.Find(path)!.GameObject.GetComponent<T>()!;

    private static void Mode(EditorDriver drive, EditorView view, string toggle) => drive.ClickUi(Control<Toggle>(view, "TopPanel/Modes/" + toggle));

    [Fact]
    public void The_palette_lists_the_products_with_their_pictures_and_its_filters_narrow_it()
    {
        using var platform = new FakePlatform();
        var (scene, view, drive) = EditorDriver.Open(platform);
        using var _ = scene;
        var rows = GameCenter.Data!.GetData<global::Data.DataProduct>().GetAllProductData().Where(p => p.Id != 9999).ToList();
        Mode(drive, view, "togItemPlace");

        // Every product in table order with its picture, the first one chosen.
        Assert.Equal(rows.Select(r => r.Id), view.ProductItems.Select(p => p.ProductId));
        Assert.All(view.ProductItems, p => Assert.NotNull(p.imgProduct!.Sprite));
        Assert.Equal(rows[0].Id, view.SelectedProductId);
        Assert.True(view.ProductItems[0].Toggle!.IsOn);

        // A click chooses a product; at most one entry is on.
        var plum = view.ProductItems.Single(p => p.ProductId == 6);
        drive.ClickUi(plum);
        Assert.Equal(6, view.SelectedProductId);
        Assert.Single(view.ProductItems, p => p.Toggle!.IsOn);

        // Unlock levels: both bounds included; bounds the wrong way round list nothing and keep the product.
        var start = Control<InputField>(view, "tsfProductPanel/ifProductStart");
        var end = Control<InputField>(view, "tsfProductPanel/ifProductEnd");
        var level = rows.First(r => r.Id != rows[0].Id && rows.Count(o => o.UnlockLevel == r.UnlockLevel) > 1).UnlockLevel;
        drive.Type(start, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        drive.Type(end, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var atLevel = rows.Where(r => r.UnlockLevel == level).Select(r => r.Id).ToList();
        Assert.Equal(atLevel, view.ProductItems.Select(p => p.ProductId));
        Assert.Equal(atLevel[0], view.SelectedProductId);
        drive.Type(start, "9");
        drive.Type(end, "3");
        Assert.Empty(view.ProductItems);
        Assert.Equal(atLevel[0], view.SelectedProductId);
        drive.Type(start, "");
        drive.Type(end, "");
        Assert.Equal(rows.Count, view.ProductItems.Count);

        // Colour and group: the names of the filter table, "Any" lifting the filter.
        var colour = Control<CustomDropdown>(view, "tsfProductPanel/ddColorFilter").Control!;
        var group = Control<CustomDropdown>(view, "tsfProductPanel/ddGroupFilter").Control!;
        Assert.Equal("Any", colour.Options[0]);
        drive.Choose(colour, "Red");
        var red = rows.Where(r => r.Color == 1).Select(r => r.Id).ToList();
        Assert.NotEmpty(red);
        Assert.Equal(red, view.ProductItems.Select(p => p.ProductId));
        drive.Choose(group, "Fruit");
        Assert.Equal(rows.Where(r => r.Color == 1 && r.Group == 101).Select(r => r.Id), view.ProductItems.Select(p => p.ProductId));
        drive.Choose(colour, "Any");
        drive.Choose(group, "Any");
        Assert.Equal(rows.Count, view.ProductItems.Count);

        // The palette takes the pointer: a click on it places nothing on the table.
        Assert.Empty(view.EditorDesktop!.Products);
    }

    [Fact]
    public void Target_rows_generated_template_rows_and_the_grid_switch_answer_the_pointer()
    {
        using var platform = new FakePlatform();
        var (scene, view, drive) = EditorDriver.Open(platform);
        using var _ = scene;
        var desktop = view.EditorDesktop!;
        foreach (var (id, x) in new[] { (12, 0), (12, 2), (12, 4), (4, 6), (4, 8) }) desktop.ShowProduct(id, new Vector3(x, 0, 0), Vector3.Zero);
        drive.Frames();

        // Rows sorted: on first, then by id; a row switched on asks for every copy placed.
        Mode(drive, view, "togLevelConfig");
        Assert.Equal(new[] { 4, 12 }, view.TargetItems.Select(t => t.ProductId));
        Assert.All(view.TargetItems, t => Assert.False(t.IsOn));
        Assert.Equal(new[] { (12, 0), (4, 0) }, view.TargetList.Select(t => (t.productId, t.count)));
        Assert.Equal("x3", view.TargetItems[1]._txtHasCount!.Text);
        Assert.NotNull(view.TargetItems[0].imgProduct!.Sprite);
        drive.ClickUi(view.TargetItems[1]);
        Assert.Equal(3, view.TargetList.Single(t => t.productId == 12).count);
        Assert.Equal(new[] { 12, 4 }, view.TargetItems.Select(t => t.ProductId));
        drive.ClickUi(view.TargetItems[0]);
        Assert.Equal(0, view.TargetList.Single(t => t.productId == 12).count);
        Assert.Equal(new[] { 4, 12 }, view.TargetItems.Select(t => t.ProductId));

        // Two more copies: the rebuilt list shows five and keeps the target asking for three.
        drive.ClickUi(view.TargetItems[1]);
        desktop.ShowProduct(12, new Vector3(10, 0, 0), Vector3.Zero);
        desktop.ShowProduct(12, new Vector3(12, 0, 0), Vector3.Zero);
        Mode(drive, view, "togItemEdit");
        Mode(drive, view, "togLevelConfig");
        Assert.Equal("x5", view.TargetItems[0]._txtHasCount!.Text);
        Assert.True(view.TargetItems[0].IsOn);
        Assert.Equal(3, view.TargetList.Single(t => t.productId == 12).count);

        // The grid switch hides and shows every cell's outline.
        var grid = Control<Toggle>(view, "TopPanel/FileRow/togDisplayGrid");
        Assert.True(view.GridShown);
        drive.ClickUi(grid);
        Assert.False(view.GridShown);
        drive.ClickUi(grid);
        Assert.True(view.GridShown);

        // Generated templates: a row per file; a click chooses one, its delete button removes the file and the row.
        Mode(drive, view, "togTemplateCreate");
        drive.Type(Control<InputField>(view, "TopPanel/tsfDesktopContent/模版名字/_if"), "Tower");
        drive.Type(Control<InputField>(view, "TopPanel/tsfDesktopContent/物品Ids/_if"), "6;7");
        Assert.Equal(new[] { 6, 7 }, view.TemplateCreateIds);
        drive.ClickUi(Control<Button>(view, "TopPanel/tsfDesktopContent/生成模版/_btnMain"));
        Assert.Equal(new[] { "6-Tower", "7-Tower" }, view.TempTemplateItems.Select(t => t.Text).Order());
        var seven = view.TempTemplateItems.Single(t => t.Text == "7-Tower");
        drive.ClickUi(seven);
        Assert.Equal("7-Tower", view.SelectedTemplate?.templateName);
        drive.ClickUi(view.TempTemplateItems.Single(t => t.Text == "6-Tower")._btnDel!);
        Assert.Equal("7-Tower", Assert.Single(view.TempTemplateItems).Text);
        Assert.Equal(new[] { "7-Tower.json" }, Directory.GetFiles(Path.Combine(platform.PersistentDataPath, "TempTemplate")).Select(Path.GetFileName));
    }
}
