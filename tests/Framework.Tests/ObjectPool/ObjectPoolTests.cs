/*
 * Pins down how object pools hand out, count, lock, expire and release their objects. The
 * constructor takes the pool manager for a host with a fake clock, and the tests create their
 * pools through it. Time has two sources: Wait moves the clock that decides how long ago an object
 * was used, while FrameworkEntry.Update feeds the automatic release interval. PooledThing logs its
 * callbacks in Events, and Released picks out the things that a pool let go while it was still
 * running.
 */
using Engine.Hosting;
using Framework.ObjectPool;

namespace Framework.Tests.ObjectPool;

/// <summary>
/// The target inside a PooledThing, and what Unspawn, SetLocked and SetPriority can use to find it.
/// ToString returns the label because the "Can not find target" messages print the target's value.
/// </summary>
public sealed class Thing
{
    public Thing(string label) => Label = label;
    public string Label { get; }
    public override string ToString() => Label;
}

/// <summary>A pooled thing that records what happened to it.</summary>
public sealed class PooledThing : ObjectBase
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Returned by CustomCanReleaseFlag; when false the object vetoes its own release, though not
    /// the one at shutdown.
    /// </summary>
    public bool MayRelease = true;
    public string Label = string.Empty;

    public override bool CustomCanReleaseFlag => MayRelease;

    /// <summary>
    /// Lets a test choose the target, including null, which Create never passes.
    /// </summary>
    public void InitializeWith(string name, object target) => Initialize(name, target);

    /// <summary>
    /// The name is what Spawn searches by, while the label only tells things apart in assertions,
    /// so several things can share a name.
    /// </summary>
    public static PooledThing Create(string label, string name = "", int priority = 0, bool locked = false)
    {
        var thing = new PooledThing { Label = label };
        thing.Initialize(name, new Thing(label), locked, priority);
        return thing;
    }

    protected internal override void OnSpawn() => Events.Add("spawn");
    protected internal override void OnUnspawn() => Events.Add("unspawn");
    /// <summary>
    /// The two texts differ so that Released, which looks for exactly "release", leaves out objects
    /// that went at shutdown.
    /// </summary>
    protected internal override void Release(bool isShutdown) => Events.Add(isShutdown ? "release at shutdown" : "release");
}

