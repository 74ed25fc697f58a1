/*
 * Plays small levels built from LevelFixtures in a LevelRig and checks what the hole, the products
 * and the session have become after a set number of frames. A test steers through rig.Stick, and
 * the play moves on only as rig.Host.RunFrames is called, so input has to be set before the frames
 * that should see it. The level waits in ReadyToStart until the first move or StartLevelTimer
 * starts its timer, then runs as Ongoing until its targets are gone or its time is up. Sixty
 * frames count as one second.
 */
using Game.Gameplay.Ground;
using Game.Gameplay.Products;
using Game.Gameplay.Holes;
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
    private static void HoldOver(LevelRig rig, Vector3 point, int frames, Action? afterFrame = null)
    {
        for (var i = 0; i < frames; i++)
        {
            var to = (point - rig.Hole.Transform.Position) with { Y = 0 };
            // Within 0.1 of the point both stick values go to zero, so neither keeps the last
            // frame's steering and the hole can rest there instead of swinging across the point.
            if (to.Length() < 0.1f) rig.Stick.Direction = rig.Stick.RawInput = Vector3.Zero;
            else
            {
                rig.Stick.Steer(to);
                rig.Stick.Direction *= MathF.Min(1, to.Length() / 0.1f);
                rig.Stick.RawInput = rig.Stick.Direction;
            }
            rig.Host.RunFrames(1);
            afterFrame?.Invoke();
        }
    }

    [Fact]
    public void A_product_that_fits_is_woken_sinks_and_is_eaten_only_below_the_swallow_depth_and_counts_as_a_target()
    {
        var at = new Vector3(4, 0, 0);
        using var rig = new LevelRig(LevelFixtures.Square(8).Place(Plum, at, new Vector3(-6, 0, 6)).Target(Plum, 1));
        var product = rig.Desktop.GetProducts(Plum)[0];
        Assert.True(product.IsFrozen);
        // The count starts at the two plums placed, not at the 1 given to Target, so one eaten
        // plum leaves one and the level goes on.
        Assert.Equal(2, rig.Session.HoleData!.GetRemainNum(Plum));

        // The frame the product is eaten in is the first one that sees it eaten.
        float? depthWhenEaten = null;
        // The ??= writes only while the value is null, so it keeps the height of the plum's top
        // from the first frame that finds it eaten, and later frames cannot overwrite it.
        HoldOver(rig, at, 240, () => depthWhenEaten ??= product.IsEaten ? product.MaxY : null);

        Assert.False(product.IsFrozen);
        Assert.True(product.IsSupported, $"eaten at {depthWhenEaten} sinking {product.IsSinking} y {product.Transform.Position}");
        Assert.Equal((Plum, true, 1), Assert.Single(rig.Eaten));
        Assert.Contains("EatTarget", rig.Sounds);
        // The top of the product has to be below the depth, not just its centre. A null height,
        // from a plum never eaten, compares as false and fails too.
        Assert.True(depthWhenEaten < ProductSinking.SwallowDepth(rig.Hole.PhysicLevelData), $"eaten at {depthWhenEaten}");
        Assert.Equal(1, rig.Session.HoleData.GetRemainNum(Plum));
        Assert.Equal(1, rig.Desktop.ProductCount);
        Assert.Equal(LevelRig.ProductTable.GetProductData(Plum)!.Score, rig.Hole.Growth.Exp);
        Assert.Equal(GameStatus.Ongoing, rig.Session.Status);
    }

    [Fact]
    public void A_product_that_does_not_fit_stays_frozen_on_the_ground()
    {
        var at = new Vector3(5, 0, 0);
        using var rig = new LevelRig(LevelFixtures.Square(8).Place(Watermelon, at));
        var product = rig.Desktop.GetProducts(Watermelon)[0];
        Assert.False(product.Fits(rig.Hole.PhysicLevelData));
        var lowest = product.MinY;
        var placed = product.Transform.Position;
        HoldOver(rig, at, 240);
        Assert.True(product.IsFrozen);
        Assert.Equal(0, rig.Session.EatenCount);
        Assert.Equal(lowest, product.MinY, 3);
        Assert.Equal(placed, product.Transform.Position);
    }

    [Fact]
    public void A_resting_product_against_a_wall_is_recycled_once_the_level_runs()
    {
        // The square's walls stand at x = -17 and +17; the plum's side comes within a few hundredths of the east one.
        using var rig = new LevelRig(LevelFixtures.Square(8).Place(Plum, new Vector3(15.95f, 0, 0)).Target(Plum, 1));
        var product = rig.Desktop.GetProducts(Plum)[0];
        product.WakeUpSelfAndNearBy();
        rig.Host.RunFrames(30);
        Assert.Equal(0, rig.Session.EatenCount); // not before the level runs
        rig.Session.StartLevelTimer();
        rig.Host.RunFrames(120);
        // Recycling counts as eating: the session's count goes to 1, and with the only target gone
        // the level moves to Completing.
        Assert.Equal(1, rig.Session.EatenCount);
        Assert.Equal(0, rig.Desktop.ProductCount);
        Assert.False(product.Shown);
        Assert.Equal(GameStatus.Completing, rig.Session.Status);
    }

    [Fact]
    public void A_level_whose_last_target_falls_in_before_the_first_move_completes_when_the_timer_starts()
    {
        using var rig = new LevelRig(LevelFixtures.Square(6).Place(Plum, Vector3.Zero).Target(Plum, 1));
        // Nobody steers here: the hole starts over the plum, which sinks in although the timer has
        // not started. The count falls to 0, but the status waits for the first move.
        rig.Host.RunFrames(240);
        Assert.Equal(0, rig.Session.HoleData!.GetRemainNum(Plum));
        Assert.Equal(GameStatus.ReadyToStart, rig.Session.Status);

        rig.Stick.Steer(new Vector3(1, 0, 0));
        rig.Host.RunFrames(2);
        Assert.Equal(GameStatus.Completing, rig.Session.Status);
    }

    [Fact]
    public void The_walls_bound_the_hole()
    {
        // A target it never reaches keeps the level running.
        using var rig = new LevelRig(LevelFixtures.Square(4).Place(Watermelon, new Vector3(-6, 0, -6)).Target(Watermelon, 1));
        rig.Stick.Steer(new Vector3(1, 0, 1));
        rig.Host.RunFrames(300);
        var p = rig.Hole.Transform.Position;
        // Bounds is flat, so its Y is the world's Z. The hole's centre stops one opening radius
        // inside the edge: a radius of 1 by an edge at 9, for instance, would rest near 8.
        var (_, max) = rig.Session.Terrain!.Bounds!.Value;
        Assert.InRange(p.X, max.X - rig.Hole.OpeningRadius - 0.1f, max.X - rig.Hole.OpeningRadius + 0.05f);
        Assert.InRange(p.Z, max.Y - rig.Hole.OpeningRadius - 0.1f, max.Y - rig.Hole.OpeningRadius + 0.05f);
        Assert.Equal(HoleMotion.Height, p.Y, 4);
    }

    [Fact]
    public void The_ring_fills_toward_each_swallow_a_new_one_picks_up_from_the_last_and_swallows_make_no_garbage_once_warm()
    {
        using var rig = new LevelRig(LevelFixtures.Square(4));
        var hole = rig.Hole;
        var ring = hole.GameObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeInactive: true).Single(r => r.Material?.Name == "HoleRing").Material!;
        float Progress() => ring.Properties.GetFloat("_Progress");
        var toLevelUp = LevelRig.HoleLevels.GetHoleLevelData(1).Score;
        // Each swallow is worth a twentieth of the first level, so four of them bring the ring to
        // 0.2 and stay well short of a level-up.
        var step = toLevelUp / 20f;

        hole.AddExp(step);
        rig.Host.RunFrames(2);
        var midway = Progress();
        Assert.InRange(midway, 0.001f, 1f / 20 - 0.001f);
        // Another swallow mid-fill: the ring goes on from where the first was going, up to both.
        hole.AddExp(step);
        // Read before another frame has run: the second AddExp itself moves the ring to the first
        // one's end, 0.05, and the next frames fill it to 0.1.
        Assert.Equal(1f / 20, Progress(), 3);
        rig.Host.RunFrames(30);
        Assert.Equal(2f / 20, Progress(), 3);

        hole.AddExp(step);
        rig.Host.RunFrames(30);
        // The swallows above have warmed the path. Only AddExp lies between the two readings, as
        // running frames could allocate for reasons of their own.
        var before = GC.GetAllocatedBytesForCurrentThread();
        hole.AddExp(step);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        rig.Host.RunFrames(30);
        Assert.Equal(4f / 20, Progress(), 3);
        Assert.Empty(rig.LevelUps);
    }

    [Fact]
    public void Levelling_up_overshoots_the_size_then_settles_and_eases_the_camera_out()
    {
        using var rig = new LevelRig(LevelFixtures.Square(4));
        var hole = rig.Hole;
        var rig2 = hole.CameraRig!;
        var before = rig2.FollowOffset;
        hole.AddExp(LevelRig.HoleLevels.GetHoleLevelData(1).Score);
        // Read after AddExp, so this is already the row of level 2, the size the opening is
        // heading for.
        var row = hole.PhysicLevelData;
        var largest = 0f;
        var eat = hole.Transform.Find("Eat")!.GameObject.GetComponent<Engine.Physics.CylinderCollider>()!;
        for (var i = 0; i < 60; i++)
        {
            rig.Host.RunFrames(1);
            // The peak lies somewhere inside the animation, so the largest radius of all sixty
            // frames is kept; a look at the end would see only the settled size.
            largest = MathF.Max(largest, hole.OpeningRadius);
            // Nothing may drop through the opening outside the eat volume.
            Assert.Equal(hole.OpeningRadius, eat.Radius, 4);
        }
        Assert.Equal(new[] { 2 }, rig.LevelUps);
        Assert.Equal(new[] { "BoosterSizeUp" }, rig.Sounds);
        Assert.Equal(row.Scale * HoleLook.Overshoot, largest, 2);
        Assert.Equal(row.Scale, hole.OpeningRadius, 3);
        Assert.Equal(HoleLook.FollowOffset(hole.InitFollowOffset, row), rig2.FollowOffset);
        Assert.NotEqual(before, rig2.FollowOffset);

        // The next size eases on from there to its own distance.
        hole.AddExp(LevelRig.HoleLevels.GetHoleLevelData(2).Score);
        var next = hole.PhysicLevelData;
        rig.Host.RunFrames(1);
        // One frame after the level-up the offset must match neither end, which rules out both a
        // jump to the new distance and a camera that has not begun to move.
        var between = rig2.FollowOffset;
        rig.Host.RunFrames(60);
        Assert.Equal(new[] { 2, 3 }, rig.LevelUps);
        Assert.NotEqual(HoleLook.FollowOffset(hole.InitFollowOffset, row), between);
        Assert.NotEqual(HoleLook.FollowOffset(hole.InitFollowOffset, next), between);
        Assert.Equal(HoleLook.FollowOffset(hole.InitFollowOffset, next), rig2.FollowOffset);
    }

    [Fact]
    public void The_countdown_starts_with_the_first_move_and_ends_the_level_when_it_runs_out()
    {
        using var rig = new LevelRig(LevelFixtures.Square(6, timeLimit: 2).Place(Plum, new Vector3(8, 0, 8)).Target(Plum, 1));
        // 180 frames are three seconds, longer than the limit of two, yet the full time is left
        // because nobody has moved.
        rig.Host.RunFrames(180);
        Assert.Equal(GameStatus.ReadyToStart, rig.Session.Status);
        Assert.Equal(2, rig.Session.RemainingTime);
        rig.Stick.Steer(new Vector3(-1, 0, 0));
        rig.Host.RunFrames(60);
        Assert.Equal(GameStatus.Ongoing, rig.Session.Status);
        // 60 + 70 = 130 frames are about 2.17 seconds, which is past the limit. The steering leads
        // away from the plum, so the level is not won first.
        rig.Host.RunFrames(70);
        Assert.Equal(GameStatus.Failing, rig.Session.Status);
    }

    [Fact]
    public void Swallowing_shows_a_plus_score_tip_over_the_hole_for_a_second_and_plays_the_plain_sound_once_for_a_shower()
    {
        // The melon is the target, which makes the plum a plain product and keeps the level from
        // completing once it is eaten.
        using var rig = new LevelRig(LevelFixtures.Square(6).Place(Plum, Vector3.Zero).Target(Watermelon, 1).Place(Watermelon, new Vector3(8, 0, 8)));
        var tips = rig.Hole.GetComponent<Game.Gameplay.Holes.ScoreTips>()!;
        var score = LevelRig.ProductTable.GetProductData(Plum)!.Score;
        for (var i = 0; i < 240 && tips.Showing.Count == 0; i++) rig.Host.RunFrames(1);
        var tip = Assert.Single(tips.Showing);
        Assert.Equal($"+{score}", tip.Text);
        Assert.Equal(HoleLook.ScoreTipFontSize(score), tip.FontSize);
        Assert.InRange(tip.Position.X, 0, 1080);
        Assert.InRange(tip.Position.Y, 0, 1920);
        rig.Host.RunFrames(70);
        Assert.Empty(tips.Showing);

        // Three plain products eaten in one frame: three tips, one sound.
        rig.Sounds.Clear();
        // No frame runs between these calls, so all three fall into one. The list was cleared just
        // before, as the first plum's sound would break the exact match below.
        for (var i = 0; i < 3; i++) rig.Hole.Eat(Plum, ProductType.Normal, Vector3.Zero);
        rig.Host.RunFrames(1);
        Assert.Equal(3, tips.Showing.Count);
        Assert.Equal(new[] { "EatNormal" }, rig.Sounds);
    }

    [Fact]
    public void Products_collide_with_the_shape_of_their_model_and_round_fruit_rolls_where_a_box_slides_to_a_stop()
    {
        const int apple = 1, cherries = 10, strawberry = 12, cereal = 42;
        using var rig = new LevelRig(LevelFixtures.Square(8)
            .Place(apple, new Vector3(-10, 0, 6)).Place(cereal, new Vector3(-10, 0, -6))
            .Place(cherries, new Vector3(8, 0, 8)).Place(strawberry, new Vector3(8, 0, -8)).Target(cherries, 1));
        Product Of(int id) => rig.Desktop.GetProducts(id)[0];
        Assert.IsType<Engine.Physics.SphereCollider>(Of(apple).Collider);
        Assert.IsType<Engine.Physics.BoxCollider>(Of(cereal).Collider);
        Assert.IsType<Engine.Physics.ConvexHullCollider>(Of(strawberry).Collider);
        // One sphere per cherry; the stalks are too slim to collide on their own.
        Assert.Equal(2, Of(cherries).GameObject.GetComponents<Engine.Physics.SphereCollider>().Count);
        Assert.Equal(2, Of(cherries).GameObject.GetComponents<Engine.Physics.Collider>().Count);

        var starts = new[] { apple, cereal }.Select(id => Of(id).Transform.Position).ToArray();
        foreach (var id in new[] { apple, cereal })
        {
            Of(id).WakeUpSelfAndNearBy();
            Of(id).Body!.Velocity = new Vector3(4, 0, 0);
        }
        rig.Host.RunFrames(90);
        var rolled = Of(apple).Transform.Position.X - starts[0].X;
        var slid = Of(cereal).Transform.Position.X - starts[1].X;
        // Both bounds have to hold: with the box at 1 the apple must pass 3, with the box at 2 it
        // must pass 4.
        Assert.True(rolled > 2 * slid && rolled > 3, $"the apple went {rolled:F2}, the box {slid:F2}");
        // The dot product is the cosine of half the turn, and a quaternion and its negative are
        // the same rotation, so both ends are shut out. 0.95 is a half angle of about 18 degrees,
        // a turn of about 36.
        Assert.True(Quaternion.Dot(Of(apple).Transform.Rotation, Quaternion.Identity) is < 0.95f and > -0.95f, "the apple turned as it rolled");
    }

    [Fact]
    public void A_kind_made_ahead_on_a_worker_has_the_look_and_hull_it_would_have_had_made_in_place()
    {
        const int strawberry = 12, apple = 1;
        using var rig = new LevelRig(LevelFixtures.Square(8).Place(strawberry, new Vector3(6, 0, 6)).Place(apple, new Vector3(-6, 0, -6)).Target(apple, 1));
        var product = rig.Desktop.GetProducts(strawberry)[0];
        var ahead = product.Look!;
        var description = product.GetComponent<Game.Gameplay.Entities.EntityModel>()!.Description;
        // A separate ProductLooks makes the look again from the same description, so that the two
        // can be compared by content.
        var inPlace = new ProductLooks().Get(strawberry, description, Vector3.One);

        Assert.Equal(inPlace.Mesh.Positions, ahead.Mesh.Positions);
        Assert.Equal(inPlace.Mesh.Indices, ahead.Mesh.Indices);
        Assert.Equal(inPlace.HullSource, ahead.HullSource);
        // HullPoints hold the hull source after Lifted, so the in-place look needs the same step
        // before the two can be compared.
        Assert.Equal(ProductLooks.Lifted(inPlace), ahead.HullPoints);
        // Worked out for the scale the product stands at, on the very points its collider shares: the first
        // appearance then finds it made.
        Assert.NotNull(ahead.PreparedHull);
        Assert.Same(ahead.HullPoints, ahead.PreparedHull!.Points);
        Assert.Equal(product.Transform.LossyScale, ahead.PreparedHull.Scale);
    }
}
