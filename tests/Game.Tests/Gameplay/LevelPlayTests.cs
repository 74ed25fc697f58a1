using System.Numerics;
using Engine.Scene;
using Game.Gameplay;
using Game.Gameplay.Input;
using Game.Gameplay.Level;
using Game.Tests.Gameplay.Support;
using Xunit;

namespace Game.Tests.Gameplay;

/// <summary>Play on small levels made in code: waking, sinking, eating, targets, walls and growth.</summary>
public sealed class LevelPlayTests
{
    private const int Plum = 6;        // fits a hole of size 1 and falls in
    private const int Watermelon = 14; // far wider than a hole of size 1

    /// <summary>Keeps the hole over a point for a while.</summary>
    private static void HoldOver(LevelRig rig, Vector3 point, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            var to = (point - rig.Hole.Transform.Position) with { Y = 0 };
            if (to.Length() < 0.1f) rig.Stick.Direction = rig.Stick.RawInput = Vector3.Zero;
            else
            {
                rig.Stick.Steer(to);
                rig.Stick.Direction *= MathF.Min(1, to.Length() / 0.1f);
                rig.Stick.RawInput = rig.Stick.Direction;
            }
            rig.Host.RunFrames(1);
        }
    }

    [Fact]
    public void A_product_that_fits_is_woken_sinks_and_is_eaten_only_below_the_swallow_depth_and_counts_as_a_target()
    {
        var at = new Vector3(4, 0, 0);
        using var rig = new LevelRig(LevelFixtures.Tables, LevelFixtures.Square(8).Place(Plum, at, new Vector3(-6, 0, 6)).Target(Plum, 1));
        var product = rig.Desktop.GetProducts(Plum)[0];
        Assert.True(product.IsFrozen);
        Assert.Equal(2, rig.Session.HoleData!.GetRemainNum(Plum));

        var depthWhenEaten = new List<float>();
        rig.Session.ProductEaten += e => depthWhenEaten.Add(product.MaxY);
        HoldOver(rig, at, 240);

        Assert.False(product.IsFrozen);
        Assert.True(product.IsSupported, $"eaten {depthWhenEaten.Count} at {string.Join(",", depthWhenEaten)} sinking {product.IsSinking} y {product.Transform.Position}");
        var depth = Assert.Single(depthWhenEaten);
        Assert.True(depth < ProductSinking.SwallowDepth(rig.Hole.PhysicLevelData), $"eaten at {depth}");
        Assert.Equal(1, rig.Session.HoleData.GetRemainNum(Plum));
        Assert.Equal(1, rig.Desktop.ProductCount);
        Assert.Equal(LevelFixtures.Tables.GetProduct(Plum)!.Score, rig.Hole.Growth.Exp);
        Assert.Equal(GameStatus.Ongoing, rig.Session.Status);
    }

    [Fact]
    public void A_product_that_does_not_fit_stays_frozen_on_the_ground()
    {
        var at = new Vector3(5, 0, 0);
        using var rig = new LevelRig(LevelFixtures.Tables, LevelFixtures.Square(8).Place(Watermelon, at));
        var product = rig.Desktop.GetProducts(Watermelon)[0];
        Assert.False(product.Fits(rig.Hole.PhysicLevelData));
        var lowest = product.MinY;
        HoldOver(rig, at, 240);
        Assert.True(product.IsFrozen);
        Assert.Equal(0, rig.Session.EatenCount);
        Assert.Equal(lowest, product.MinY, 3);
        Assert.Equal(at, product.Transform.Position);
    }

    [Fact]
    public void A_resting_product_against_a_wall_is_recycled_once_the_level_runs()
    {
        // The square's walls stand at x = -17 and +17; the plum's side comes within a few hundredths of the east one.
        using var rig = new LevelRig(LevelFixtures.Tables, LevelFixtures.Square(8).Place(Plum, new Vector3(15.95f, 0, 0)).Target(Plum, 1));
        var product = rig.Desktop.GetProducts(Plum)[0];
        product.WakeUpSelfAndNearBy();
        rig.Host.RunFrames(30);
        Assert.Equal(0, rig.Session.EatenCount); // not before the level runs
        rig.Session.StartLevelTimer();
        rig.Host.RunFrames(120);
        Assert.Equal(1, rig.Session.EatenCount);
        Assert.Equal(0, rig.Desktop.ProductCount);
        Assert.False(product.IsAlive());
        Assert.Equal(GameStatus.Completed, rig.Session.Status);
    }

    [Fact]
    public void The_walls_bound_the_hole()
    {
        using var rig = new LevelRig(LevelFixtures.Tables, LevelFixtures.Square(4));
        rig.Stick.Steer(new Vector3(1, 0, 1));
        rig.Host.RunFrames(300);
        var p = rig.Hole.Transform.Position;
        var (_, max) = rig.Session.Terrain!.Bounds!.Value;
        Assert.InRange(p.X, max.X - rig.Hole.OpeningRadius - 0.1f, max.X - rig.Hole.OpeningRadius + 0.05f);
        Assert.InRange(p.Z, max.Y - rig.Hole.OpeningRadius - 0.1f, max.Y - rig.Hole.OpeningRadius + 0.05f);
        Assert.Equal(HoleMotion.Height, p.Y, 4);
    }

    [Fact]
    public void Levelling_up_overshoots_the_size_then_settles_and_eases_the_camera_out()
    {
        using var rig = new LevelRig(LevelFixtures.Tables, LevelFixtures.Square(4));
        var hole = rig.Hole;
        var rig2 = hole.CameraRig!;
        var before = rig2.FollowOffset;
        var levels = new List<int>();
        hole.LevelUp += levels.Add;
        hole.AddExp(LevelFixtures.Tables.HoleLevels.GetHoleLevelData(1).Score);
        Assert.Equal(new[] { 2 }, levels);
        var row = hole.PhysicLevelData;
        var largest = 0f;
        for (var i = 0; i < 60; i++)
        {
            rig.Host.RunFrames(1);
            largest = MathF.Max(largest, hole.OpeningRadius);
        }
        Assert.Equal(row.Scale * HoleLook.Overshoot, largest, 2);
        Assert.Equal(row.Scale, hole.OpeningRadius, 3);
        Assert.Equal(HoleLook.FollowOffset(hole.InitFollowOffset, row), rig2.FollowOffset);
        Assert.NotEqual(before, rig2.FollowOffset);
    }

    [Fact]
    public void The_countdown_starts_with_the_first_move_and_ends_the_level_when_it_runs_out()
    {
        using var rig = new LevelRig(LevelFixtures.Tables, LevelFixtures.Square(6, timeLimit: 2).Place(Plum, new Vector3(8, 0, 8)).Target(Plum, 1));
        rig.Host.RunFrames(180);
        Assert.Equal(GameStatus.ReadyToStart, rig.Session.Status);
        Assert.Equal(2f, rig.Session.RemainingTime);
        rig.Stick.Steer(new Vector3(-1, 0, 0));
        rig.Host.RunFrames(60);
        Assert.Equal(GameStatus.Ongoing, rig.Session.Status);
        rig.Host.RunFrames(70);
        Assert.Equal(GameStatus.Failed, rig.Session.Status);
    }
}
