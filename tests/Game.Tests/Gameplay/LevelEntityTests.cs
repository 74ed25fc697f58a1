using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Game.Gameplay;
using Game.Gameplay.Entities;
using Game.Gameplay.Input;
using Game.Gameplay.Level;
using Game.Gameplay.Products;
using Game.Tests.Gameplay.Support;
using Xunit;

namespace Game.Tests.Gameplay;

public sealed class LevelEntityTests
{
    private static List<string> CaptureErrors(Action act)
    {
        var errors = new List<string>();
        void Listen(LogLevel level, string message, string _)
        {
            if (level >= LogLevel.Error) lock (errors) errors.Add(message);
        }
        EngineLog.MessageLogged += Listen;
        try
        {
            act();
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }
        return errors;
    }

    [Fact]
    public void Serial_ids_run_down_from_minus_one_and_every_kind_of_show_data_takes_one()
    {
        var serials = new SerialIdCounter();
        var first = new ProductData(serials, 5, ProductType.Normal);
        var second = new ProductData(serials, 5, ProductType.Normal);
        var tile = new TileGameData(serials, TileType.Middle, new Vector2Int(3, 4));
        var third = new ProductData(serials, 7, ProductType.Normal);
        Assert.Equal((-1, -2, -3, -4), (first.Id, second.Id, tile.Id, third.Id));
        Assert.Equal(first.TypeId, second.TypeId);
        Assert.Equal(Vector3.One, first.Scale);
        Assert.Equal((int)TileType.Middle, tile.TypeId);
    }

    [Fact]
    public void A_product_is_shown_from_its_row_with_its_table_scale_and_found_by_its_serial_id()
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        var factory = new LevelEntityFactory(host.Runtime, LevelFixtures.Tables);
        var product = factory.ShowProduct(6, ProductType.Normal, new Vector3(1, 0, 2), new Vector3(0, 90, 0));
        Assert.NotNull(product);
        Assert.Equal("[Entity -1]", product.GameObject.Name);
        Assert.Equal(new Vector3(LevelFixtures.Tables.GetProduct(6)!.Scale), product.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 0, 2), product.Transform.Position);
        Assert.Same(product, factory.GetGameEntity(-1));
        Assert.Null(factory.GetGameEntity(-2));
        Assert.True(product.IsFrozen);

        factory.Hide(product);
        Assert.Null(factory.GetGameEntity(-1));
    }

    [Fact]
    public void Missing_data_or_rows_are_logged_and_show_nothing()
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        var factory = new LevelEntityFactory(host.Runtime, LevelFixtures.Tables);
        Product? missingRow = null, noData = null;
        var errors = CaptureErrors(() =>
        {
            missingRow = factory.ShowProduct(999, ProductType.Normal, Vector3.Zero, Vector3.Zero);
            noData = factory.ShowEntity<Product>(1006, null);
        });
        Assert.Null(missingRow);
        Assert.Null(noData);
        Assert.Contains("Can not load entity id '1999' from data table.", errors);
        Assert.Contains("Data is invalid.", errors);
        Assert.Equal(0, factory.ShownCount);
    }

    [Fact]
    public void A_level_naming_an_unknown_product_does_not_start()
    {
        var content = new EditedLevel(LevelRig.Content, "Level_1.json", text => text.Replace("\"productId\": 6,", "\"productId\": 4242,"));
        using var host = HeadlessHost.CreateWithFakeClock();
        LevelSession? session = null;
        var errors = CaptureErrors(() => session = LevelScene.Build(host.Runtime, content, 1, new ScriptedStick()));
        Assert.Null(session);
        Assert.Contains(errors, e => e.Contains("product 4242"));
    }

    /// <summary>The shipped content with one level file changed.</summary>
    private sealed class EditedLevel(LevelContent inner, string file, Func<string, string> edit) : LevelContent
    {
        public override List<T>? ReadTable<T>(string table, Func<T> create) => inner.ReadTable(table, create);
        protected override string? ReadModelText(string folder, string name) => null;
        public override string? ReadLevelList(string fileName) => inner.ReadLevelList(fileName);
        public override string? ReadLevelFile(string fileName)
        {
            var text = inner.ReadLevelFile(fileName);
            return text != null && fileName == file ? edit(text) : text;
        }
    }
}
