/*
 * Covers how random bombs, coins and collectibles are planned and placed. The first tests pin the
 * arithmetic that shares a total among rings and sizes. The next ones run the generator over
 * made-up tile maps, where a function from cell index to tile stands in for real terrain and a
 * fixed seed makes runs repeat. The last one places specials in a loaded level and compares the
 * reported counts with the desktop's index.
 */
using System.Numerics;
using Game.Gameplay;
using Game.Gameplay.Ground;
using Game.Gameplay.Level;
using Game.Gameplay.Specials;
using Game.Tests.Gameplay.Support;
using Xunit;

namespace Game.Tests.Gameplay;

/// <summary>Where random bombs, coins and collectibles go, and that a plan that cannot be met never holds the start.</summary>
public sealed class SpecialPlacementTests
{
    private const int Plum = 6;

    /// <summary>
    /// Each ring but the last gets total x weight / sum of weights, rounded. In the first row 5/7
    /// gives 1, 10/7 gives 1 twice, and the last ring takes 5 - 3 = 2. In the second, 1.5 rounds up
    /// to 2 twice, which leaves -1, so callers must cope with a negative plan.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 5, 15, 40, 70 }, new float[] { 1, 2, 2, 2 }, 5, new[] { 1, 1, 1, 2 })]
    [InlineData(new float[] { 5, 15, 40 }, new float[] { 1, 1, 0 }, 3, new[] { 2, 2, -1 })]
    [InlineData(new float[] { 10 }, new float[] { 1 }, 4, new[] { 4 })]
    public void Ring_counts_round_half_to_even_and_the_last_ring_takes_the_remainder(float[] ranges, float[] weights, int total, int[] planned)
        => Assert.Equal(planned, RandomProductGenerator.PlanPerRange(weights, ranges.Length, total));

    [Fact]
    public void Sizes_share_the_count_by_weight_and_the_last_size_takes_the_rest()
    {
        // Each share is 5/3, rounded to 2, so the last size is left with 5 - 4 = 1.
        var counts = RandomProductGenerator.DetermineSpawnSizes(new[] { 0.3f, 0.45f, 0.6f }, new float[] { 1, 1, 1 }, 5);
        Assert.Equal(new Dictionary<float, int> { [0.3f] = 2, [0.45f] = 2, [0.6f] = 1 }, counts);
    }

    private sealed class FakeTile(Vector2Int index, TileType type) : ITile
    {
        public Vector2Int Index => index;
        public bool Active => true;
        public TileType Type => type;
        /// <summary>
        /// The generator has to work from index, activity and type alone; touching the transform
        /// fails the test.
        /// </summary>
        public Engine.Scene.Transform Transform => throw new NotSupportedException();
    }

    private static GenerateModel Coins(int total) => new(GenerateType.Coin) { totalBombCount = total };

    /// <summary>
    /// Every product id is given the size (1, 2, 1), which is where the product top of 2 in the
    /// height check comes from. The start is the world origin, which lies in cell (50, 50).
    /// </summary>
    private static RandomProductGenerator Generator(LevelModel model, GenerateType type, Func<int, int, ITile?> tiles, params PlacedProduct[] products)
        => new(model, type, products, tiles, Vector3.Zero, 1f, _ => new Vector3(1, 2, 1), new Random(7));

    [Fact]
    public void Specials_stay_on_the_open_ground_reachable_from_the_start_and_float_at_their_kind_s_height()
    {
        // Two islands of middle tiles: the start's 9 by 9 square, and a far square joined by nothing.
        ITile? Tiles(int x, int y)
        {
            var near = Math.Abs(x - 50) <= 20 && Math.Abs(y - 50) <= 20;
            var far = x >= 80 && y >= 80;
            return near || far ? new FakeTile(new Vector2Int(x, y), TileType.Middle) : null;
        }
        var model = LevelFixtures.Square(1);
        model.coinModel = Coins(10);
        // No total is set, so the 5 bombs expected below come from defaults.
        model.bombModel = new GenerateModel(GenerateType.Bomb);
        var generator = Generator(model, GenerateType.Coin, Tiles, new PlacedProduct(new Vector3(10, 0, 10), Plum));
        // Cells 30 to 70 on both axes, 41 a side. The far island has tiles too but no path from
        // the start, so none of its cells count as open.
        Assert.Equal(41 * 41, generator.OpenCells.Count);

        var coins = generator.GenerateProducts();
        Assert.Equal(10, coins.Count);
        foreach (var coin in coins)
        {
            var cell = TileHelper.GetTileIndex(coin.Position);
            Assert.InRange(cell.X, 30, 70);
            Assert.InRange(cell.Y, 30, 70);
            // On open ground at 0.05, on the product at its top (2): then 1.3 higher.
            Assert.Contains(coin.Position.Y, new[] { 0.05f + 1.3f, 2f + 1.3f });
            Assert.True(new Vector2(coin.Position.X, coin.Position.Z).Length() >= 1f, $"a coin at the start {coin.Position}");
        }
        var bombs = Generator(model, GenerateType.Bomb, Tiles).GenerateProducts();
        Assert.Equal(5, bombs.Count);
        Assert.All(bombs, b => Assert.Equal(0.1f, b.Position.Y, 4));
    }

    [Fact]
    public void A_level_of_one_tile_puts_every_free_special_on_that_tile()
    {
        var model = LevelFixtures.Square(0);
        model.coinModel = Coins(4);
        ITile? One(int x, int y) => x == 50 && y == 50 ? new FakeTile(new Vector2Int(x, y), TileType.Middle) : null;
        var coins = Generator(model, GenerateType.Coin, One).GenerateProducts();
        // Four coins and one open cell: the cell has to be used again rather than coins being
        // dropped.
        Assert.Equal(4, coins.Count);
        Assert.All(coins, c => Assert.Equal(new Vector2Int(50, 50), TileHelper.GetTileIndex(c.Position)));
    }

    [Fact]
    public void A_level_start_places_what_it_can_reports_it_and_the_specials_join_the_desktop_index()
    {
        var model = LevelFixtures.Square(8).Place(Plum, new Vector3(8, 0, 8)).Target(Plum, 1);
        model.coinModel = Coins(6);
        // Rings that plan more than the total in the first ring and less than nothing in the last: fewer are placed.
        model.bombModel = new GenerateModel(GenerateType.Bomb) { totalBombCount = 3, distributionWeights = new List<float> { 3, 3, 0, 0 } };
        using var rig = new LevelRig(model);
        var placed = SpecialPlacement.Place(rig.Session, new Random(3));
        Assert.Equal(6, placed.Coins);
        // By the rounding pinned above, weights 3, 3, 0, 0 and a total of 3 plan 2, 2, 0 and -1
        // over four rings. The exact number placed is left open, but it must stay within the
        // total.
        Assert.InRange(placed.Bombs, 0, 3);
        // Specials are indexed under their entity number plus 30000, and the index must hold as
        // many as the placement reports.
        Assert.Equal(placed.Coins, rig.Desktop.GetProducts((int)Game.Gameplay.Entities.EnumEntity.Coin + 30000).Count);
        Assert.Equal(placed.Bombs, rig.Desktop.GetProducts((int)Game.Gameplay.Entities.EnumEntity.Bomb + 30000).Count);
        // The model asks for no collectibles, so none may appear.
        Assert.Equal(0, placed.Collectibles);
    }
}