/// <summary>
/// Does not derive from ObjectBase, so creating a pool for it by type has to be refused.
/// </summary>
public sealed class NotPooled;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();
    private readonly IObjectPoolManager m_Manager;

    public ObjectPoolTests()
    {
        // GetModule takes no host, so this host's runtime has to be the current one before the
        // module is asked for.
        m_Host.Runtime.MakeCurrent();
        m_Manager = FrameworkEntry.GetModule<IObjectPoolManager>();
    }

    public void Dispose()
    {
        // Only this module: a framework shutdown would also empty the process-wide reference pool.
        ((FrameworkModule)m_Manager).Shutdown();
        m_Host.Dispose();
    }

    /// <summary>
    /// Moves the clock without an update, so objects age but no automatic release is triggered.
    /// </summary>
    private void Wait(double seconds) => m_Host.Clock!.Advance(seconds);

    /// <summary>
    /// Labels come back in the order of the arguments, not the order of release, so the result
    /// tells which things went but not when.
    /// </summary>
    private static List<string> Released(params PooledThing[] things)
        => things.Where(t => t.Events.Contains("release")).Select(t => t.Label).ToList();

    [Fact]
    public void A_single_spawn_pool_hands_an_object_to_one_user_at_a_time()
    {
        var pool = m_Manager.CreateSingleSpawnObjectPool<PooledThing>(new("ui"));
        var a = PooledThing.Create("a", "form");
        pool.Register(a, spawned: true);

        Assert.False(pool.CanSpawn("form"));
        Assert.Null(pool.Spawn("form"));
        pool.Unspawn(a.Target);
        Assert.True(pool.CanSpawn("form"));
        Assert.Same(a, pool.Spawn("form"));
        Assert.Null(pool.Spawn()); // the empty name is a name of its own
        // The first "spawn" comes from registering with spawned: true; the refused Spawn calls
        // leave no entry.
        Assert.Equal(new[] { "spawn", "unspawn", "spawn" }, a.Events);
    }

    [Fact]
    public void A_single_spawn_pool_keeps_count_of_its_free_objects_through_spawns_unspawns_and_releases()
    {
        var pool = m_Manager.CreateSingleSpawnObjectPool<PooledThing>(new("tiles") { Capacity = 10 });
        PooledThing a = PooledThing.Create("a", "tile"), b = PooledThing.Create("b", "tile"), c = PooledThing.Create("c", "other");
        pool.Register(a, spawned: false);
        pool.Register(b, spawned: false);
        pool.Register(c, spawned: true);
        var first = pool.Spawn("tile");
        var second = pool.Spawn("tile");
        // Sorted because the test does not care which of the two free objects is handed out first.
        Assert.Equal(new[] { "a", "b" }, new[] { first!.Label, second!.Label }.Order());
        Assert.Null(pool.Spawn("tile"));
        Assert.False(pool.CanSpawn("tile"));

        // The free one is released: nothing of the name is left to hand out until the other comes back.
        pool.Unspawn(first.Target);
        // Only the first object is free at this point; the second and "c" are in use and stay.
        pool.ReleaseAllUnused();
        Assert.False(pool.CanSpawn("tile"));
        Assert.Null(pool.Spawn("tile"));
        pool.Unspawn(second.Target);
        Assert.Same(second, pool.Spawn("tile"));
        Assert.False(pool.CanSpawn("other"));
        // What remains is the second object and "c", both in use.
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void A_multi_spawn_pool_returns_the_first_object_of_the_name_and_counts_every_spawn()
    {
        var pool = m_Manager.CreateMultiSpawnObjectPool<PooledThing>();
        PooledThing a = PooledThing.Create("a", "x"), b = PooledThing.Create("b", "x");
        pool.Register(a, spawned: true);
        pool.Register(b, spawned: false);

        Assert.Same(a, pool.Spawn("x"));
        Assert.Same(a, pool.Spawn("x"));
        // Registering as spawned counts as one and the two Spawn calls add two, giving 3. The
        // second object stays at 0 although it has the same name and is free.
        Assert.Equal(new[] { 3, 0 }, pool.GetAllObjectInfos().Select(i => i.SpawnCount));
    }

    [Fact]
    public void Misuse_throws_with_the_framework_messages()
    {
        var pool = m_Manager.CreateSingleSpawnObjectPool<PooledThing>(new("p"));
        var a = PooledThing.Create("a", "x");
        pool.Register(a, spawned: false);
        var stranger = new Thing("stranger");
        var typeName = typeof(PooledThing).FullName;

        // The calls run in order against one shared pool, and the texts must match exactly. The
        // first fails because the object was registered unspawned, so its count would drop below
        // 0. The duplicate case asks for a multi-spawn pool under the name of a single-spawn one:
        // element type and name identify a pool, not its spawn kind.
        var cases = new (Action Call, string Message)[]
        {
            (() => pool.Unspawn(a), "Object 'x' spawn count is less than 0."),
            (() => pool.Unspawn(stranger), $"Can not find target in object pool '{typeName}.p', target type is '{typeof(Thing).FullName}', target value is 'stranger'."),
            (() => pool.SetLocked(stranger, true), $"Can not find target in object pool '{typeName}.p', target type is '{typeof(Thing).FullName}', target value is 'stranger'."),
            (() => pool.Spawn(null!), "Name is invalid."),
            (() => pool.Register(null!, false), "Object is invalid."),
            (() => pool.Release(null!), "Release object filter callback is invalid."),
            (() => pool.Capacity = -1, "Capacity is invalid."),
            (() => pool.ExpireTime = -1f, "ExpireTime is invalid."),
            (() => m_Manager.CreateMultiSpawnObjectPool<PooledThing>(new("p")), $"Already exist object pool '{typeName}.p'."),
            (() => m_Manager.CreateSingleSpawnObjectPool(typeof(NotPooled)), $"Object type '{typeof(NotPooled).FullName}' is invalid."),
            (() => m_Manager.GetObjectPool((Type)null!), "Object type is invalid."),
            (() => m_Manager.DestroyObjectPool((ObjectPoolBase)null!), "Object pool is invalid."),
            (() => m_Manager.GetObjectPools(null!), "Condition is invalid."),
            (() => new PooledThing().InitializeWith("named", null!), "Target 'named' is invalid."),
        };
        foreach (var (call, message) in cases)
            Assert.Equal(message, Assert.Throws<FrameworkException>(call).Message);
        Assert.False(pool.ReleaseObject(stranger)); // an unknown target is no error
    }

    [Fact]
    public void Release_takes_the_expired_first_then_the_lowest_priority_and_the_least_recently_used()
    {
        var pool = m_Manager.CreateSingleSpawnObjectPool<PooledThing>(new("order") { Capacity = 2 });
        var high = PooledThing.Create("high", priority: 1);
        pool.Register(high, false);
        var older = PooledThing.Create("older");
        pool.Register(older, false);
        // Puts a second between the last uses of "older" and "newer"; they have equal priority, so
        // this alone decides between them.
        Wait(1);
        var newer = PooledThing.Create("newer"); // over capacity: releases at once
        pool.Register(newer, false);
        // Three objects against a capacity of 2 leave one too many. "high" is spared by its
        // priority of 1 although it was among the first registered, and "older" was used a second
        // before "newer".
        Assert.Equal(new[] { "older" }, Released(high, older, newer));

        // Expired objects go whatever the capacity.
        pool.Capacity = 10;
        // Makes the three earlier things at least 100 seconds old, past the limit of 50, while
        // "fresh" is registered after the wait.
        Wait(100);
        var fresh = PooledThing.Create("fresh");
        pool.Register(fresh, false);
        // Setting the limit releases at once; no update or Release call is needed.
        pool.ExpireTime = 50f;
        Assert.Equal(new[] { "high", "older", "newer" }, Released(high, older, newer, fresh));
        Assert.Equal(1, pool.Count);

        // A priority change moves an object in the order.
        var low = PooledThing.Create("low", priority: -1);
        pool.Register(low, false);
        // Moves "fresh" from 0 to -2, below the -1 of "low". Without this, Release(1) would take
        // "low".
        pool.SetPriority(fresh.Target, -2);
        pool.Release(1);
        Assert.Equal(new[] { "fresh" }, Released(fresh, low));
    }

    [Fact]
    public void Locked_in_use_and_unreleasable_objects_survive_every_release_until_shutdown()
    {
        var pool = m_Manager.CreateMultiSpawnObjectPool<PooledThing>(new("keep") { ExpireTime = 0f });
        var locked = PooledThing.Create("locked", locked: true);
        var guarded = PooledThing.Create("guarded");
        guarded.MayRelease = false;
        var inUse = PooledThing.Create("in use");
        var free = PooledThing.Create("free");
        var lockedLater = PooledThing.Create("locked later");
        foreach (var t in new[] { locked, guarded, free, lockedLater }) pool.Register(t, false);
        pool.Register(inUse, true);
        pool.SetLocked(lockedLater, true);
        // Of the five, only "free" counts: two are locked, one vetoes its release and one is
        // spawned.
        Assert.Equal(1, pool.CanReleaseCount);

        // Tries several ways of releasing in a row, namely the call for unused objects, a capacity
        // of zero, a long wait and a plain Release, so that a protection missing from one of them
        // would show.
        pool.ReleaseAllUnused();
        pool.Capacity = 0;
        Wait(10);
        pool.Release();
        Assert.Equal(new[] { "free" }, Released(locked, guarded, inUse, free, lockedLater));

        Assert.True(m_Manager.DestroyObjectPool<PooledThing>("keep"));
        // The first call removed the pool, so the second finds nothing and returns false without
        // throwing.
        Assert.False(m_Manager.DestroyObjectPool<PooledThing>("keep"));
        // Shutdown ignores locks, the veto and current use, so the last entry of these four is the
        // shutdown text.
        Assert.All(new[] { locked, guarded, inUse, lockedLater }, t => Assert.Equal("release at shutdown", t.Events.Last()));
    }

    [Fact]
    public void A_pool_with_only_an_expire_time_releases_on_that_interval_of_real_time()
    {
        var pool = m_Manager.CreateSingleSpawnObjectPool<PooledThing>(new() { ExpireTime = 5f });
        // No interval was given, so the pool takes it from the expire time.
        Assert.Equal(5f, pool.AutoReleaseInterval);
        var old = PooledThing.Create("old");
        pool.Register(old, false);
        // Makes "old" 6 seconds old, past the limit of 5, before "recent" is registered.
        Wait(6);
        var recent = PooledThing.Create("recent");
        pool.Register(recent, false);

        FrameworkEntry.Update(0f, 4.9f); // scaled time stopped: real time still counts
        Assert.Empty(Released(old, recent));
        // Brings real time to 4.9 + 0.2 = 5.1 seconds, past the interval of 5. Only "old" goes, as
        // "recent" was registered after the wait.
        FrameworkEntry.Update(0f, 0.2f);
        Assert.Equal(new[] { "old" }, Released(old, recent));
    }

    [Fact]
    public void Setting_the_same_capacity_releases_nothing_and_lowering_it_releases_the_surplus()
    {
        var pool = m_Manager.CreateMultiSpawnObjectPool<PooledThing>(new("cap") { Capacity = 3 });
        var things = Enumerable.Range(0, 3).Select(i => PooledThing.Create($"t{i}")).ToArray();
        foreach (var t in things)
        {
            pool.Register(t, false);
            // Spaces the last uses a second apart, so which things are surplus later is certain.
            Wait(1);
        }
        pool.Capacity = 3;
        Assert.Empty(Released(things));
        // Three objects against a capacity of 1 make a surplus of two, taken from the least
        // recently used, so "t2" stays.
        pool.Capacity = 1;
        Assert.Equal(new[] { "t0", "t1" }, Released(things));
    }

    [Fact]
    public void The_manager_finds_pools_and_releases_them_in_ascending_priority()
    {
        var order = new List<string>();
        var late = m_Manager.CreateSingleSpawnObjectPool<PooledThing>(new("late") { Capacity = 0, Priority = 5 });
        var early = m_Manager.CreateSingleSpawnObjectPool(typeof(PooledThing), new("early") { Capacity = 0, Priority = -5 });
        var lateThing = PooledThing.Create("late");
        late.Register(lateThing, false);
        // The filter is called even though the requested count is 0, as its entry in the list
        // confirms below.
        late.Release(0, (candidates, count, expire) => { order.Add("late"); return candidates; });

        Assert.Equal(2, m_Manager.Count);
        // Two pools of one element type live side by side under different names. They can be found
        // by type and name, or by the full type name and the pool name joined with a dot.
        Assert.Same(early, m_Manager.GetObjectPool(typeof(PooledThing), "early"));
        Assert.Same(late, m_Manager.GetObjectPool<PooledThing>("late"));
        Assert.Same(early, m_Manager.GetObjectPool($"{typeof(PooledThing).FullName}.early"));
        // "early" was created second but its priority of -5 puts it before 5.
        Assert.Equal(new[] { "early", "late" }, m_Manager.GetAllObjectPools(sort: true).Select(p => p.Name));
        Assert.True(m_Manager.HasObjectPool(p => p.Priority == -5));
        Assert.Equal(new[] { "late" }, order);
        Assert.Equal(new[] { "late" }, Released(lateThing)); // the custom filter picked every candidate
    }
}
