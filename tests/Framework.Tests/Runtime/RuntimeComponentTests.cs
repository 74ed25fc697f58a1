/*
 * Exercises the core runtime components in a live scene: game speed, helper creation, the frame
 * drive of modules, component look-up, events, shutdown and the strict check of the reference
 * pool. The base component tests share a scene built anew for every test, while the shutdown and
 * pool tests make their own. Some tests open a second headless host beside the scene, and then
 * make the scene's runtime current again before they go on or clean up.
 */
using Engine.Diagnostics;
using Engine.Scene;
using Framework.Event;
using Framework.Tests.Base;
using Framework.Tests.Events;
using TestSupport;
using FrameworkRuntime;

namespace Framework.Tests.Runtime;

public sealed class BaseComponentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so speed changes and
    /// subscriptions made on this scene don't carry over to the next test; Dispose ends the scene
    /// afterwards.
    /// </summary>
    private readonly FrameworkScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    [Fact]
    public void A_negative_speed_is_stored_as_zero_and_pauses_the_engine_clock()
    {
        // The setter clamps instead of rejecting: -3 becomes 0, and a speed of 0 is what counts as
        // paused.
        m_Scene.Base.GameSpeed = -3f;
        Assert.Equal(0f, m_Scene.Base.GameSpeed);
        Assert.True(m_Scene.Base.IsGamePaused);
        Assert.Equal(0f, m_Scene.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Background_running_is_applied_to_the_engine_when_it_wakes_and_when_it_changes()
    {
        Assert.True(m_Scene.Runtime.RunInBackground);
        m_Scene.Base.RunInBackground = false;
        Assert.False(m_Scene.Runtime.RunInBackground);

        using var other = Engine.Hosting.HeadlessHost.CreateWithFakeClock();
        // The value is set in the initialiser, before the component is attached. No frame is run
        // on this host, so the assertion proves that waking alone passes the value to the engine.
        new GameObject(other.Runtime, "Framework").AddComponent(new BaseComponent { RunInBackground = false });
        Assert.False(other.Runtime.RunInBackground);
        m_Scene.Runtime.MakeCurrent();
    }

    [Fact]
    public void A_helper_name_that_cannot_be_made_is_logged_for_text_compression_and_json_and_stops_start_up_for_version_and_log()
    {
        // This type exists but is a JSON helper, so using it as a text or log helper gets past the
        // look-up and fails at creation. The "No.Such" names fail one step earlier, which is why
        // the expected messages differ between "create" and "find".
        var notText = typeof(DefaultJsonHelper).FullName!;
        using var log = new LogCapture();
        using (var host = Engine.Hosting.HeadlessHost.CreateWithFakeClock())
        {
            new GameObject(host.Runtime, "Framework").AddComponent(new BaseComponent
            {
                TextHelperTypeName = notText, CompressionHelperTypeName = "No.Such.Compression", JsonHelperTypeName = "No.Such.Json",
            });
        }
        m_Scene.Runtime.MakeCurrent();
        Assert.Contains("Can not create text helper instance '" + notText + "'.", log.Errors);
        Assert.Contains("Can not find compression helper type 'No.Such.Compression'.", log.Errors);
        Assert.Contains("Can not find JSON helper type 'No.Such.Json'.", log.Errors);

        // These two throw out of the component's wake-up, which the engine reports as a failed hook.
        foreach (var (component, message) in new (BaseComponent, string)[]
        {
            (new BaseComponent { VersionHelperTypeName = "No.Such.Version" }, "Can not find version helper type 'No.Such.Version'."),
            (new BaseComponent { LogHelperTypeName = notText }, "Can not create log helper instance '" + notText + "'."),
        })
        {
            // Every failing component gets a host of its own, so one aborted wake-up can't
            // influence the next case.
            using (var host = Engine.Hosting.HeadlessHost.CreateWithFakeClock())
                new GameObject(host.Runtime, "Framework").AddComponent(component);
            m_Scene.Runtime.MakeCurrent();
            // The engine puts its own text ahead of the exception, so the test compares the end of
            // the line: the exception type followed by the message.
            Assert.Contains(log.Errors, line => line.EndsWith(nameof(FrameworkException) + ": " + message, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Pausing_twice_then_resuming_restores_the_speed_from_before_the_first_pause()
    {
        var b = m_Scene.Base;
        b.GameSpeed = 2f;
        b.PauseGame();
        // The second pause must not store the current speed of 0 as the one to return to; if it
        // did, resuming would leave the game stopped instead of giving back 2.
        b.PauseGame();
        Assert.True(b.IsGamePaused);
        b.ResumeGame();
        Assert.Equal(2f, b.GameSpeed);
        Assert.Equal(2f, m_Scene.Runtime.Time.TimeScale);
        b.ResetNormalGameSpeed();
        Assert.True(b.IsNormalGameSpeed);
        Assert.Equal(1f, m_Scene.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Modules_are_driven_once_per_frame_with_scaled_and_unscaled_time()
    {
        // The module is fetched before the frame runs so that it is there to be updated, and cast
        // to its concrete class to reach the recorded times.
        var module = (PriorityOneManager)FrameworkEntry.GetModule<IPriorityOneManager>();
        m_Scene.Base.GameSpeed = 0.5f;
        m_Scene.Host.RunFrames(1);
        // A frame lasts 1/60 s of real time; at half speed the scaled time is 1/60 × 0.5 = 1/120
        // s. The target frame rate of 30 does not change that step.
        Assert.Equal(1f / 120f, module.LastElapse, 5);
        Assert.Equal(1f / 60f, module.LastRealElapse, 5);
        Assert.Equal(30, m_Scene.Runtime.Time.TargetFrameRate);
    }

    [Fact]
    public void A_second_component_of_one_type_is_logged_and_the_first_stays()
    {
        // AddComponent still returns the duplicate, but the registry goes on answering with the
        // first one. Look-up works by type, by short type name and by full type name.
        var second = new GameObject(m_Scene.Runtime, "again").AddComponent<EventComponent>();
        Assert.True(m_Scene.Logged(LogLevel.Error, "Framework component type 'FrameworkRuntime.EventComponent' is already exist."));
        Assert.Same(m_Scene.Event, GameEntry.GetComponent<EventComponent>());
        Assert.NotSame(second, GameEntry.GetComponent(typeof(EventComponent)));
        Assert.Same(m_Scene.Fsm, GameEntry.GetComponent("FsmComponent"));
        Assert.Same(m_Scene.Fsm, GameEntry.GetComponent("FrameworkRuntime.FsmComponent"));
    }

    [Fact]
    public void Events_fired_during_a_frame_reach_their_handlers_at_the_start_of_the_next()
    {
        var got = new List<int>();
        EventHandler<GameEventArgs> handler = (_, e) => got.Add(((PongEventArgs)e).Value);
        m_Scene.Event.Subscribe(PongEventArgs.EventId, handler);
        // Fire queues the event rather than calling the handler, so the list stays empty until the
        // next frame delivers it.
        m_Scene.Event.Fire(this, PongEventArgs.Create(1));
        Assert.Empty(got);
        m_Scene.Host.RunFrames(1);
        Assert.Equal(new[] { 1 }, got);

        m_Scene.Event.Unsubscribe(PongEventArgs.EventId, handler);
        m_Scene.Event.Unsubscribe(PongEventArgs.EventId, handler); // silent the second time
        Assert.False(m_Scene.Event.Check(PongEventArgs.EventId, handler));
    }
}

public sealed class BaseComponentDpiTests
{
    /// <summary>
    /// Zero and negative readings count as unknown and are replaced by 96; a positive reading such
    /// as 144 passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 96f)]
    [InlineData(-1f, 96f)]
    [InlineData(144f, 144f)]
    public void Screen_dpi_falls_back_to_96(float reported, float expected) => Assert.Equal(expected, BaseComponent.ResolveDpi(reported));
}

public sealed class GameEntryShutdownTests
{
    [Theory]
    [InlineData(ShutdownType.None, false)]
    [InlineData(ShutdownType.Quit, true)]
    public void Shutdown_empties_the_registry_and_removes_the_base_object(ShutdownType type, bool quits)
    {
        using var scene = new FrameworkScene();
        // The registry is empty as soon as the call returns, and the quit request depends on the
        // type. The root object is checked after a further frame, which gives the engine the
        // chance to carry out the removal.
        GameEntry.Shutdown(type);
        Assert.Equal(0, GameEntry.ComponentCount);
        Assert.Equal(quits, scene.Runtime.IsQuitRequested);
        scene.Host.RunFrames(1);
        Assert.False(scene.Root.IsAlive());
    }
}

public sealed class ReferencePoolComponentTests
{
    /// <summary>
    /// The development-only setting comes out as false here, so this test scene does not count as a
    /// development run.
    /// </summary>
    [Theory]
    [InlineData(ReferenceStrictCheckType.AlwaysEnable, true)]
    [InlineData(ReferenceStrictCheckType.OnlyEnableWhenDevelopment, false)]
    [InlineData(ReferenceStrictCheckType.AlwaysDisable, false)]
    public void Strict_check_follows_the_scene_setting(ReferenceStrictCheckType setting, bool strict)
    {
        using var scene = new FrameworkScene();
        scene.Root.AddComponent(new ReferencePoolComponent { StrictCheckType = setting });
        // The flag is static on ReferencePool, not part of the scene, and is read after a frame so
        // that the component has had its start.
        scene.Host.RunFrames(1);
        Assert.Equal(strict, ReferencePool.EnableStrictCheck);
    }
}
