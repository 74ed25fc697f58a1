/*
 * Pins the product rules as tables of plain input and expected output: fitting a hole, waking,
 * sinking, mass, forces, eating effects, wall recycling, and how spawned boosters fly and land.
 * Each test calls static rule functions with numbers it makes up itself, so no scene or physics
 * runs and no state passes from one test to another. Many rows sit exactly on a limit, which fixes
 * whether the comparison is strict. A changed constant or a swapped < and <= should therefore fail
 * here first.
 */
using Game.Gameplay.Ground;
using Game.Gameplay.Products;
using Game.Gameplay.Holes;
using System.Numerics;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

public sealed class ProductRulesTests
{
    /// <summary>
    /// At most one axis may be over the limit, since a long product can tip in end first. An axis
    /// exactly on the limit counts as fitting.
    /// </summary>
    [Theory]
    // Hole scale 1: limit 2.4. Sizes are 2 x extents x scale.
    [InlineData(1f, 1f, 1f, 1f, 1f, true)]        // 2, 2, 2
    [InlineData(1.2f, 1.2f, 1.2f, 1f, 1f, true)]  // 2.4 each: not above the limit
    [InlineData(3f, 0.5f, 0.5f, 1f, 1f, true)]    // one long axis tips in
    [InlineData(1.6f, 1.6f, 0.5f, 1f, 1f, false)] // two axes over (3.2): too wide
    [InlineData(1.6f, 1.6f, 0.5f, 1f, 1.5f, true)] // a bigger hole (limit 3.6) takes it
    [InlineData(1f, 1f, 1f, 2f, 1f, false)]       // doubled by its scale: 4, 4, 4
    public void Fit_test(float ex, float ey, float ez, float scale, float holeScale, bool fits)
        => Assert.Equal(fits, ProductFit.Fits(new Vector3(ex, ey, ez), new Vector3(scale), holeScale));

    /// <summary>
    /// Sizes are 3, 3 and 0.4 against a limit of 2.4, so two axes are over. Taking the small z
    /// scale for the whole product would give 0.4 all round and wrongly let it fit.
    /// </summary>
    [Fact]
    public void Fit_uses_each_axis_of_the_local_scale()
        => Assert.False(ProductFit.Fits(new Vector3(1f), new Vector3(1.5f, 1.5f, 0.2f), 1f));

    /// <summary>
    /// A product that fits is woken at any of these heights. One that does not fit is woken only
    /// when its lowest point is off the ground: 0.1 still counts as lying on it, 0.2 does not.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, true)]
    [InlineData(false, 0.05f, false)]
    [InlineData(false, 0.1f, false)]
    [InlineData(false, 0.2f, true)]  // lies on another product: woken even when too big
    public void Wake_rule(bool fits, float lowestY, bool wakes) => Assert.Equal(wakes, ProductFit.ShouldWake(fits, lowestY));

    /// <summary>
    /// Depth is -2 x scale / cameraScale: a hole of scale 2 seen at camera scale 1.6 gives -2 x 2 /
    /// 1.6 = -2.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, -2f)]
    [InlineData(2f, 1f, -4f)]
    [InlineData(2f, 1.6f, -2.5f)]
    [InlineData(3.5f, 2.5f, -2.8f)]
    public void Swallow_depth_by_hole_level(float scale, float cameraScale, float depth)
    {
        var row = new HoleLevelRow(1, scale, 10, cameraScale, 3f, 1f);
        Assert.Equal(depth, ProductSinking.SwallowDepth(row), 4);
        // Eating needs a height strictly below the depth, so a product exactly at it is not eaten
        // yet.
        Assert.True(ProductSinking.DeepEnoughToEat(depth - 0.01f, row));
        Assert.False(ProductSinking.DeepEnoughToEat(depth, row));
    }

    [Fact]
    public void Sinking_thresholds()
    {
        // Every threshold is strict. Sinking starts below 0, wholly inside is below -0.1, and
        // rising out is above 0, so a body resting at exactly 0 does not start to sink.
        Assert.True(ProductSinking.StartsSinking(-0.001f));
        Assert.False(ProductSinking.StartsSinking(0f));
        Assert.True(ProductSinking.WhollyInside(-0.11f));
        Assert.False(ProductSinking.WhollyInside(-0.1f));
        Assert.True(ProductSinking.RoseOut(0.001f));
    }

