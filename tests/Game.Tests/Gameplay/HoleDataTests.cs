/*
 * Checks how HoleData turns a level's targets into remaining counts and takes them down as
 * products are eaten. Each test builds a small LevelModel through the Level helper, constructs a
 * HoleData from it and reads the counts, the list of open targets and the completion flag. The
 * last test feeds the number eaten into LevelProgress, which works from the written counts and not
 * the placed ones.
 */
using Game.Gameplay.Ground;
using Game.Gameplay.Products;
using Game.Gameplay.Holes;
using System.Numerics;
using Game.Gameplay;
using Game.Gameplay.Level;

namespace Game.Tests.Gameplay;

public sealed class HoleDataTests
{
    /// <summary>
    /// Each desktop pair becomes its own entry with that many positions and rotations, so an id
    /// given twice makes two entries for one product.
    /// </summary>
    private static LevelModel Level((int Id, int Placed)[] desktop, (int Id, int Count)[] targets)
    {
        var model = new LevelModel();
        foreach (var (id, placed) in desktop)
            model.desktopModel.desktopSingleModels.Add(new DesktopSingleModel
            {
                productId = id,
                positions = Enumerable.Repeat(Vector3.One, placed).ToList(),
                rotations = Enumerable.Repeat(Vector3.Zero, placed).ToList(),
            });
        foreach (var (id, count) in targets)
            model.levelConfigModel.targetProductModels.Add(new TargetProductModel { productId = id, count = count });
        model.levelConfigModel.startPos = new Vector3(1f, 0f, -4f);
        return model;
    }

    [Fact]
    public void Remaining_counts_start_at_the_placed_instances()
    {
        // Written 3, placed 4: all 4 must go. The second entry of product 5 is not counted.
        var data = new HoleData(1, 1, Level(new[] { (5, 4), (6, 2), (5, 3) }, new[] { (5, 3), (6, 1), (8, 0) }));
        Assert.Equal(4, data.GetRemainNum(5));
        Assert.Equal(2, data.GetRemainNum(6));
        // A target written with count 0 gets no entry at all, which reads as -1, not 0.
        Assert.Equal(-1, data.GetRemainNum(8));
        Assert.Equal(new Vector3(1f, 0f, -4f), data.startPos);
        Assert.Equal(new[] { 5, 6 }, data.GetTargetIdList());
    }

    [Fact]
    public void Eating_counts_down_until_complete()
    {
        var data = new HoleData(1, 1, Level(new[] { (5, 2), (6, 1), (7, 9) }, new[] { (5, 2), (6, 1) }));
        Assert.False(data.Eat(7));
        Assert.True(data.Eat(6));
        // The only product 6 is gone, so eating another is refused and the count stays at 0.
        Assert.False(data.Eat(6));
        Assert.Equal(0, data.GetRemainNum(6));
        Assert.Equal(new[] { 5 }, data.GetTargetIdList());
        Assert.True(data.Eat(5));
        Assert.False(data.IsComplete);
        Assert.True(data.Eat(5));
        Assert.True(data.IsComplete);
        Assert.Empty(data.GetTargetIdList());
    }

    [Fact]
    public void Level_without_targets_is_complete_from_the_start()
    {
        Assert.True(new HoleData(1, 1, Level(new[] { (5, 2) }, new[] { (5, 0) })).IsComplete);
        // A target nothing places counts as done rather than failing the constructor.
        var unplaced = new HoleData(1, 1, Level(new[] { (5, 2) }, new[] { (9, 2) }));
        // Unlike a target written as 0, this one is still known, so it reads 0 and not -1.
        Assert.Equal(0, unplaced.GetRemainNum(9));
    }

    [Fact]
    public void Goal_progress_uses_the_written_counts()
    {
        var model = Level(new[] { (5, 4), (6, 3) }, new[] { (5, 5), (6, 3), (7, 0) });
        var data = new HoleData(1, 1, model);
        // Eats the first open target until none is left: 4 of product 5 and 3 of product 6. A
        // refused Eat also ends the loop, so it cannot run for ever.
        var swallowed = 0;
        while (data.GetTargetIdList() is { Count: > 0 } ids && data.Eat(ids[0])) swallowed++;

        Assert.Equal(7, swallowed);
        // The written total is 5 + 3 + 0 = 8, and 7 of 8 is 87.5 percent, shown as 87 because the
        // fraction is dropped.
        Assert.Equal(87f, LevelProgress.Percent(swallowed, LevelProgress.WrittenTargetTotal(model)));
        Assert.Equal(0f, LevelProgress.Percent(3, 0));
    }
}
