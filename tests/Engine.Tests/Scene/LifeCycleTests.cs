/*
 * Pins down when behaviour hooks, routines and update phases run, by comparing journals of what
 * happened with the exact order expected. Each test class owns a headless host on a fake clock, so
 * frames advance only when a test runs them and the frame numbers in the journals are repeatable.
 * Recorder and PhasedRecorder write the entries, and the tests make objects before, between or
 * during frames to reach the different points of the life cycle. Frame 0 stands for the time
 * before the first frame.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Routines;
using Engine.Scene;
using TestSupport;

namespace Engine.Tests.Scene;

/// <summary>Writes every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Must be set before the component is attached: on an active object Awake runs during
    /// AddComponent and writes here at once.
    /// </summary>
    public List<string> Journal = null!;
    public string Tag2 = "";
    public Action<Recorder>? OnStartDo;
    public Action<Recorder>? OnUpdateDo;

    /// <summary>
    /// Entries read tag.hook@frame, such as a.Start@1. Work done between frames carries the number
    /// of the frame that ran last.
    /// </summary>
    private void Log(string hook) => Journal.Add($"{Tag2}.{hook}@{Time.FrameCount}");

    protected override void Awake() => Log("Awake");
    protected override void OnEnable() => Log("OnEnable");
    /// <summary>
    /// The entry is written before the callback, so it precedes whatever the callback creates and
    /// stays in the journal if the callback throws.
    /// </summary>
    protected override void Start() { Log("Start"); OnStartDo?.Invoke(this); }
    protected override void Update() { Log("Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() => Log("LateUpdate");
    protected override void OnDisable() => Log("OnDisable");
    protected override void OnDestroy() => Log("OnDestroy");
}

public sealed class LifeCycleTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Without a given object it makes one named after the tag. Passing an object lets a test set
    /// its parent or switch it off before the hooks can run.
    /// </summary>
    private Recorder Make(string tag, GameObject? on = null)
    {
        var go = on ?? new GameObject(host.Runtime, tag);
        // Fields must be set before the hooks run, so attach a configured instance.
        return go.AddComponent(new Recorder { Journal = journal, Tag2 = tag });
    }

    public static TheoryData<string, string[]> Orders => new()
    {
        // Made before the first frame: wakes at once, starts in frame 1 before its first update.
        { "before-frame", new[] { "a.Awake@0", "a.OnEnable@0", "a.Start@1", "a.Update@1", "a.LateUpdate@1", "a.Update@2", "a.LateUpdate@2" } },
        // Made in an Update of frame 1: wakes at once, starts in frame 2.
        { "during-update", new[] { "b.Awake@1", "b.OnEnable@1", "b.Start@2", "b.Update@2", "b.LateUpdate@2" } },
        // Made in a Start hook of frame 1: starts in that same pass and updates in frame 1.
        { "during-start", new[] { "c.Awake@1", "c.OnEnable@1", "c.Start@1", "c.Update@1", "c.LateUpdate@1", "c.Update@2", "c.LateUpdate@2" } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Hooks_run_in_order_for_objects_made_at_each_point(string when, string[] expected)
    {
        var spawner = new GameObject(host.Runtime, "spawner");
        // The spawner writes to a list of its own, so the shared journal holds nothing but the
        // hooks of the object under test.
        var s = spawner.AddComponent(new Recorder { Journal = new List<string>(), Tag2 = "s" });
        switch (when)
        {
            case "before-frame": Make("a"); break;
            // The frame check keeps a second b from being made in frame 2. The first b gets no
            // LateUpdate in frame 1, because it hasn't started yet.
            case "during-update": s.OnUpdateDo = r => { if (r.Time.FrameCount == 1) Make("b"); }; break;
            case "during-start": s.OnStartDo = _ => Make("c"); break;
        }
        host.RunFrames(2);
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_then_absent()
    {
        var r = Make("d");
        // The reference is kept so that the test can still ask about the object once it is
        // destroyed.
        GameObject? go = r.GameObject;
        r.OnUpdateDo = x =>
        {
            EngineObject.Destroy(x.GameObject);
            Assert.True(x.GameObject.IsAlive()); // still there for the rest of the frame
        };
        host.RunFrames(1);
        Assert.False(go.IsAlive());
        Assert.False(r.IsAlive());
        // The object still gets its LateUpdate in the frame that destroyed it; OnDisable then
        // comes before OnDestroy, both within frame 1.
        Assert.Equal(new[] { "d.Awake@0", "d.OnEnable@0", "d.Start@1", "d.Update@1", "d.LateUpdate@1", "d.OnDisable@1", "d.OnDestroy@1" }, journal);
        Assert.DoesNotContain(go, host.Runtime.RootObjects);
        // A further frame must add nothing to the seven entries, so no hook runs twice or after
        // destruction.
        host.RunFrames(1);
        Assert.Equal(7, journal.Count);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivation_does_not_start_twice()
    {
        var parent = new GameObject(host.Runtime, "p");
        var child = new GameObject(host.Runtime, "c");
        child.Transform.SetParent(parent.Transform);
        Make("c", child);
        host.RunFrames(1);
        // Switching happens between frames and calls the hooks at once, hence OnDisable@1 and
        // OnEnable@2. Frame 2 leaves no entries, and frame 3 goes straight to Update without
        // another Start.
        parent.SetActive(false);
        host.RunFrames(1);
        parent.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(new[]
        {
            "c.Awake@0", "c.OnEnable@0", "c.Start@1", "c.Update@1", "c.LateUpdate@1",
            "c.OnDisable@1", "c.OnEnable@2", "c.Update@3", "c.LateUpdate@3",
        }, journal);
    }

    [Fact]
    public void Object_made_inactive_wakes_only_when_activated()
    {
        var go = new GameObject(host.Runtime, "i");
        // The object must be inactive before the recorder is attached, or Awake would run right
        // there. Activation after frame 1 then gives Awake@1, with Start following in frame 2.
        go.SetActive(false);
        Make("i", go);
        host.RunFrames(1);
        Assert.Empty(journal);
        go.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(new[] { "i.Awake@1", "i.OnEnable@1", "i.Start@2", "i.Update@2", "i.LateUpdate@2" }, journal);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var bad = Make("bad");
        // It throws in both frames. The later entries show that the other object still updates and
        // that the failing one keeps getting its own hooks.
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom in a hook");
        Make("good");
        host.RunFrames(2);
        Assert.Contains("good.Update@2", journal);
        Assert.Contains("bad.LateUpdate@2", journal);
        Assert.Contains(log.Errors, m => m.Contains("boom in a hook"));
    }

    [Fact]
    public void Scene_load_keeps_only_surviving_objects()
    {
        var keep = new GameObject(host.Runtime, "keep");
        var drop = new GameObject(host.Runtime, "drop");
        host.Runtime.MarkSurvivesSceneLoad(keep);
        // The checks follow without a frame in between, so the dropped object must be gone when
        // LoadScene returns, unlike one passed to Destroy.
        host.Runtime.LoadScene("Next");
        Assert.True(keep.IsAlive());
        Assert.False(drop.IsAlive());
    }

    [Fact]
    public void Without_background_running_the_loop_holds_frames_while_focus_is_away()
    {
        var updates = 0;
        Make("a").OnUpdateDo = _ => updates++;
        var runtime = host.Runtime;
        runtime.NotifyFocus(false);
        Assert.Equal(3, GameLoop.Run(host, maxFrames: 3));
        Assert.Equal(3, updates); // background running is the default

        // Focus is still away, so from here Run comes back after its three passes without an
        // update, and the frame count stays at 3. Once focus returns, two more frames bring the
        // updates to 5.
        runtime.RunInBackground = false;
        GameLoop.Run(host, maxFrames: 3);
        Assert.Equal(3, updates);
        Assert.Equal(3, runtime.Time.FrameCount);

        runtime.NotifyFocus(true);
        GameLoop.Run(host, maxFrames: 2);
        Assert.Equal(5, updates);
    }
}

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();

    public void Dispose() => host.Dispose();

    private sealed class Owner : Behaviour { }

    /// <summary>
    /// The name is recorded when the instruction is over, so the order of the marks is the order in
    /// which the waits ended.
    /// </summary>
    private static System.Collections.IEnumerator Wait(object instruction, List<string> marks, string name)
    {
        yield return instruction;
        marks.Add(name);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_waits_but_not_unscaled_ones()
    {
        var owner = new GameObject(host.Runtime, "o").AddComponent<Owner>();
        var marks = new List<string>();
        owner.StartRoutine(Wait(new WaitForSeconds(0.5f), marks, "scaled"));
        owner.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), marks, "real"));
        // Set before any frame runs, so the scaled wait makes no progress during the first 60
        // frames. Both frame counts just have to cover half a second of the fake clock.
        host.Runtime.Time.TimeScale = 0;
        host.RunFrames(60);
        Assert.Equal(new[] { "real" }, marks);
        host.Runtime.Time.TimeScale = 1;
        host.RunFrames(40);
        Assert.Equal(new[] { "real", "scaled" }, marks);
    }

    [Fact]
    public void A_routine_stops_with_its_owner()
    {
        var owner = new GameObject(host.Runtime, "o").AddComponent<Owner>();
        var ticks = 0;
        System.Collections.IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var r = owner.StartRoutine(Forever());
        host.RunFrames(3);
        EngineObject.Destroy(owner.GameObject);
        host.RunFrames(3);
        // Read after the destruction has gone through, so the comparison doesn't depend on whether
        // the routine got one last tick.
        var after = ticks;
        host.RunFrames(3);
        Assert.Equal(after, ticks);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Waits_for_frames_conditions_nested_routines_and_end_of_frame()
    {
        var owner = new GameObject(host.Runtime, "o").AddComponent<Owner>();
        var marks = new List<string>();
        var flag = false;
        System.Collections.IEnumerator Inner()
        {
            yield return null;
            marks.Add($"inner@{host.Runtime.Time.FrameCount}");
        }
        System.Collections.IEnumerator Outer()
        {
            yield return Inner();
            marks.Add($"after-inner@{host.Runtime.Time.FrameCount}");
            yield return new WaitUntil(() => flag);
            marks.Add($"flag@{host.Runtime.Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            marks.Add($"eof@{host.Runtime.Time.FrameCount}");
        }
        owner.StartRoutine(Outer());
        host.RunFrames(3);
        // Set between frames 3 and 4, so the condition is first met in frame 4, and the end of
        // that same frame resumes the last wait. The outer routine likewise goes on in the frame
        // in which the inner one ends.
        flag = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "inner@1", "after-inner@1", "flag@4", "eof@4" }, marks);
    }
}

/// <summary>Journals its update hooks under a phase chosen by the test.</summary>
internal sealed class PhasedRecorder(UpdatePhase phase, List<string> journal) : Behaviour
{
    public override UpdatePhase Phase => phase;
    protected override void Update() => journal.Add($"{phase}.Update");
    protected override void LateUpdate() => journal.Add($"{phase}.Late");
}

public sealed class UpdatePhaseTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Behaviours_run_phase_by_phase_in_both_passes_and_the_order_is_logged_once()
    {
        // Declared outside the using block because its lines are read after capturing has stopped.
        var log = new LogCapture();
        using (log)
        {
            var go = new GameObject(host.Runtime, "phases");
            // Added in a different order from the one expected below, so the order of attaching
            // can't make the test pass.
            foreach (var phase in new[] { UpdatePhase.Camera, UpdatePhase.Gameplay, UpdatePhase.Input, UpdatePhase.Timers, UpdatePhase.Framework })
                go.AddComponent(new PhasedRecorder(phase, journal));
            host.RunFrames(2);
        }

        string[] order = ["Input", "Framework", "Gameplay", "Timers", "Camera"];
        // The Update pass goes through all five phases before the LateUpdate pass begins: ten
        // entries a frame, twenty in the two frames.
        var frame = order.Select(p => p + ".Update").Concat(order.Select(p => p + ".Late")).ToArray();
        Assert.Equal(frame.Concat(frame), journal);
        // Exactly one message may name the recorder although two frames ran, so the order isn't
        // logged again while it stays the same.
        var line = Assert.Single(log.Lines.Select(l => l.Message), m => m.Contains(nameof(PhasedRecorder), StringComparison.Ordinal));
        // Late shows empty brackets because no recorder was given that phase; it is listed all the
        // same, between Timers and Camera.
        Assert.Contains("Input [PhasedRecorder] Framework [PhasedRecorder] Gameplay [PhasedRecorder] Timers [PhasedRecorder] Late [] Camera [PhasedRecorder]", line);
    }
}
