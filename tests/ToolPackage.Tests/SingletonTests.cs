/*
 * Checks three kinds of single instance: plain Singleton objects, SceneSingleton components and
 * SingletonHolder, which keeps singletons under names. Instances belong to a runtime and the
 * accessors answer for the current one, so tests that create a second host call MakeCurrent to
 * return to the first. The small classes ahead of the tests record what their hooks do. Inits and
 * Attempts are static and nothing here sets them back, so RacedSingleton and FlakySingleton each
 * serve one test only.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using TestSupport;
using ToolPackage.Singletons;

namespace ToolPackage.Tests;

public sealed class RacedSingleton : Singleton<RacedSingleton>
{
    public static int Inits;
    protected override void Init()
    {
        // Interlocked, because if Init did run on several threads at once, a plain increment could
        // lose a count and hide it.
        Interlocked.Increment(ref Inits);
        // Gives the other racing threads a chance to ask for the instance while this one is still
        // being made.
        Thread.Yield();
    }
}

public sealed class SelfReadingSingleton : Singleton<SelfReadingSingleton>
{
    public SelfReadingSingleton? SeenInInit;
    /// <summary>
    /// Reads the accessor while it is still making this object. It must return this object rather
    /// than start a second one or wait for itself.
    /// </summary>
    protected override void Init() => SeenInInit = Instance;
}

public sealed class FlakySingleton : Singleton<FlakySingleton>
{
    public static int Attempts;
    public bool Ready;
    protected override void Init()
    {
        // Only the first attempt throws, so the same type can show both the failure and the
        // recovery.
        if (++Attempts == 1) throw new InvalidOperationException("config missing");
        Ready = true;
    }
}

public sealed class Tracker : SceneSingleton<Tracker>
{
    public int Awakes;
    protected override void Awake() => Awakes++;
}

public sealed class Teardown : IInstanceSingletonDestroy
{
    public int Destroyed;
    public void OnDestroy() => Destroyed++;
}

/// <summary>
/// A second type with the same interface, used to ask the holder for a name that another type has
/// taken.
/// </summary>
public sealed class OtherTeardown : IInstanceSingletonDestroy
{
    public void OnDestroy() { }
}

[Collection("Tool package statics")]
public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();

    public void Dispose()
    {
        host.Dispose();
        SingletonResets.ResetAll();
    }

    [Fact]
    public void Threads_racing_for_a_new_singleton_get_one_object_initialised_once()
    {
        var seen = new RacedSingleton[8];
        // Holds each thread until all eight have arrived, so that they ask for the instance as
        // close together as possible.
        using var gate = new Barrier(seen.Length);
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
        {
            gate.SignalAndWait();
            // Each thread writes only its own slot, as i is a parameter of the lambda, so no lock
            // is needed. The Join calls make the writes visible to the test.
            seen[i] = RacedSingleton.Instance;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(1, RacedSingleton.Inits);
    }

    [Fact]
    public void Init_reading_its_own_instance_gets_itself()
    {
        var s = SelfReadingSingleton.Instance;
        Assert.Same(s, s.SeenInInit);
        Assert.Same(s, SelfReadingSingleton.Instance);
    }

    [Fact]
    public void A_singleton_whose_init_threw_is_not_kept_half_made()
    {
        Assert.Throws<InvalidOperationException>(() => FlakySingleton.Instance);
        // The failed object must not stay behind, or the next read would return it with Ready
        // still false. Instead a new one is made and Init runs a second time.
        Assert.False(FlakySingleton.HasInstance);

        var second = FlakySingleton.Instance;

        Assert.True(second.Ready);
        Assert.Equal(2, FlakySingleton.Attempts);
        Assert.Same(second, FlakySingleton.Instance);
    }

    [Fact]
    public void A_plain_singleton_belongs_to_the_runtime_it_was_made_in()
    {
        var here = SelfReadingSingleton.Instance;
        using (HeadlessHost.CreateWithFakeClock())
        {
            Assert.False(SelfReadingSingleton.HasInstance); // the new runtime is now this thread's
            Assert.NotSame(here, SelfReadingSingleton.Instance);
        }
        host.Runtime.MakeCurrent();
        Assert.Same(here, SelfReadingSingleton.Instance);
        SelfReadingSingleton.ResetInstance();
        // HasInstance only looks. Reading Instance here would make a new object.
        Assert.False(SelfReadingSingleton.HasInstance);
    }

    [Fact]
    public void Scene_singleton_made_by_the_accessor_is_named_after_its_type_and_survives_scene_loads()
    {
        var made = Tracker.Instance;
        Assert.Equal("Tracker", made.GameObject.Name);
        Assert.Equal(1, made.Awakes);

        host.Runtime.LoadScene("Next");
        host.RunFrames(1);

        Assert.True(made.IsAlive());
        Assert.Same(made, Tracker.Instance);
    }

    [Fact]
    public void Scene_singleton_found_in_the_scene_is_used_and_does_not_survive_scene_loads()
    {
        // A component placed by hand gets no protection from scene loads, unlike one that the
        // accessor makes. After the load the accessor must not return the dead component but make
        // a new one.
        var placed = new GameObject(host.Runtime, "placed").AddComponent<Tracker>();
        Assert.Same(placed, Tracker.Instance);

        host.Runtime.LoadScene("Next");

        Assert.False(placed.IsAlive());
        var fresh = Tracker.Instance;
        Assert.NotSame(placed, fresh);
        Assert.True(fresh.GameObject.SurvivesSceneLoad);
    }

    [Fact]
    public void A_second_component_destroys_itself_when_it_starts()
    {
        var first = new GameObject(host.Runtime, "a").AddComponent<Tracker>();
        var second = new GameObject(host.Runtime, "b").AddComponent<Tracker>();
        // The duplicate goes when it starts, which takes a frame. Only the component is destroyed;
        // its game object stays, since it may carry other things.
        host.RunFrames(1);

        Assert.True(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.True(second.GameObject.IsAlive());
        Assert.Same(first, Tracker.Instance);
    }

    [Fact]
    public void Each_runtime_has_its_own_scene_singleton()
    {
        var here = Tracker.Instance;
        using var other = HeadlessHost.CreateWithFakeClock();
        var there = Tracker.Instance; // the new runtime is now this thread's
        Assert.NotSame(here, there);
        Assert.Same(other.Runtime, there.Runtime);
        host.Runtime.MakeCurrent();
    }

    [Fact]
    public void Holder_keeps_the_first_type_registered_under_a_name()
    {
        var holder = SingletonHolder.CreateSingletonHolder();
        var first = holder.GetInstanceSingleton<Teardown>("shared");

        // The name is already held by a Teardown, so asking for another type gives null and must
        // leave the first entry in place.
        Assert.Null(holder.GetInstanceSingleton<OtherTeardown>("shared"));
        Assert.Same(first, holder.GetInstanceSingleton<Teardown>("shared"));
        Assert.Same(holder, SingletonHolder.Current);
        Assert.True(holder.GameObject.SurvivesSceneLoad);
    }

    [Fact]
    public void Holder_runs_teardown_hooks_only_when_destroyed_through_DestroyHolder()
    {
        using var log = new LogCapture();
        var holder = SingletonHolder.CreateSingletonHolder();
        var kept = holder.GetInstanceSingleton<Teardown>("t")!;
        // Destroying the game object directly still logs OnDestroy but does not call the OnDestroy
        // hooks of the singletons it holds.
        EngineObject.Destroy(holder.GameObject);
        host.RunFrames(1);
        Assert.Equal(0, kept.Destroyed);
        Assert.True(log.Has(LogLevel.Info, "TileSingletonHolder OnDestroy"));

        var second = SingletonHolder.CreateSingletonHolder();
        var hooked = second.GetInstanceSingleton<Teardown>("t")!;
        var child = second.GetSceneSingleton<Tracker>("Tracker")!;
        // This route runs the hook once, takes down the scene singleton made through the holder as
        // well, and leaves Current null.
        second.DestroyHolder();
        host.RunFrames(1);
        Assert.Equal(1, hooked.Destroyed);
        Assert.False(child.IsAlive());
        Assert.Null(SingletonHolder.Current);
        Assert.True(log.Has(LogLevel.Info, "TileSingletonHolder OnDestroy From Caller"));
    }

    [Fact]
    public void Holder_forwards_frame_and_application_notices()
    {
        var holder = SingletonHolder.CreateSingletonHolder();
        var seen = new List<string>();
        holder.FrameEvent += () => seen.Add("frame");
        holder.LateFrameEvent += () => seen.Add("late");
        holder.AppFocusEvent += f => seen.Add("focus:" + f);
        // One frame raises FrameEvent before LateFrameEvent. The focus notice arrives within
        // NotifyFocus itself and needs no further frame.
        host.RunFrames(1);
        host.Runtime.NotifyFocus(false);
        Assert.Equal(["frame", "late", "focus:False"], seen);
    }
}
