/*
 * Checks when hidden entity instances are kept for reuse and when they are destroyed, by group
 * capacity, expiry time and lock. The fake assets supply the evidence: Unloaded names what was
 * released, and Instantiated rises only when a new object is made.
 */
using Engine.Scene;
using FrameworkRuntime;

namespace Framework.Tests.Entity;

public sealed class EntityPoolTests
{
    [Fact]
    public void A_group_keeps_no_more_hidden_instances_than_its_capacity()
    {
        using var scene = new EntityScene(new EntityComponent.EntityGroup { Name = "Product", InstanceCapacity = 1 });
        var first = scene.Show(1);
        var second = scene.Show(2);
        scene.Entity.HideEntity(1);
        scene.Entity.HideEntity(2);
        scene.Frames(1);

        Assert.Equal(["Entity/Product/Apple"], scene.Assets.Unloaded);
        // Either of the two may survive; the test fixes only how many do.
        Assert.Equal(1, new[] { first, second }.Count(e => e.GameObject.IsAlive()));

        scene.Show(3);
        Assert.Equal(2, scene.Assets.Instantiated); // the kept one is reused
    }

    [Fact]
    public void Hidden_instances_expire_unless_locked()
    {
        using var scene = new EntityScene(new EntityComponent.EntityGroup
        {
            Name = "Product", InstanceExpireTime = 60f, InstanceAutoReleaseInterval = 0.1f,
        });
        // The locked one is a Pear and the other an Apple, so the unloaded name shows which was
        // released.
        var kept = scene.Show(1, EntityScene.Pear);
        var expiring = scene.Show(2);
        scene.Entity.SetEntityInstanceLocked(kept, true);
        scene.Entity.HideEntity(1);
        scene.Entity.HideEntity(2);
        scene.Frames(1);

        scene.Host.Clock!.Advance(30);
        scene.Frames(4);
        Assert.Empty(scene.Assets.Unloaded);

        // 30 + 31 = 61 seconds hidden, just past the expiry of 60; the first check at 30 found
        // nothing released.
        scene.Host.Clock.Advance(31);
        scene.Frames(4);
        Assert.Equal(["Entity/Product/Apple"], scene.Assets.Unloaded);
        Assert.False(expiring.GameObject.IsAlive());
        Assert.True(kept.GameObject.IsAlive());

        scene.Show(3);
        // The surviving Pear cannot serve a request for an Apple, so a third object is made.
        Assert.Equal(3, scene.Assets.Instantiated);
    }
}
