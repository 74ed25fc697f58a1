/*
 * Tests when the guide component asks its items whether they are due, and what runs once one
 * accepts. ScriptedGuide counts the calls it receives, and ScriptedGuideHelper passes the
 * component's questions on to it. A check can come from CheckAllGuide, from the one-second timer
 * or right after a completion event. While a guide is running, no item is asked.
 */
using Framework.Guide;
using TestSupport;
using FrameworkRuntime;

namespace Framework.Tests.Guide;

public sealed class ScriptedGuide : IGuideItem
{
    public ScriptedGuide(int id) => Id = id;
    public int Id { get; }
    public int LimitAppearCount => -1;
    public bool Due;
    public int Checks, Executes, Updates, Deletes;
    public void Init(object guideInfo) { }
    /// <summary>
    /// Due is the scripted answer. Counting the question separately from Execute shows which items
    /// were asked and not chosen.
    /// </summary>
    public bool CheckSelf(object? userData) { Checks++; return Due; }
    public void Execute() => Executes++;
    public void OnUpdate() => Updates++;
    public void OnDelete() => Deletes++;
}

/// <summary>Accepts an item whose trigger holds; deletes the items named in <see cref="DeleteOnCheck"/> when asked about them.</summary>
public sealed class ScriptedGuideHelper : GuideHelperBase
{
    public readonly List<ScriptedGuide> Items = new();
    public readonly HashSet<int> DeleteOnCheck = new();
    public bool Unloaded;

    /// <summary>
    /// Builds a new list from Items at the time of the call, so items must be added before
    /// InitGuide runs. Later deletions do not alter Items.
    /// </summary>
    public override LinkedList<IGuideItem> InitGuide() => new(Items);

    public override bool CheckGuide(IGuideItem guide, object? userData)
    {
        if (DeleteOnCheck.Contains(guide.Id))
        {
            // Deletes through the component while it is walking its items. CheckSelf is skipped,
            // so Checks stays 0 for such an item.
            GameEntry.GetComponent<GuideComponent>()!.DeleteGuide(guide);
            return false;
        }
        return guide.CheckSelf(userData);
    }

    public override void ExecuteGuide(IGuideItem guide) => guide.Execute();
    public override void UnloadGuide() => Unloaded = true;
}

public sealed class GuideModuleTests : IDisposable
{
    private readonly FrameworkScene m_Scene = new();
    private readonly ScriptedGuideHelper m_Helper;
    private readonly GuideComponent m_Guide;
    private readonly ScriptedGuide m_First = new(1), m_Second = new(2);

    public GuideModuleTests()
    {
        m_Helper = new Engine.Scene.GameObject(m_Scene.Runtime, "helper").AddComponent<ScriptedGuideHelper>();
        // Must come before InitGuide at the end of this constructor, which copies the items.
        m_Helper.Items.AddRange([m_First, m_Second]);
        m_Guide = m_Scene.Root.AddComponent(new GuideComponent { GuideHelperTypeName = "", CustomGuideHelper = m_Helper });
        // One frame of 1/60 s: the component starts and the timer begins.
        m_Scene.Host.RunFrames(1);
        m_Guide.InitGuide();
    }

    public void Dispose() => m_Scene.Dispose();

    /// <summary>
    /// Converts seconds to frames at 60 per second, so Run(0.5) is 30 frames. This holds only while
    /// FrameSeconds keeps its default; the test that changes it calls RunFrames directly.
    /// </summary>
    private void Run(double seconds) => m_Scene.Host.RunFrames((int)Math.Round(seconds * 60));

    [Fact]
    public void A_timed_test_runs_once_a_whole_interval_of_real_time_has_passed()
    {
        // Quarter-second frames add up to exactly 1.0; paused game time does not delay the test.
        m_Scene.Host.FrameSeconds = 0.25;
        m_Scene.Base.GameSpeed = 0f;
        // This request is the first check and starts the interval anew. Three frames reach 0.75 s
        // and ask nobody; the fourth completes 1.0 s and brings the second check.
        m_Guide.CheckAllGuide(null);
        m_Scene.Host.RunFrames(3);
        Assert.Equal(1, m_First.Checks);
        m_Scene.Host.RunFrames(1);
        Assert.Equal(2, m_First.Checks);
    }

    [Fact]
    public void Only_the_first_accepted_item_runs_and_it_is_updated_every_frame()
    {
        m_First.Due = m_Second.Due = true;
        m_Guide.CheckAllGuide(null);
        Assert.True(m_Guide.IsGuiding);
        Assert.Same(m_First, m_Guide.CurrentGuide);
        // The walk ends at the first item that accepts, so the second is never asked although it
        // is due too.
        Assert.Equal((1, 0), (m_First.Executes, m_Second.Checks));
        Run(3);
        // Three seconds are 180 frames, each with one update. Several intervals pass, but Checks
        // stays at 1 because a guide is running.
        Assert.Equal((1, 180), (m_First.Checks, m_First.Updates));
        Assert.Equal(0, m_Second.Checks);
    }

    [Fact]
    public void A_request_while_guiding_asks_nobody_but_restarts_the_interval()
    {
        m_First.Due = true;
        m_Guide.CheckAllGuide(null);
        // Reset so that the check after completion is refused by this item and moves on to the
        // second.
        m_First.Due = false;
        Run(0.5);
        m_Guide.CheckAllGuide(null);
        m_Scene.Event.FireNow(this, GuideCompleteEventArgs.Create());
        Assert.False(m_Guide.IsGuiding);
        // Completion primes the timer: the next update tests at once.
        Run(1.0 / 60);
        Assert.Equal((2, 1), (m_First.Checks, m_Second.Checks));
    }

    [Fact]
    public void Completion_dispatched_by_the_event_module_tests_in_the_same_frame()
    {
        m_First.Due = true;
        m_Guide.CheckAllGuide(null);
        m_First.Due = false;
        // Queued, so it is dispatched during the next frame. One frame is enough only if that
        // dispatch comes before the guide component's update.
        m_Scene.Event.Fire(this, GuideCompleteEventArgs.Create());
        Run(1.0 / 60);
        Assert.False(m_Guide.IsGuiding);
        Assert.Equal(1, m_Second.Checks);
    }

    [Fact]
    public void An_item_deleted_during_a_test_is_skipped_and_the_walk_goes_on()
    {
        m_Helper.DeleteOnCheck.Add(1);
        m_Second.Due = true;
        m_Guide.CheckAllGuide(null);
        Assert.Equal((1, 0), (m_First.Deletes, m_First.Checks));
        Assert.Same(m_Second, m_Guide.CurrentGuide);
    }

    [Fact]
    public void Shutdown_drops_the_items_without_deleting_them_and_unloads_the_helper()
    {
        FrameworkEntry.ShutdownModules();
        // OnDelete belongs to an explicit deletion; at shutdown only the helper is told to unload.
        Assert.Equal(0, m_First.Deletes + m_Second.Deletes);
        Assert.True(m_Helper.Unloaded);
    }
}
