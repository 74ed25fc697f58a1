/*
 * Checks when the static GameCenter registry is filled, what it holds and when it is emptied. Each
 * test builds a small scene in a headless host, adds framework components and a GameCenter object,
 * and runs one frame, which fills the registry. RegistryReadingProcedure records what the registry
 * offers inside its first callbacks, so the test can examine that moment afterwards. The static
 * properties answer for the current runtime, so a test with several hosts must keep track of which
 * one is current.
 */
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Framework.Fsm;
using Framework.Procedure;
using FrameworkRuntime;
using Game.Startup;

namespace Game.Tests.Startup;

/// <summary>Reads the registry the way the splash does: in its very first callbacks.</summary>
public sealed class RegistryReadingProcedure : ProcedureBase
{
    /// <summary>
    /// The three fields are snapshots taken inside the callbacks. Reading the registry after the
    /// frame would not show whether it was filled in time.
    /// </summary>
    public bool EventSeenAtInit;
    public string? VersionReadAtInit;
    public bool BaseSeenAtEnter;

    protected override void OnInit(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnInit(procedureOwner);
        EventSeenAtInit = GameCenter.Event != null;
        // A missing settings component leaves this null, so the test fails at its assertion
        // instead of with an exception inside the frame.
        VersionReadAtInit = GameCenter.Setting?.GetString("AppVersionCode");
    }

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        BaseSeenAtEnter = GameCenter.Base != null;
    }
}

public sealed class GameCenterTests : IDisposable
{
    /// <summary>
    /// The test framework creates the class anew for each test, so no host is shared between tests.
    /// </summary>
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();

    /// <summary>
    /// Runs once, before any test passes this procedure's full name to a ProcedureComponent.
    /// </summary>
    static GameCenterTests() => ProcedureRegistry.Register<RegistryReadingProcedure>();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void Properties_are_empty_until_the_registry_starts_then_hold_each_registered_component()
    {
        var fw = new GameObject(m_Host.Runtime, "Framework");
        var baseComponent = fw.AddComponent<BaseComponent>();
        var events = fw.AddComponent<EventComponent>();
        var fsm = fw.AddComponent<FsmComponent>();
        var resource = fw.AddComponent<ResourceComponent>();
        var sound = fw.AddComponent<SoundComponent>();
        var download = fw.AddComponent<DownloadComponent>();
        new GameObject(m_Host.Runtime, "GameCenter").AddComponent<GameCenter>();

        // Adding the component is not enough: the registry fills during the first frame, and until
        // then its properties are null.
        Assert.Null(GameCenter.Event);
        Assert.False(GameCenter.IsFilled);
        m_Host.RunFrames(1);

        Assert.True(GameCenter.IsFilled);
        Assert.Same(baseComponent, GameCenter.Base);
        Assert.Same(events, GameCenter.Event);
        Assert.Same(fsm, GameCenter.Fsm);
        Assert.Same(resource, GameCenter.Resource);
        Assert.Same(sound, GameCenter.Sound);
        Assert.Same(download, GameCenter.Download);
        Assert.Null(GameCenter.Procedure); // not in this scene
    }

    [Fact]
    public void The_splash_reads_the_registry_and_loaded_settings_in_its_OnInit_whatever_the_scene_order()
    {
        using var platform = new FakePlatform();
        // A first, short-lived game saves the version to the shared platform. It is disposed
        // before the real scene is built, so the value can reach the second game only through the
        // saved settings.
        using (var earlier = HeadlessHost.CreateWithFakeClock())
        {
            earlier.Runtime.Services.Set<IPlatform>(platform);
            var setting = new GameObject(earlier.Runtime, "Framework").AddComponent<SettingComponent>();
            earlier.RunFrames(1);
            setting.SetString("AppVersionCode", "1.2.3");
            Assert.True(setting.Save());
        }
        // Creating the earlier host made its runtime the current one, so this host has to be made
        // current again before its scene is built.
        m_Host.Runtime.MakeCurrent();
        m_Host.Runtime.Services.Set<IPlatform>(platform);

        // The procedure component wakes and starts before the settings and the registry do.
        var fw = new GameObject(m_Host.Runtime, "Framework");
        fw.AddComponent<BaseComponent>();
        fw.AddComponent<EventComponent>();
        fw.AddComponent<FsmComponent>();
        var name = typeof(RegistryReadingProcedure).FullName!;
        var procedures = fw.AddComponent(new ProcedureComponent { AvailableProcedureTypeNames = [name], EntranceProcedureTypeName = name });
        fw.AddComponent<SettingComponent>();
        new GameObject(m_Host.Runtime, "GameCenter").AddComponent<GameCenter>();

        // One frame has to cover loading the settings, filling the registry and entering the
        // procedure, although the procedure component was added before the other two.
        m_Host.RunFrames(1);

        var splash = (RegistryReadingProcedure)procedures.GetProcedure<RegistryReadingProcedure>();
        Assert.True(splash.EventSeenAtInit);
        Assert.Equal("1.2.3", splash.VersionReadAtInit);
        Assert.True(splash.BaseSeenAtEnter);
        Assert.Same(procedures, GameCenter.Procedure);
    }

    [Fact]
    public void Each_runtime_has_its_own_registry()
    {
        new GameObject(m_Host.Runtime, "Framework").AddComponent<EventComponent>();
        new GameObject(m_Host.Runtime, "GameCenter").AddComponent<GameCenter>();
        m_Host.RunFrames(1);
        var mine = GameCenter.Event;

        // Creating a host also makes it current, so the registry looks empty at once. Switching
        // back must give the same component as before, not a refilled registry.
        using var other = HeadlessHost.CreateWithFakeClock();
        Assert.Null(GameCenter.Event);
        m_Host.Runtime.MakeCurrent();
        Assert.Same(mine, GameCenter.Event);
    }

    [Fact]
    public void Destroying_the_registry_forgets_the_components_of_its_scene()
    {
        new GameObject(m_Host.Runtime, "Framework").AddComponent<EventComponent>();
        var center = new GameObject(m_Host.Runtime, "GameCenter");
        center.AddComponent<GameCenter>();
        m_Host.RunFrames(1);
        Assert.NotNull(GameCenter.Event);

        // Loading a scene destroys the objects of the old one, GameCenter among them. No frame
        // runs before the checks, so the registry must be cleared during the load itself.
        m_Host.Runtime.LoadScene("0");
        Assert.Null(GameCenter.Event);
        Assert.False(GameCenter.IsFilled);
    }
}
