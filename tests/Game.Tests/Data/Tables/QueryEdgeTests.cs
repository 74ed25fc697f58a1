/*
 * Writes small tables as comma text into a DataScene, loads one data manager from them and asks it
 * for values at, below and beyond the table's ends. A table has to be written before the manager
 * loads, so the tests begin with WriteTable and go on through StartAndLoad. Where the load itself
 * is under test, Start hands back the manager unloaded and the test calls Load itself. Island
 * queries also depend on the player level held by the scene, which the tests set after loading.
 */
using Data;

namespace Game.Tests.Data.Tables;

/// <summary>Every query on the edges of its table: each answer is a row of the table, or the documented null.</summary>
public sealed class QueryEdgeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so a case starts with its own scene and sees no
    /// tables from another.
    /// </summary>
    private readonly DataScene m_S = new();

    public void Dispose() => m_S.Dispose();

    // Ten chests, 8 to 10 looping; the star count names the row.
    private const string Chests =
        "1,101,1;1,false\n2,102,1;2,false\n3,103,1;3,false\n4,104,1;4,false\n5,105,1;5,false\n" +
        "6,106,1;6,false\n7,107,1;7,false\n8,108,1;8,true\n9,109,1;9,true\n10,110,1;10,true\n";

    /// <summary>
    /// Past row 10 the reward row is 8 + (chest - 11) % 3: chest 12 gives 8 + 1 = 9, chest 14 gives
    /// 8 + 0 = 8. The star count does not cycle along; it stays at row 8's 108. Chests below 1
    /// answer row 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 101)]
    [InlineData(10, 10, 110)]
    [InlineData(11, 8, 108)]
    [InlineData(12, 9, 108)]
    [InlineData(14, 8, 108)]
    [InlineData(0, 1, 101)]
    [InlineData(-5, 1, 101)]
    [InlineData(int.MaxValue, 10, 108)]
    public void Star_chests_past_the_table_cycle_through_the_loop(int chest, int rewardRow, int stars)
    {
        m_S.WriteTable("StarChest", Chests);
        var data = m_S.StartAndLoad(new DataStarChest());
        Assert.Equal((8, 3), (data.LoopId, data.LoopCount));
        // The second number of each reward equals its row id, so Y tells which row paid.
        Assert.Equal(rewardRow, Assert.Single(data.GetStarChestReward(chest)).Y);
        Assert.Equal(stars, data.GetChestRequiredStarCount(chest));
    }

    /// <summary>
    /// With no looping row, chest 9 stays on the last row, 2. With both rows looping, chest 7 gives
    /// 1 + (7 - 3) % 2 = row 1.
    /// </summary>
    [Theory]
    [InlineData("1,5,1;1,false\n2,6,1;2,false\n", 9, 2, 6)]
    [InlineData("1,5,1;1,true\n2,6,1;2,true\n", 7, 1, 5)]
    public void A_chain_without_a_fixed_part_or_without_a_loop_stays_inside_the_table(string rows, int chest, int rewardRow, int stars)
    {
        m_S.WriteTable("StarChest", rows);
        var data = m_S.StartAndLoad(new DataStarChest());
        Assert.Equal(rewardRow, Assert.Single(data.GetStarChestReward(chest)).Y);
        Assert.Equal(stars, data.GetChestRequiredStarCount(chest));
    }

    // Rows: id, stars (10 x id), reward (1;id), loops.
    [Theory]
    [InlineData("f t f t t", 2, 3, new[] { 2, 3, 4, 2 }, 40)]
    [InlineData("f t t f f", 2, 2, new[] { 2, 3, 2, 3 }, 50)]
    [InlineData("t f f f f", 1, 1, new[] { 1, 1, 1, 1 }, 50)]
    public void Looping_rows_anywhere_in_the_chain_load_and_cycle_from_the_first_of_them(string loops, int loopId, int loopCount, int[] rewardRows, int stars)
    {
        // The loop is a run of LoopCount consecutive rows from the first flagged one. In "f t f t
        // t" three rows are flagged and the first is 2, so rows 2, 3 and 4 repeat: unflagged row 3
        // pays and flagged row 5 does not. The expected stars come from elsewhere: row 4 starts
        // the flagged run at the table's end, hence 40, and where the last row is not flagged its
        // own 50 holds.
        var flags = loops.Split(' ');
        m_S.WriteTable("StarChest", string.Concat(flags.Select((f, i) => $"{i + 1},{10 * (i + 1)},1;{i + 1},{(f == "t" ? "true" : "false")}\n")));
        var data = m_S.StartAndLoad(new DataStarChest());
        Assert.Equal((loopId, loopCount), (data.LoopId, data.LoopCount));
        // The first chest past five rows is 6, so this asks for chests 6 to 9.
        Assert.Equal(rewardRows, Enumerable.Range(flags.Length + 1, 4).Select(chest => Assert.Single(data.GetStarChestReward(chest)).Y));
        Assert.Equal(stars, data.GetChestRequiredStarCount(flags.Length + 1));
    }

    [Fact]
    public void A_chain_that_is_not_numbered_1_to_n_fails_its_load()
    {
        m_S.WriteTable("StarChest", "2,5,1;1,false\n");
        var data = m_S.Start(new DataStarChest())[0];
        // Load is passed as a delegate so that its exception reaches the assertion, and the
        // message has to name the table.
        Assert.Contains("StarChest", Assert.Throws<InvalidOperationException>(data.Load).Message);
    }

    /// <summary>
    /// Levels below 1 have no row and answer null, unlike chests, while levels past 3 hold row 3.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(-1, null)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(int.MaxValue, 3)]
    public void Hole_levels_past_the_table_keep_the_last_row(int level, int? row)
    {
        m_S.WriteTable("Hole", "1,1,10,1,6,0.5\n2,1.2,20,1.1,6.5,0.5\n3,1.4,30,1.2,7,0.5\n");
        var data = m_S.StartAndLoad(new DataHole());
        Assert.Equal(row, data.GetHoleLevelData(level)?.Id);
    }

    /// <summary>
    /// An island counts as reached once the level is at least its third column. Level 7 passes 5
    /// but not 10, giving island 2; level 0 passes none and still gets island 1.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 2)]
    [InlineData(1000, 3)]
    public void The_current_island_is_the_last_one_reached(int playerLevel, int island)
    {
        m_S.WriteTable("Island", "1,Island_1,1\n2,Island_2,5\n3,Island_3,10\n");
        var data = m_S.StartAndLoad(new DataIsland());
        // Set after the load, so the island must be worked out from the level at the time of the
        // query.
        m_S.Level = playerLevel;
        Assert.Equal(island, data.GetCurrentIsland()!.Id);
        Assert.Null(data.GetIsland(4));
    }

    [Fact]
    public void The_current_island_follows_rows_added_and_removed_after_it_was_first_found()
    {
        m_S.WriteTable("Island", "1,Island_1,1\n2,Island_2,5\n");
        var data = m_S.StartAndLoad(new DataIsland());
        m_S.Level = 12;
        // This first query matters: an answer remembered here would be out of date after the
        // changes below.
        Assert.Equal(2, data.GetCurrentIsland()!.Id);

        var table = m_S.Tables.GetDataTable<DRIsland>()!;
        Assert.True(table.AddDataRow("3,Island_3,10", null));
        Assert.Equal(3, data.GetCurrentIsland()!.Id);
        // Level 12 still reaches islands 2 and 3, so both must go before island 1 can be the
        // answer.
        Assert.True(table.RemoveDataRow(3));
        Assert.True(table.RemoveDataRow(2));
        Assert.Equal(1, data.GetCurrentIsland()!.Id);
        table.RemoveAllDataRows();
        Assert.Null(data.GetCurrentIsland());
    }

    [Fact]
    public void Islands_without_a_table_answer_nothing()
    {
        var data = m_S.Start(new DataIsland())[0];
        // No Island table was written, and Load must still return without throwing.
        data.Load();
        Assert.Null(data.GetCurrentIsland());
        Assert.Empty(data.GetAllIslands());
    }

    [Fact]
    public void The_wheel_reads_its_first_row_and_products_their_scaled_size()
    {
        // The second row holds different numbers, so reading any row but the first would show in
        // the assertions.
        m_S.WriteTable("RaffleConfig", "1,6,3,24,1;50;30|2;1\n2,99,9,9,\n");
        m_S.WriteTable("Product", "1,2,0.5;1;x,1,false,1,1,1,101,false\n");
        var raffle = m_S.StartAndLoad(new DataRaffle());
        var product = m_S.StartAndLoad(new DataProduct());
        Assert.Equal((6, 3, 24), (raffle.GetUnlockLevel(), raffle.GetSpinCount(), raffle.GetDurationHours()));
        Assert.Equal(2, raffle.GetRaffleReward().Count);
        // Two calls give two separate lists, so adding to or clearing one leaves the other as it
        // was.
        Assert.NotSame(raffle.GetRaffleReward(), raffle.GetRaffleReward());
        // The size cell 0.5;1;x reads as (0.5, 1, 0) and is multiplied by the scale 2, giving (1,
        // 2, 0).
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), product.GetProductSize(1));
        Assert.Null(product.GetProductData(2));
        // A missing product is null when its data is asked for but an exception when its size is.
        Assert.Throws<ArgumentOutOfRangeException>(() => product.GetProductSize(2));
    }

    [Fact]
    public void An_empty_wheel_table_fails_its_load_naming_it()
    {
        var path = Path.Combine(m_S.Folder, AssetUtility.DataTablePath("RaffleConfig", 0));
        // WriteAllBytes does not create folders, so the table's folder has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, []);
        var raffle = m_S.Start(new DataRaffle())[0];
        Assert.Contains("RaffleConfig", Assert.Throws<InvalidOperationException>(raffle.Load).Message);
    }
}