    /// <summary>
    /// Heavy products weigh 10 and others 1, and being light divides either by four. A bomb is
    /// heavy even when it unlocks nothing, and a normal product becomes heavy by being able to
    /// unlock others.
    /// </summary>
    [Theory]
    [InlineData(true, ProductType.Normal, false, 10f)]
    [InlineData(true, ProductType.Normal, true, 2.5f)]
    [InlineData(false, ProductType.Bomb, false, 10f)]
    [InlineData(false, ProductType.Bomb, true, 2.5f)]
    [InlineData(false, ProductType.Normal, false, 1f)]
    [InlineData(false, ProductType.Coin, true, 0.25f)]
    public void Masses(bool canUnlockOthers, ProductType type, bool light, float mass)
        => Assert.Equal(mass, ProductMass.Of(ProductMass.IsHeavy(canUnlockOthers, type), light));

    [Theory]
    // Distance from the hole, hole scale and speed -> target speed: Speed x sqrt(clamp(d - 1.2 x Scale, 1, 8)).
    [InlineData(5f, 1f, 4f, 7.7974f)]   // 4 x sqrt(3.8)
    [InlineData(20f, 1f, 4f, 11.3137f)] // clamped at 8
    [InlineData(1.5f, 1f, 4f, 4f)]      // clamped at 1
    [InlineData(5f, 2f, 3f, 4.8374f)]   // 3 x sqrt(5 - 2.4)
    [InlineData(0f, 1f, 4f, 0f)]        // at the centre: no direction
    public void Magnet_target_speed(float distance, float holeScale, float speed, float expected)
    {
        // The hole is off the origin so that a pull computed from the product's position alone
        // would fail. The offset has length 1 before scaling, so distance is exactly the gap
        // between the two, and 0 puts the product on the centre.
        var hole = new Vector3(2f, 0f, 3f);
        var product = hole + Vector3.Normalize(new Vector3(3f, 0f, -4f)) * distance;
        var v = ProductForces.MagnetTargetVelocity(hole, product, new HoleLevelRow(1, holeScale, 1, 1f, speed, 1f), new ProductForceSettings());
        Assert.Equal(expected, v.Length(), 3);
        // Length alone would also accept a push outwards; the dot product with the direction to
        // the hole rules that out.
        if (distance > 0f) Assert.True(Vector3.Dot(v, hole - product) > 0f, "the pull points at the hole");
    }

    [Fact]
    public void Magnet_values_can_be_tuned_while_playing()
    {
        // MagnetArg1 acts as the exponent and MagnetArg2 as a factor. With 1 and 2 the square root
        // drops out: 2 x (5 - 1.2) x 4 = 30.4.
        var settings = new ProductForceSettings { MagnetArg1 = 1f, MagnetArg2 = 2f };
        var v = ProductForces.MagnetTargetVelocity(Vector3.Zero, new Vector3(5f, 0f, 0f), new HoleLevelRow(1, 1f, 1, 1f, 4f, 1f), settings);
        Assert.Equal(2f * 3.8f * 4f, v.Length(), 3);
    }

    [Fact]
    public void Magnet_pulls_a_resting_body_and_damps_only_a_fast_one()
    {
        var hole = Vector3.Zero;
        var product = new Vector3(5f, 0f, 0f);
        var target = new Vector3(-4f, 0f, 0f);

        // Pull is mass x target velocity x 10 for a body at rest: 2 x -4 x 10 = -80 along x.
        var resting = ProductForces.Magnet(hole, product, Vector3.Zero, mass: 2f, target);
        Assert.Equal(new Vector3(-80f, 0f, 0f), resting.Pull);
        Assert.Equal(Vector3.Zero, resting.Damping);

        // Already moving in faster than the target, and drifting sideways: damping only.
        var fast = ProductForces.Magnet(hole, product, new Vector3(-6f, 0f, 1.5f), mass: 2f, target);
        // Inward speed 6 is above the target 4, so there is no pull. Damping acts only on the
        // sideways 1.5: 2 x -1.5 x 10 = -30 on z, and nothing on x, so the approach itself is not
        // braked.
        Assert.Equal(Vector3.Zero, fast.Pull);
        Assert.Equal(0f, fast.Damping.X, 4);
        Assert.Equal(-30f, fast.Damping.Z, 4);

        // Moving away fast also counts as "fast enough" along the line.
        Assert.Equal(Vector3.Zero, ProductForces.Magnet(hole, product, new Vector3(6f, 0f, 0f), 1f, target).Pull);
    }

