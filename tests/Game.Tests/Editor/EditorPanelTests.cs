/*
 * Drives the editor's side panels as a user would, typing into rows and clicking them through an
 * EditorDriver, then checks both the text a row shows and the state behind it. Each test opens its
 * own scene on a FakePlatform and switches the form to the mode whose panel it needs before
 * touching a row. Rows are found by their visible label, so the label texts and their order are
 * part of what is pinned here. Rows are looked up again after a change of shape or kind, since the
 * panel may have been built anew by then.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Scene;
using Engine.UI;
using Game.Editor.Forms;
using Game.Gameplay;
using Game.Gameplay.Ground;
using Game.Gameplay.Level;
using Game.Startup;
using Game.Tests.Startup;

namespace Game.Tests.Editor;

/// <summary>
/// The editor's side panels, built from rows, used through the form with the real pointer and keys: the terrain
/// and rag rows with their clamps, the placement rows of each shape, the random-product rows per kind and the
/// decoration rows with their palette.
/// </summary>
public sealed class EditorPanelTests
{
    /// <summary>
    /// The path is relative to the form's root, and a panel that does not exist fails here rather
    /// than in a later assertion.
    /// </summary>
    private static Transform Panel(EditorView view, string panel) => view.Transform.Find("TopPanel/" + panel)!;

    /// <summary>The labels of a panel's rows, in panel order.</summary>
    private static List<string> Labels(EditorView view, string panel)
        => Panel(view, panel).Children.Select(c => c.GameObject.GetComponent<CustomInputField>()?.Label
            ?? c.GameObject.GetComponent<CustomToggleField>()?.Label
            ?? c.GameObject.GetComponent<CustomDropdown>()?.Label
            ?? c.GameObject.GetComponent<CustomButton>()?._label?.Text ?? "?").ToList();

    /// <summary>
    /// Only rows holding a T are compared by label, and Single throws when none or several match. A
    /// label must therefore be unique among the rows of one type in a panel, though a button and a
    /// field could share one.
    /// </summary>
    private static T Row<T>(EditorView view, string panel, string label) where T : Component
        => Panel(view, panel).Children.Select(c => c.GameObject.GetComponent<T>()).Single(r => r != null && Labels(r) == label)!;

    /// <summary>
    /// Reads one row's label for the lookup in Row. A button without a label gives an empty string
    /// here, while the list overload above shows "?" for a child it cannot name.
    /// </summary>
    private static string Labels(Component row) => row switch
    {
        CustomInputField i => i.Label,
        CustomToggleField t => t.Label,
        CustomDropdown d => d.Label,
        CustomButton b => b._label?.Text ?? "",
        _ => "",
    };

    /// <summary>
    /// Modes are changed by a click on the top toggle, so the form's own handler does the switch,
    /// as it would for a user.
    /// </summary>
    private static void Mode(EditorDriver drive, EditorView view, string toggle)
        => drive.ClickUi(view.Transform.Find("TopPanel/Modes/" + toggle)!.GameObject.GetComponent<Toggle>()!);

    [Fact]
    public void Terrain_and_rag_rows_clamp_what_is_typed_and_write_it_back()
    {
        using var platform = new FakePlatform();
        var (scene, view, drive) = EditorDriver.Open(platform);
        using var _ = scene;
        var grid = view.EditorTerrain!.Grid;
        // Compares the whole panel in order, so adding, renaming or moving a terrain row has to be
        // reflected here.
        Assert.Equal(new[] { "TerrainId(1-14)", "WaterType(1-13)", "Show water: " }, Labels(view, "tsfTerrainContent"));
        var terrain = Row<CustomInputField>(view, "tsfTerrainContent", "TerrainId(1-14)");
        // Both ends of 1 to 14 are tried from outside: 0 and -3 rise to 1, 20 falls to 14, and
        // text that is no number also gives 1. The valid 5 comes last and passes unchanged.
        foreach (var (typed, stored) in new[] { ("0", 1), ("-3", 1), ("20", 14), ("x", 1), ("5", 5) })
        {
            drive.Type(terrain._if!, typed);
            Assert.Equal(stored, grid.TerrainId);
            // The field must show the stored number, not the typed one: after "20" it reads "14".
            Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), terrain.Text);
        }
        drive.Type(Row<CustomInputField>(view, "tsfTerrainContent", "WaterType(1-13)")._if!, "30");
        Assert.Equal(13, grid.WaterId);

        // The water switch starts off and its first click turns the water on.
        var water = Row<CustomToggleField>(view, "tsfTerrainContent", "Show water: ");
        // The off state is checked before the click because a click only flips the switch; without
        // it, ShowWater alone would not prove the starting state.
        Assert.False(water.IsOn);
        drive.ClickUi(water._tog!);
        Assert.True(view.ShowWater);

        // The rag row stands alone in its own mode; rags painted next take its set.
        Mode(drive, view, "togRagEdit");
        Assert.False(Panel(view, "tsfTerrainContent").GameObject.ActiveSelf);
        // Clamped like the terrain id, so 99 ends as 14. The value lives on the view, as the set
        // for later painting, and not on the grid.
        drive.Type(Row<CustomInputField>(view, "tsfRagContent", "RagId(1-14)")._if!, "99");
        Assert.Equal(14, view.CurrentRagId);

        // Every rag cell is an entity under the terrain: a lit one shows the piece of its shape, painting it again puts it out.
        var ground = view.EditorTerrain!;
        // The block covers cells 48 to 50 on both axes, which makes 48,48 its lower left corner
        // and 47,47 a neighbour that must stay without a piece.
        ground.Grid.DrawRags(new Vector2Int(48, 48), new Vector2Int(50, 50), 1);
        var corner = ground.RagAt(48, 48)!;
        Assert.True(GameCenter.Entity!.HasEntity(corner.Id));
        Assert.Equal((TileType.LeftDownN, 1), (corner.TileType, corner.Set));
        Assert.NotNull(corner.Piece);
        // The rag entity has to sit where the shared tile helper puts that index, compared to
        // three decimals.
        Assert.Equal(TileHelper.GetLocalPositionByIndex(48, 48).X, corner.Transform.LocalPosition.X, 3);
        Assert.Null(ground.RagAt(47, 47)!.Piece);
        // The same call over the same cells acts as a switch. The entity fetched earlier is
        // checked again, so it must be updated in place: its piece goes and its type returns to
        // None.
        ground.Grid.DrawRags(new Vector2Int(48, 48), new Vector2Int(50, 50), 1);
        Assert.Null(corner.Piece);
        Assert.Equal(TileType.None, corner.TileType);
    }

    [Fact]
    public void The_placement_rows_follow_the_shape_and_their_values_shape_the_placement()
    {
        using var platform = new FakePlatform();
        var (scene, view, drive) = EditorDriver.Open(platform);
        using var _ = scene;
        Mode(drive, view, "togItemPlace");
        const string panel = "tsfDesktopContent";
        // These three rows close the panel for each shape tried; a shape's own rows go between the
        // shape dropdown and them.
        string[] tail = { "整体角度(x;y;z)", "物体角度(x;y;z)", "偏移(x;y;z)" };
        Assert.Equal(new[] { "摆放方式" }.Concat(tail), Labels(view, panel));
        var shapes = Row<CustomDropdown>(view, panel, "摆放方式").Control!;
        Assert.Equal(new[] { "Single", "Cube", "Pyramid", "Triangle", "Circle", "MultiCorner", "Spiral" }, shapes.Options);

        drive.Choose(shapes, "Circle");
        // Frames run between the choice and the reading of the labels, so the panel has had time
        // to follow the new shape.
        drive.Frames();
        Assert.Equal(Game.Editor.Placement.ItemPlaceType.Circle, view.ItemPlaceType);
        Assert.Equal(new[] { "摆放方式", "数量", "半径", "间距(x;y;z)" }.Concat(tail), Labels(view, panel));

        // A cube 4 long, 1 wide, 1 high: a fraction typed is no whole number and stores 0.
        drive.Choose(Row<CustomDropdown>(view, panel, "摆放方式").Control!, "Cube");
        drive.Frames();
        // With length 0 the cube has 0 x 1 x 1 items, which is why the move below places nothing.
        drive.Type(Row<CustomInputField>(view, panel, "长")._if!, "2.5");
        drive.Type(Row<CustomInputField>(view, panel, "宽")._if!, "1");
        drive.Type(Row<CustomInputField>(view, panel, "高")._if!, "1");
        drive.MoveTo(new Vector3(0, 0, 0));
        Assert.Empty(view.PlacedProducts);
        drive.Type(Row<CustomInputField>(view, panel, "长")._if!, "4");
        // Only two numbers are typed; the missing third counts as 0, as the "0;90;0" read back
        // further down shows.
        drive.Type(Row<CustomInputField>(view, panel, "整体角度(x;y;z)")._if!, "0;90");
        drive.MoveTo(new Vector3(0, 0, 0));
        drive.MoveTo(new Vector3(2, 0, 2));
        Assert.Equal(4, view.PlacedProducts.Count);
        // Turned a quarter about y, the row of four runs along z.
        Assert.InRange(view.PlacedProducts.Max(p => p.Transform.Position.X) - view.PlacedProducts.Min(p => p.Transform.Position.X), 0f, 0.1f);
        drive.Key(Engine.Input.Key.Escape);
        drive.MoveTo(new Vector3(0, 0, 40));

        // Another product puts the spacing back to its size; the angle stays.
        var spacing = Row<CustomInputField>(view, panel, "间距(x;y;z)");
        // An unlikely spacing is typed first, so the later comparison with the product's size
        // cannot pass on a value that was there already.
        drive.Type(spacing._if!, "9;9;9");
        var other = view.ProductItems.First(p => p.ProductId != view.SelectedProductId);
        drive.ClickUi(other);
        var size = GameCenter.Data!.GetData<global::Data.DataProduct>().GetProductSize(other.ProductId);
        // Row is called again instead of reading the spacing variable, which may point at a row
        // that has since been replaced.
        Assert.Equal(Numbers.Text(size), Row<CustomInputField>(view, panel, "间距(x;y;z)").Text);
        Assert.Equal("0;90;0", Row<CustomInputField>(view, panel, "整体角度(x;y;z)").Text);

        // The pyramid's fill switch shows the flag it builds with, across rebuilds.
        drive.Choose(Row<CustomDropdown>(view, panel, "摆放方式").Control!, "Pyramid");
        drive.Frames();
        Assert.Equal(new[] { "摆放方式", "高", "是否填充", "间距(x;y;z)" }.Concat(tail), Labels(view, panel));
        // One click turns the fill on. Going to Single and back removes and recreates the row, so
        // an on state at the end can only come from the kept flag.
        drive.ClickUi(Row<CustomToggleField>(view, panel, "是否填充")._tog!);
        drive.Choose(Row<CustomDropdown>(view, panel, "摆放方式").Control!, "Single");
        drive.Frames();
        drive.Choose(Row<CustomDropdown>(view, panel, "摆放方式").Control!, "Pyramid");
        drive.Frames();
        Assert.True(Row<CustomToggleField>(view, panel, "是否填充").IsOn);

        // The template-creation mode ends the panel with the generation rows.
        Mode(drive, view, "togTemplateCreate");
        // Eight rows in all: the shape dropdown, the three common rows and four for generation,
        // with the button last.
        Assert.Equal(new[] { "摆放方式" }.Concat(tail).Concat(new[] { "间距比例(x;y;z)", "物品Ids(a;b;c;...)", "模版名字", "生成模版" }), Labels(view, panel));
    }

    [Fact]
    public void Random_product_rows_edit_the_kind_shown_and_decoration_rows_scatter_the_chosen_decoration()
    {
        using var platform = new FakePlatform();
        var (scene, view, drive) = EditorDriver.Open(platform);
        using var _ = scene;
        Mode(drive, view, "togLevelConfig");
        const string panel = "tsfBombContent";
        Assert.Equal(13, Labels(view, panel).Count);
        // The bomb model and its count are kept so the end of this part can show that editing the
        // coin rows left them alone.
        var bomb = view.CurModel;
        var bombCount = bomb.totalBombCount;
        drive.Choose(Row<CustomDropdown>(view, panel, "生成物类型").Control!, "Coin");
        Assert.NotSame(bomb, view.CurModel);
        var total = Row<CustomInputField>(view, panel, "生成物总数");
        // Choosing another kind must refill the field from that kind's model, not carry over the
        // bomb's number.
        Assert.Equal(Numbers.Text(view.CurModel.totalBombCount), total.Text);
        drive.Type(total._if!, "7");
        Assert.Equal(7, view.CurModel.totalBombCount);
        var weights = Row<CustomInputField>(view, panel, "分布权重");
        var kept = weights.Text;
        // An empty part between two separators makes the list invalid, and the field goes back to
        // its former text instead of storing a partial list.
        drive.Type(weights._if!, "1;;2");
        Assert.Equal(kept, weights.Text);
        drive.Type(weights._if!, "0.5;0.3;0.2");
        Assert.Equal(new[] { 0.5f, 0.3f, 0.2f }, view.CurModel.distributionWeights);
        drive.Choose(Row<CustomDropdown>(view, panel, "生成物类型").Control!, "Bomb");
        // Returning to Bomb gives the same object, not a copy, so edits to a kind survive
        // switching between kinds.
        Assert.Same(bomb, view.CurModel);
        Assert.Equal(bombCount, bomb.totalBombCount);
        Assert.Equal(Numbers.Text(bombCount), Row<CustomInputField>(view, panel, "生成物总数").Text);

        // A lit 3 x 3 block; decoration 3 chosen from the palette; a chance typed as 5 counts as 1.
        view.EditorTerrain!.Grid.DrawTiles(new Vector2Int(48, 48), new Vector2Int(50, 50));
        Mode(drive, view, "togDecorationPlace");
        Assert.Equal(new[] { 1, 2, 3 }, view.DecorationItems.Select(d => d.DecorationId));
        Assert.True(view.DecorationItems[0].Toggle!.IsOn);
        Assert.All(view.DecorationItems, d => Assert.NotNull(d._imgDecoration!.Sprite));
        drive.ClickUi(view.DecorationItems[2]);
        Assert.Equal(3, view.SelectedDecorationId);
        var chance = Row<CustomInputField>(view, "tsfDecorationContent", "生成概率");
        drive.Type(chance._if!, "5");
        // Unlike the terrain id, the chance keeps the typed text in its field; the limit shows
        // only in the scatter's result.
        Assert.Equal("5", chance.Text);
        drive.ClickUi(Row<CustomButton>(view, "tsfDecorationContent", "生成")._btnMain!);
        // The expected count is taken from the grid: lit cells whose tile type has a number of 9
        // or less. At a chance of 1 each of them gets exactly one decoration.
        var eligible = view.EditorTerrain.Grid.ActiveTiles().Count(c => (int)view.EditorTerrain.Grid.Tile(c.X, c.Y).Type <= 9);
        Assert.Equal(eligible, view.EditorTerrain.Grid.Decorations.Count);
        Assert.All(view.EditorTerrain.Grid.Decorations, d => Assert.Equal(3, d.decoId));
        // With clearing switched off a second scatter adds to the first.
        drive.ClickUi(Row<CustomToggleField>(view, "tsfDecorationContent", "生成时清除所有装饰")._tog!);
        drive.ClickUi(Row<CustomButton>(view, "tsfDecorationContent", "生成")._btnMain!);
        // The second scatter puts another decoration on each eligible cell, so occupied cells are
        // not skipped.
        Assert.Equal(2 * eligible, view.EditorTerrain.Grid.Decorations.Count);
        drive.ClickUi(Row<CustomButton>(view, "tsfDecorationContent", "清除所有")._btnMain!);
        Assert.Empty(view.EditorTerrain.Grid.Decorations);
    }
}
