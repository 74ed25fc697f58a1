/*
 * Exercises the entity module through its visible effects: showing, hiding, reusing, failing,
 * looking up and shutting down entities. Tests act through an EntityScene, step time with Frames,
 * and then compare two records: the probe logic's Calls, which list lifecycle callbacks, and
 * Heard, which lists events that reached the game. Hiding takes effect on the entity at once,
 * whereas recycling and event delivery wait for a frame, so the position of each Frames call is
 * part of what is tested. xUnit builds a new instance for every test, so m_Scene is not shared
 * between them.
 */
using Engine.Diagnostics;
using Engine.Scene;
using FrameworkRuntime;

namespace Framework.Tests.Entity;

public sealed class EntityShowHideTests : IDisposable
{
    private readonly EntityScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    [Fact]
    public void A_reused_entity_runs_its_logic_exactly_as_a_new_one()
    {
        var first = m_Scene.Show(1, userData: "first");
        var logic = EntityScene.Probe(first);
        Assert.Same(m_Scene.GroupRoot(), first.Transform.Parent);
        Assert.True(logic.Visible);
        Assert.Empty(m_Scene.Heard); // the game hears of it one dispatch later
        m_Scene.Frames(2);
        Assert.Equal(["success:1:first:0.25"], m_Scene.Heard);
        // Taken before the hide, so the later greater-than check can pass only if the logic's own
        // update runs again after reuse.
        var engineUpdates = logic.EngineUpdates;
        Assert.True(engineUpdates > 0);

        // The hide itself deactivates the object, resets its layer to 0 and makes the logic
        // unavailable. Recycling comes with the next frame, which is what switches the logic off.
        m_Scene.Entity.HideEntity(1, "bye");
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(0, first.GameObject.Layer);
        Assert.False(logic.Available);
        m_Scene.Frames(1); // recycled: back in the pool, its own callbacks off
        Assert.False(logic.Enabled);

        // The pooled instance now serves id 2: Instantiated stays at 1, and the journal holds no
        // second "init" because the logic was already initialised for the first show.
        var second = m_Scene.Show(2, userData: "second");
        Assert.Same(first, second);
        Assert.Equal(1, m_Scene.Assets.Instantiated);
        Assert.Equal(2, second.Id);
        Assert.Equal(["init:first", "show:first", "hide:bye", "recycle", "show:second"], logic.Calls);
        Assert.True(logic.Visible);
        Assert.Equal(ProbeLogic.ShownLayer, second.GameObject.Layer);
        Assert.Same(m_Scene.GroupRoot(), second.Transform.Parent);

        // Read after the second show, so two frames must add exactly 2.
        var moduleUpdates = logic.ModuleUpdates;
        m_Scene.Frames(2);
        Assert.True(logic.Enabled);
        Assert.True(logic.EngineUpdates > engineUpdates, "the reused logic's own update must run again");
        Assert.Equal(moduleUpdates + 2, logic.ModuleUpdates);
        // The last field is 0.25 for the show that loaded its asset and 0 for the one served from
        // the pool.
        Assert.Equal(["success:1:first:0.25", "hide:1:Product:bye", "success:2:second:0"], m_Scene.Heard);
    }

    [Fact]
    public void An_id_already_shown_is_refused_until_it_is_hidden_even_within_the_frame()
    {
        m_Scene.Show(1);
        // Another asset is asked for on purpose: the id alone decides the refusal.
        var e = Assert.Throws<FrameworkException>(() => m_Scene.Entity.ShowEntity(1, EntityScene.Pear, "Product"));
        Assert.Equal("Entity id '1' is already exist.", e.Message);

        m_Scene.Entity.HideEntity(1);
        var again = m_Scene.Show(1);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.Equal(2, m_Scene.Assets.Instantiated); // the hidden one is not back in the pool before the next update
    }

    [Fact]
    public void Hiding_an_entity_whose_load_is_pending_discards_the_asset_when_it_arrives()
    {
        // Deferred holds loads back until CompletePending, which lets the hide fall between
        // request and arrival.
        m_Scene.Assets.Deferred = true;
        m_Scene.Entity.ShowEntity(1, EntityScene.Apple, "Product", "stale");
        Assert.True(m_Scene.Entity.IsLoadingEntity(1));
        m_Scene.Entity.HideEntity(1);
        Assert.False(m_Scene.Entity.IsLoadingEntity(1));

        // The same id asked for again: only the newer load may show it.
        m_Scene.Entity.ShowEntity(1, EntityScene.Apple, "Product", "fresh");
        // Both loads arrive here. The stale one is only unloaded, the fresh one becomes the single
        // instance, and so no trace of "stale" reaches the journal or the events.
        m_Scene.Assets.CompletePending();
        m_Scene.Frames(1);

        Assert.Equal(["Entity/Product/Apple"], m_Scene.Assets.Unloaded);
        Assert.Equal(1, m_Scene.Assets.Instantiated);
        Assert.Equal(1, m_Scene.Entity.EntityCount);
        Assert.Equal(["init:fresh", "show:fresh"], EntityScene.Probe(m_Scene.Entity.GetEntity(1)!).Calls);
        Assert.Equal(["success:1:fresh:0.25"], m_Scene.Heard);
    }