    /// <summary>
    /// Normalising a zero horizontal offset would divide by zero and give NaN, which would then
    /// spread into the body's velocity. Both pull and damping must come out zero here, though the
    /// body is moving.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 3f, 0f)] // straight above the centre: no horizontal direction
    public void Magnet_gives_no_force_without_a_horizontal_direction(float x, float y, float z)
    {
        var pull = ProductForces.Magnet(Vector3.Zero, new Vector3(x, y, z), new Vector3(1f, 2f, 3f), 1f, new Vector3(0f, -4f, 0f));
        Assert.Equal(default, pull);
        Assert.False(float.IsNaN(pull.Damping.X));
    }

    /// <summary>
    /// The divisor is the number of convex parts if there are any, even with a mesh collider, else
    /// the number of plain colliders. It is 1 when there is nothing to count, so dividing by it
    /// cannot be a division by zero.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, 1)]
    [InlineData(false, 4, 0, 4)]
    [InlineData(false, 0, 3, 3)]
    [InlineData(false, 0, 0, 1)]
    [InlineData(true, 2, 0, 2)]
    public void Force_divisor(bool meshCollider, int convexParts, int plainColliders, int divisor)
        => Assert.Equal(divisor, ProductForces.ForceDivisor(meshCollider, convexParts, plainColliders));

    [Theory]
    [InlineData(1f, 1f, -9.81f)]
    [InlineData(1f, 2f, -19.62f)]
    [InlineData(1f, 0.5f, -4.905f)]
    [InlineData(2f, 1f, -19.62f)]
    public void Extra_gravity_while_sinking(float extraGravity, float gravityFactor, float expectedY)
    {
        // Extra gravity is gravity x ExtraGravity x gravityFactor, so a factor of 0.5 gives
        // -4.905. Support is twice gravity and the in-hole push four times, both pointing down and
        // both independent of the row's settings.
        var g = new Vector3(0f, -9.81f, 0f);
        var a = ProductForces.ExtraGravity(g, gravityFactor, new ProductForceSettings { ExtraGravity = extraGravity });
        Assert.Equal(expectedY, a.Y, 4);
        Assert.Equal(-19.62f, ProductForces.Support(g).Y, 4);
        Assert.Equal(-39.24f, ProductForces.InHolePush(g).Y, 4);
    }

    /// <summary>
    /// Exp equals the score for normal and bonus products, while a collection gives 1 even with a
    /// score of 0. A bonus pays its score in coins as well, and a coin pays exactly 1. Being a
    /// target changes the sound of a normal product, not its exp.
    /// </summary>
    [Theory]
    [InlineData(ProductType.Normal, true, 5, ToolPackage.Sound.EnumSound.EatTarget, 5, 0)]
    [InlineData(ProductType.Normal, false, 5, ToolPackage.Sound.EnumSound.EatNormal, 5, 0)]
    [InlineData(ProductType.Bonus, true, 7, ToolPackage.Sound.EnumSound.EatTarget, 7, 7)]
    [InlineData(ProductType.Coin, false, 0, ToolPackage.Sound.EnumSound.EatCoin, 0, 1)]
    [InlineData(ProductType.Bomb, false, 0, ToolPackage.Sound.EnumSound.EatBomb, 0, 0)]
    [InlineData(ProductType.Collection, false, 0, ToolPackage.Sound.EnumSound.EatCollect, 1, 0)]
    [InlineData(ProductType.ProgressBarCollection, false, 0, ToolPackage.Sound.EnumSound.EatDuck, 0, 0)]
    [InlineData(ProductType.Lightning, false, 0, ToolPackage.Sound.EnumSound.None, 0, 0)]
    public void Eat_effect_by_type(ProductType type, bool isTarget, int score, ToolPackage.Sound.EnumSound sound, int exp, int coins)
    {
        var effect = EatEffect.For(type, isTarget, score);
        Assert.Equal((sound, exp, coins), (effect.Sound, effect.Exp, effect.Coins));
        // Only bombs explode, and only the sound of non-target normal products is throttled.
        // Booster is null for every type that is not a booster.
        Assert.Equal(type == ProductType.Bomb, effect.Explodes);
        Assert.Equal(type == ProductType.Normal && !isTarget, effect.SoundThrottled);
        Assert.Equal(type.IsBooster() ? type : null, effect.Booster);
    }
}

