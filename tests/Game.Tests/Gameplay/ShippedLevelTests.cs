/*
 * Runs the shipped level content through a LevelRig, which loads a level into a session with
 * terrain, desktop, hole and stick. The first tests compare the lists with each other and every
 * loaded level with its own model. The last one steers the hole over a whole level and checks that
 * products wake, are eaten, count towards the targets and make the hole grow. ShippedLevels holds
 * the level list the tests share.
 */
using System.Numerics;
using Game.Gameplay.Input;
using Game.Gameplay.Level;
using Game.Tests.Gameplay.Support;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Gameplay;

/// <summary>The shipped level lists and files of group 0.</summary>
public static class ShippedLevels
{
    /// <summary>
    /// Read on first use and then kept, so a list that cannot be loaded fails the test that asks
    /// for it.
    /// </summary>
    public static readonly Lazy<IReadOnlyList<LevelBaseConfigModel>> List = new(() => LevelRig.ContentList(LevelLists.GroupListName(0))!);
}

public sealed class ShippedLevelTests(ITestOutputHelper output)
{
    [Fact]
    public void Group_zero_has_twenty_levels_or_more_and_a_cycle_list_of_them()
    {
        Assert.True(ShippedLevels.List.Value.Count >= 20);
        var cycle = LevelRig.ContentList(LevelLists.CycleListName);
        Assert.NotNull(cycle);
        Assert.NotEmpty(cycle);
        // Cycle rows are matched to the group's list by name, so each cycled level is one the
        // loading test below also covers.
        Assert.All(cycle, row => Assert.Contains(ShippedLevels.List.Value, r => r.Name == row.Name));
    }

    [Fact]
    public void Every_shipped_level_and_the_first_cycled_ones_load_with_their_products_and_targets()
    {
        var count = ShippedLevels.List.Value.Count;
        var sizes = new List<int>();
        // Levels are numbered from 1. The two numbers past the end of the list have no row of
        // their own and are served by the cycle list.
        for (var level = 1; level <= count + 2; level++)
        {
            // Disposed at the end of each turn, so only one level is loaded at a time.
            using var rig = new LevelRig(level);
            var model = rig.Session.Model!;
            var placed = model.desktopModel.desktopSingleModels.Sum(s => s.positions.Count);
            Assert.Equal(placed, rig.Desktop.ProductCount);
            Assert.Equal(model.terrainModel.tiles.Count, rig.Session.Terrain!.Tiles.Count);
            Assert.NotEmpty(rig.Session.HoleData!.GetTargetIdList());
            // A target's remaining count starts as the number of products of that id on the
            // desktop, so a target is met only when all of them are eaten.
            foreach (var (id, remaining) in rig.Session.HoleData.DicTargetCount)
                Assert.Equal(rig.Desktop.GetProducts(id).Count, remaining);
            Assert.Equal(model.levelConfigModel.startPos with { Y = 0.01f }, rig.Hole.Transform.Position);
            sizes.Add(placed);
        }
        output.WriteLine("products per level: " + string.Join(" ", sizes));
        Assert.True(sizes.Take(3).All(n => n < 40), "the first levels are small");
        Assert.True(sizes.Max() >= 300, "the busiest level has a few hundred products");
    }

    [Fact]
    public void A_sweep_over_a_shipped_level_wakes_swallows_counts_targets_and_grows_the_hole()
    {
        // The sweep is slower than a player, so the countdown is taken out of it.
        var model = LevelRig.Load(6);
        // Must be set before the rig is built from the model.
        model.levelConfigModel.timeLimit = 3600;
        using var rig = new LevelRig(model);
        // Bounds are two-dimensional: their Y is the world's z.
        var (min, max) = rig.Session.Terrain!.Bounds!.Value;
        var eaten = rig.Eaten;
        var woken = new HashSet<Game.Gameplay.Products.Product>();
        var startRemaining = rig.Session.HoleData!.DicTargetCount.Values.Sum();

        // Rows 2 apart, swept at a walking pace, west to east and back; a few passes at most, as physics varies.
        var row = 0;
        // Stops early once there is enough to check, or when the level is completing, after which
        // there is nothing left to sweep.
        bool Done() => rig.Session.Status == Game.Gameplay.GameStatus.Completing
                       || (rig.Hole.Level >= 2 && eaten.Count >= 8 && eaten.Any(e => e.Target));
        for (var pass = 0; pass < 3 && !Done(); pass++)
        for (var z = min.Y + 2; z < max.Y - 1 && !Done(); z += 2f, row++)
        {
            // Even rows head for the east edge and odd rows for the west. Every second pass
            // mirrors z, so with bounds 0 to 20 the row at 2 is swept at 18.
            var target = new Vector3(row % 2 == 0 ? max.X - 1 : min.X + 1, 0, pass % 2 == 0 ? z : max.Y + min.Y - z);
            // A cap on frames per row, so a hole that cannot reach its mark moves on to the next
            // row instead of hanging the test.
            for (var f = 0; f < 60 * 60; f++)
            {
                var to = (target - rig.Hole.Transform.Position) with { Y = 0 };
                if (to.Length() < 0.3f) break;
                rig.Stick.Steer(to);
                // The stick is cut to 0.3 of its throw after Steer on every frame, and RawInput is
                // kept equal to it.
                rig.Stick.Direction *= 0.3f;
                rig.Stick.RawInput = rig.Stick.Direction;
                rig.Host.RunFrames(1);
                // Collected on every frame, because a product may be eaten or come to rest again
                // before the sweep ends.
                foreach (var p in rig.Products) if (!p.IsFrozen) woken.Add(p);
            }
        }
        output.WriteLine($"rows {row}, woken {woken.Count}, eaten {eaten.Count}, hole size {rig.Hole.Level}");
        Assert.True(woken.Count > 10, $"{woken.Count} woken");
        Assert.True(eaten.Count >= 8, $"{eaten.Count} eaten");
        Assert.True(rig.Hole.Level >= 2);
        var targetsEaten = eaten.Count(e => e.Target);
        Assert.True(targetsEaten > 0);
        // Each target eaten lowers the remaining total by exactly one; products that are no target
        // leave it alone and report -1 as their remaining count.
        Assert.Equal(startRemaining - targetsEaten, rig.Session.HoleData.DicTargetCount.Values.Sum());
        Assert.All(eaten.Where(e => !e.Target), e => Assert.Equal(-1, e.Remaining));
    }
}