    /// <summary>
    /// The cases fail at different stages: a full path with no asset, a name that is not a full
    /// path, and an asset that loads but cannot be instantiated. They share one event format and
    /// differ in the message.
    /// </summary>
    [Theory]
    [InlineData("Entity/Product/Ghost", "Load entity failure, asset name 'Entity/Product/Ghost', status 'NotExist', error message 'Asset 'Entity/Product/Ghost' does not exist.'.")]
    [InlineData("Ghost", "Load entity failure, asset name 'Ghost', status 'NotExist', error message 'assetName is invalid, please use full path.'.")]
    [InlineData("Entity/Product/Broken", "Can not instantiate entity 'Entity/Product/Broken' in entity helper.")]
    public void A_show_that_cannot_load_is_a_failure_event_never_an_exception_and_leaves_the_id_free(string asset, string message)
    {
        m_Scene.Assets.AddUnmakeable("Entity/Product/Broken");

        m_Scene.Entity.ShowEntity(7, asset, "Product", "mine");

        // Checked before any frame runs: the id is already free when ShowEntity returns, while the
        // failure event needs the next frame.
        Assert.False(m_Scene.Entity.HasEntity(7));
        Assert.False(m_Scene.Entity.IsLoadingEntity(7));
        m_Scene.Frames(1);
        Assert.Equal([$"failure:7:{asset}:Product:mine:{message}"], m_Scene.Heard);
        Assert.True(m_Scene.Logged(LogLevel.Error, "Show entity failure, entity id '7'"));
        m_Scene.Show(7); // nothing is stuck under the id
    }

    [Fact]
    public void A_broken_asset_that_loads_is_unloaded_again()
    {
        m_Scene.Assets.AddUnmakeable("Entity/Product/Broken");
        m_Scene.Entity.ShowEntity(1, "Entity/Product/Broken", "Product");
        // No frame is needed, because the unload happens within the ShowEntity call.
        Assert.Equal(["Entity/Product/Broken"], m_Scene.Assets.Unloaded);
    }

    [Fact]
    public void An_entity_hidden_during_the_update_walk_does_not_break_it()
    {
        // Ids 1 to 4 sit at indexes 0 to 3, so logics[1] is entity 2, and it hides entity 3 just
        // before that one's turn.
        var logics = Enumerable.Range(1, 4).Select(id => EntityScene.Probe(m_Scene.Show(id))).ToArray();
        var before = logics.Select(l => l.ModuleUpdates).ToArray();
        logics[0].OnUpdated = l => m_Scene.Entity.HideEntity(1); // itself
        logics[1].OnUpdated = l => m_Scene.Entity.HideEntity(3); // the next one in the walk

        m_Scene.Frames(1);

        // Entity 1 counts its update before hiding itself, entity 3 is gone before its turn, and
        // entity 4 is still reached.
        Assert.Equal([1, 1, 0, 1], logics.Select((l, i) => l.ModuleUpdates - before[i]));
        Assert.Equal([2, 4], m_Scene.Entity.GetAllLoadedEntities().Select(e => e.Id).Order());
    }

    [Fact]
    public void Lookups_by_asset_walk_groups_in_order_then_each_group_in_show_order()
    {
        using var scene = new EntityScene(
            new EntityComponent.EntityGroup { Name = "A" },
            new EntityComponent.EntityGroup { Name = "B" });
        // Group B is filled first so that the two orders differ: plain show order would give 5, 1,
        // 2, but the lookup gives A's 1 and 2, then B's 5. Entity 3 drops out because it is a
        // Pear.
        scene.Show(5, group: "B");
        scene.Show(1, group: "A");
        scene.Show(3, EntityScene.Pear, "A");
        scene.Show(2, group: "A");

        Assert.Equal([1, 2, 5], scene.Entity.GetEntities(EntityScene.Apple).Select(e => e.Id));
        Assert.Equal(1, scene.Entity.GetEntity(EntityScene.Apple)!.Id);
        Assert.Equal(["A", "B"], scene.Entity.GetAllEntityGroups().Select(g => g.Name));
        var e = Assert.Throws<FrameworkException>(() => scene.Entity.GetEntities(""));
        Assert.Equal("Entity asset name is invalid.", e.Message);
    }

    [Fact]
    public void Shutdown_hides_every_entity_as_a_shutdown_and_releases_the_instances()
    {
        var logic = EntityScene.Probe(m_Scene.Show(1, userData: "x"));
        FrameworkEntry.ShutdownModules();
        Assert.Equal("hide(shutdown):", logic.Calls[^1]);
        Assert.Equal(["Entity/Product/Apple"], m_Scene.Assets.Unloaded);
        // The asset is unloaded during shutdown itself, but the game object is checked only after
        // one more frame.
        m_Scene.Frames(1);
        Assert.False(logic.GameObject.IsAlive());
    }
}