public sealed class ProductChecksTests
{
    /// <summary>
    /// The first row meets every condition and each later row breaks one of them. Recycling needs
    /// an ongoing game, a dynamic, uneaten, slow body and a wall near it, and a type other than
    /// bomb or bonus.
    /// </summary>
    [Theory]
    [InlineData(GameStatus.Ongoing, ProductType.Normal, false, true, 0.05f, true, true)]
    [InlineData(GameStatus.Paused, ProductType.Normal, false, true, 0.05f, true, false)]
    [InlineData(GameStatus.ReadyToStart, ProductType.Normal, false, true, 0.05f, true, false)]
    [InlineData(GameStatus.Ongoing, ProductType.Normal, false, true, 0.2f, true, false)]  // still moving
    [InlineData(GameStatus.Ongoing, ProductType.Normal, false, false, 0f, true, false)]   // frozen
    [InlineData(GameStatus.Ongoing, ProductType.Normal, true, true, 0f, true, false)]     // already eaten
    [InlineData(GameStatus.Ongoing, ProductType.Normal, false, true, 0f, false, false)]   // no wall near
    [InlineData(GameStatus.Ongoing, ProductType.Bomb, false, true, 0f, true, false)]
    [InlineData(GameStatus.Ongoing, ProductType.Bonus, false, true, 0f, true, false)]
    public void Wall_recycling(GameStatus status, ProductType type, bool eaten, bool dynamic, float speed, bool wall, bool recycles)
        => Assert.Equal(recycles, ProductChecks.Recycles(status, type, eaten, dynamic, speed, wall));

    /// <summary>
    /// The index picks a lane centred on x = 0, -3 or 3; spread shifts it by spread - 0.5 and
    /// forward is added to a z speed of 19. Index 2 with spread 0 and forward 0.5 gives 3 - 0.5 =
    /// 2.5 and 19.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0f, -3.5f, 19f)]
    [InlineData(1, 1f, 1f, -2.5f, 20f)]
    [InlineData(2, 0f, 0.5f, 2.5f, 19.5f)]
    [InlineData(2, 1f, 1f, 3.5f, 20f)]
    [InlineData(0, 0.5f, 0f, 0f, 19f)]
    public void Booster_throw(int index, float spread, float forward, float x, float z)
        => Assert.Equal(new Vector3(x, 0f, z), ProductChecks.BoosterThrowVelocity(index, spread, forward));

    [Fact]
    public void Landing_and_unlock_heights()
    {
        // Landing happens once, only for boosters, and is judged by local height. Unlocking is
        // judged by world height instead and must be strictly below 0.5; a lightning does not
        // unlock even at 0.1.
        Assert.True(ProductChecks.BoosterLands(ProductType.SandGlass, landed: false, localHeight: 0.9f));
        Assert.False(ProductChecks.BoosterLands(ProductType.SandGlass, landed: true, localHeight: 0.9f));
        Assert.False(ProductChecks.BoosterLands(ProductType.Coin, landed: false, localHeight: 0.9f));
        Assert.True(ProductChecks.UnlocksSpawned(ProductType.Bomb, landed: false, worldHeight: 0.4f));
        Assert.False(ProductChecks.UnlocksSpawned(ProductType.Bomb, landed: false, worldHeight: 0.5f));
        Assert.False(ProductChecks.UnlocksSpawned(ProductType.Lightning, landed: false, worldHeight: 0.1f));
    }
}
