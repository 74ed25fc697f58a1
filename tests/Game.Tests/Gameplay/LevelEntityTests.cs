/*
 * Checks the life of level objects in the entity module: taking a serial id, being shown, looked
 * up, hidden, and shown again from the pool. Most tests build a LevelRig, which sets up a level,
 * and then work through GameCenter.Entity or the rig's desktop. Hiding and reuse are checked with
 * a frame run in between. The later tests build a second level over the first and read the level
 * list of a user group that has none of its own.
 */
using System.Numerics;
using Engine.Diagnostics;
using Game.Gameplay;
using Game.Gameplay.Entities;
using Game.Gameplay.Input;
using Game.Gameplay.Level;
using Game.Gameplay.Products;
using Game.Startup;
using Game.Tests.Gameplay.Support;
using Xunit;

namespace Game.Tests.Gameplay;

/// <summary>Level objects shown, found, pooled and hidden through the framework's entity module.</summary>
public sealed class LevelEntityTests
{
    /// <summary>
    /// Product id of the table row that these tests show and place.
    /// </summary>
    private const int Plum = 6;

    /// <summary>
    /// Only errors logged while the action runs are returned, copied to a list before the capture
    /// is disposed.
    /// </summary>
    private static List<string> CaptureErrors(Action act)
    {
        using var log = new TestSupport.LogCapture();
        act();
        return log.Errors.ToList();
    }

    [Fact]
    public void Serial_ids_run_down_from_minus_one_per_runtime_and_every_kind_of_show_data_takes_one()
    {
        using var host = Engine.Hosting.HeadlessHost.CreateWithFakeClock();
        // Ids are counted per runtime, so a fresh one has to be current for the first id to be -1.
        // The tile takes -3 between products, which shows that the kinds share one counter.
        host.Runtime.MakeCurrent();
        var first = new ProductData(5, ProductType.Normal);
        var second = new ProductData(5, ProductType.Normal);
        var tile = new TileGameData(TileType.Middle, new Vector2Int(3, 4));
        var third = new ProductData(7, ProductType.Normal);
        Assert.Equal((-1, -2, -3, -4), (first.Id, second.Id, tile.Id, third.Id));
        Assert.Equal(first.TypeId, second.TypeId);
        Assert.Equal(Vector3.One, first.Scale);
        Assert.Equal((int)TileType.Middle, tile.TypeId);
    }

    [Fact]
    public void A_product_is_shown_from_its_row_with_its_table_scale_found_by_its_serial_id_and_its_object_reused_after_hiding()
    {
        using var rig = new LevelRig(LevelFixtures.Square(4));
        var entities = GameCenter.Entity!;
        var id = entities.ShowProduct(Plum, ProductType.Normal, new Vector3(1, 0, 2), new Vector3(0, 90, 0));
        var product = entities.GetGameEntity<Product>(id)!;
        Assert.True(id < 0);
        Assert.Equal($"[Entity {id}]", product.GameObject.Name);
        Assert.Equal(new Vector3(LevelRig.ProductTable.GetProductData(Plum)!.Scale), product.Transform.LocalScale);
        // Placed by its lowest point; a round product's origin is the middle of its model.
        rig.Host.RunFrames(1);
        Assert.Equal(0f, product.MinY, 2);
        Assert.True(Vector2.Distance(new Vector2(1, 2), new Vector2(product.Transform.Position.X, product.Transform.Position.Z)) < 0.2f);
        // Ids run downwards, so id - 1 is the next one and has not been given out yet.
        Assert.Null(entities.GetGameEntity<Product>(id - 1));
        Assert.True(product.IsFrozen);

        // Waking it first makes the later frozen check mean something: the reused object must have
        // been frozen again when it was shown.
        product.WakeUpSelfAndNearBy();
        product.Hide();
        // The id stops resolving as soon as the product is hidden, before any frame runs.
        Assert.Null(entities.GetGameEntity<Product>(id));
        rig.Host.RunFrames(1);
        var again = entities.ShowProduct(Plum, ProductType.Normal, new Vector3(-1, 0, 0), Vector3.Zero);
        var reused = entities.GetGameEntity<Product>(again)!;
        // The same object comes back under a new serial id, so code should keep the id and not the
        // reference to follow one showing.
        Assert.Same(product, reused);
        Assert.True(reused.IsFrozen);
        rig.Host.RunFrames(1);
        Assert.Equal(0f, reused.MinY, 2);
        Assert.Equal(-1f, reused.Transform.Position.X, 1);
    }

    [Fact]
    public void Missing_data_or_rows_are_logged_and_show_nothing()
    {
        using var rig = new LevelRig(LevelFixtures.Square(4));
        var entities = GameCenter.Entity!;
        var before = entities.EntityCount;
        var missingRow = 0;
        var errors = CaptureErrors(() =>
        {
            missingRow = entities.ShowProduct(999, ProductType.Normal, Vector3.Zero, Vector3.Zero);
            entities.ShowEntity(EnumEntity.Coin + 4000, null);
        });
        // ShowProduct still hands back an id when the row is missing, so a returned id does not
        // prove that anything was shown. Product 999 is looked up as entity 1999, which is why the
        // message names that number.
        Assert.False(entities.HasEntity(missingRow));
        Assert.Contains("Can not load entity id '1999' from data table.", errors);
        Assert.Contains("Data is invalid.", errors);
        Assert.Equal(before, entities.EntityCount);
    }

    [Fact]
    public void Building_the_next_level_hides_the_one_before_and_attaches_the_new_products_to_the_desktop()
    {
        using var rig = new LevelRig(LevelFixtures.Square(4).Place(Plum, new Vector3(3, 0, 3), new Vector3(-3, 0, 3)).Target(Plum, 2));
        var entities = GameCenter.Entity!;
        // Copied before the next level is built, since that hides these products and may use the
        // objects again.
        var first = rig.Desktop.GetProducts(Plum).ToArray();
        Assert.Equal(2, entities.GetChildEntityCount((int)EnumEntity.Desktop));

        var next = LevelScene.Build(rig.Host.Runtime, 1, rig.Stick)!;
        rig.Host.RunFrames(1);
        var placed = next.Model!.desktopModel.desktopSingleModels.Sum(s => s.positions.Count);
        Assert.Equal(placed, next.Desktop!.ProductCount);
        // Equality with the new level's own count shows that the two old products no longer hang
        // on the desktop.
        Assert.Equal(placed, entities.GetChildEntityCount((int)EnumEntity.Desktop));
        // A pooled object may return as another product, so its present TypeId is used to find it
        // in the new desktop.
        Assert.All(first.Where(p => p.Shown), p => Assert.Contains(p, next.Desktop.GetProducts(p.TypeId)));
        Assert.Same(next, rig.Host.Runtime.Services.Get<LevelSession>());
        // The earlier session must be gone, not merely replaced in the services.
        Assert.Single(rig.Host.Runtime.FindObjectsOfType<LevelSession>());
    }

    [Fact]
    public void A_level_of_a_test_group_without_a_list_plays_group_ones_list()
    {
        // Group 7 has no list of its own, so both the names read and the level built must come
        // from group 1.
        using var rig = new LevelRig(1, userGroup: 7);
        var groupOne = LevelRig.ContentList(LevelLists.GroupListName(1))!.Select(r => r.Name);
        Assert.Equal(groupOne, LevelResources.ReadLists(rig.Host.Runtime).MainList.Select(r => r.Name));
        Assert.True(rig.Desktop.ProductCount > 0);
    }
}
