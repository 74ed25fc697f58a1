/*
 * Drives the debugger component inside a headless host on a fake clock, and reads back what its
 * GUI drew as a title and a list of texts. The constructor builds one framework object with the
 * components that the debugger pages report on, then runs a frame so that the pages exist before a
 * test body starts. Tests change the debugger's state or selection first and run frames after,
 * because the drawn texts only follow at the next frame. xUnit creates the class anew for each
 * test case, so host, registrations and log state are not meant to carry over.
 */
using Engine.Hosting;
using Engine.Scene;
using Framework.Debugger;
using FrameworkRuntime;

namespace Framework.Tests.Debugger;

/// <summary>The framework debugger: its tree of pages and every page drawn headless.</summary>
public sealed class DebuggerWindowTests : IDisposable
{
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();
    private readonly DebuggerComponent m_Debugger;

    public DebuggerWindowTests()
    {
        var root = new GameObject(m_Host.Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        root.AddComponent<EventComponent>();
        root.AddComponent<SettingComponent>();
        root.AddComponent<ObjectPoolComponent>();
        root.AddComponent<NetworkComponent>();
        // The window type is set before the component is attached, so the debugger begins closed;
        // the drawing test relies on that when it expects ActiveWindow to be false.
        m_Debugger = root.AddComponent(new DebuggerComponent { ActiveWindowType = DebuggerActiveWindowType.AlwaysClose });
        m_Host.RunFrames(1);
    }

    public void Dispose() => m_Host.Dispose();

    private sealed class Page : IDebuggerWindow
    {
        /// <summary>
        /// Stays null until Initialize runs, so a test can tell both that registration initialized
        /// the page and which trailing arguments it passed on.
        /// </summary>
        public object[]? Args;
        public void Initialize(params object[] args) => Args = args;
        public void Shutdown() { }
        public void OnEnter() { }
        public void OnLeave() { }
        public void OnUpdate(float elapseSeconds, float realElapseSeconds) { }
        public void OnDraw() { }
    }

    [Fact]
    public void Paths_make_groups_and_misuse_is_refused()
    {
        var root = FrameworkEntry.GetModule<IDebuggerManager>().DebuggerWindowRoot;
        Assert.Equal(new[] { "Console", "Information", "Profiler", "Other" }, root.GetDebuggerWindowNames());
        var page = new Page();
        // Neither "Tools" nor "Deep" exists yet, so registering has to create both groups on the
        // way to the page. The trailing 42 must arrive in Initialize as a one-element array.
        m_Debugger.RegisterDebuggerWindow("Tools/Deep/Mine", page, 42);
        Assert.Equal(new object[] { 42 }, page.Args);
        Assert.Same(page, m_Debugger.GetDebuggerWindow("Tools/Deep/Mine"));
        Assert.True(m_Debugger.SelectDebuggerWindow("Tools/Deep/Mine"));
        // An unknown path is answered with false, whereas the wrong registrations below throw.
        Assert.False(m_Debugger.SelectDebuggerWindow("Tools/Nothing"));
        Assert.Equal("Debugger window has been registered.", Assert.Throws<FrameworkException>(() => m_Debugger.RegisterDebuggerWindow("Tools/Deep/Mine", new Page())).Message);
        // "Console" is already a page, and a page cannot also serve as a group that holds "Inner".
        Assert.Equal("Debugger window has been registered, can not create debugger window group.",
            Assert.Throws<FrameworkException>(() => m_Debugger.RegisterDebuggerWindow("Console/Inner", new Page())).Message);
        Assert.Equal("Path is invalid.", Assert.Throws<FrameworkException>(() => m_Debugger.RegisterDebuggerWindow("", new Page())).Message);
        Assert.Equal("Debugger window is invalid.", Assert.Throws<FrameworkException>(() => m_Debugger.RegisterDebuggerWindow("X", null!)).Message);
        Assert.True(m_Debugger.UnregisterDebuggerWindow("Tools/Deep/Mine"));
        Assert.Null(m_Debugger.GetDebuggerWindow("Tools/Deep/Mine"));
    }

    [Fact]
    public void Off_draws_nothing_on_shows_the_rate_button_and_a_press_opens_the_window()
    {
        Assert.False(m_Debugger.ActiveWindow);
        m_Host.RunFrames(2);
        Assert.Empty(m_Debugger.Gui!.DrawnTexts);
        m_Debugger.ActiveWindow = true;
        m_Host.RunFrames(2);
        Assert.Equal("<b>DEBUGGER</b>", m_Debugger.Gui.Title);
        // Two frames ran with the window on, yet a single text is expected, so the list must hold
        // one frame's drawing and not a running total. The colour is white because nothing worse
        // has been logged so far.
        Assert.Matches(@"^<color=#ffffffff><b>FPS: \d+\.\d\d</b></color>$", Assert.Single(m_Debugger.Gui.DrawnTexts));
        // Logged between frames: the button picks up its colour from the log when it is next
        // drawn, so one more frame is needed before red shows.
        Engine.Diagnostics.EngineLog.Error("a failure for the icon's colour");
        m_Host.RunFrames(1);
        Assert.StartsWith("<color=#ff0000ff>", m_Debugger.Gui.DrawnTexts[0], StringComparison.Ordinal);
        // The full window is opened through the property, and the changed title shows that it has
        // replaced the small one.
        m_Debugger.ShowFullWindow = true;
        m_Host.RunFrames(1);
        Assert.Equal("<b>FRAMEWORK DEBUGGER</b>", m_Debugger.Gui.Title);
    }

    /// <summary>
    /// Pairs a page's path with a text fragment expected on it. It has to be public and static for
    /// MemberData to read it, and a new page is covered by adding a row.
    /// </summary>
    public static TheoryData<string, string> Pages => new()
    {
        { "Console", "Lock Scroll" },
        { "Information/System", "Operating System" },
        { "Information/Other/Path", "Persistent Data Path" },
        { "Information/Other/Time", "Frame Count" },
        { "Information/Input/Touch", "Touch Count" },
        { "Profiler/Summary", "Managed Heap" },
        { "Profiler/Memory/All", "Take Sample" },
        { "Profiler/Memory/Texture", "Take Sample" },
        { "Profiler/Memory/DataAsset", "Take Sample" },
        { "Profiler/Object Pool", "" },
        { "Profiler/Reference Pool", "Strict Check" },
        { "Profiler/Network", "Network Channel Count" },
        { "Other/Settings", "Reset Layout" },
        { "Other/Operations", "Shutdown Framework (Quit)" },
    };

    [Fact]
    public void A_memory_page_lists_each_loaded_asset_of_its_kind_once_largest_first()
    {
        var runtime = m_Host.Runtime;
        static Engine.Rendering.Mesh Mesh(string name, int vertices)
            => new(name, new System.Numerics.Vector3[vertices], new System.Numerics.Vector3[vertices], new System.Numerics.Vector2[vertices], new int[vertices]);
        var small = Mesh("Small", 3);
        var big = Mesh("Big", 30);
        var shared = new Engine.Rendering.Material("Shared") { Texture = new Engine.Rendering.Texture("Tiles", 4, 4, new byte[64]) };
        // Three renderers share one mesh, one material and one texture, so a census that counted
        // uses instead of assets would list them three times.
        for (var i = 0; i < 3; i++)
            new GameObject(runtime, "Small " + i).AddComponent(new Engine.Rendering.MeshRenderer { Mesh = small, Material = shared });
        var parent = new GameObject(runtime, "Parent");
        var hidden = new GameObject(runtime, "Hidden Big");
        hidden.Transform.SetParent(parent.Transform);
        hidden.AddComponent(new Engine.Rendering.MeshRenderer { Mesh = big, Material = new Engine.Rendering.Material("Unlit", Engine.Rendering.ShaderKind.Unlit) });
        // The big mesh hangs only on an inactive child object, so finding it proves that the
        // sample also covers nested and inactive objects.
        hidden.SetActive(false);
        var page = (DebuggerMemoryPage)m_Debugger.GetDebuggerWindow("Profiler/Memory/Mesh")!;
        // Opening the page samples nothing; the list stays empty until TakeSample is called.
        Assert.Empty(page.LastSample);
        page.TakeSample();
        Assert.Equal(new[] { "Big", "Small" }, page.LastSample.Select(a => a.Name));
        // Small has 3 vertices: two Vector3 arrays take 3 × 12 × 2 = 72 bytes, the Vector2 array
        // 24 and the three int indices 12, which makes 108.
        Assert.Equal(3 * 12 * 2 + 3 * 8 + 3 * 4, page.LastSample[1].Size);
        var census = LoadedAssetCensus.Take(runtime, new[]
        {
            new Engine.Content.Bundles.ContentAsset("Tables/a.txt", Engine.Content.Bundles.ContentAssetKind.Text, new byte[10]),
            new Engine.Content.Bundles.ContentAsset("Data/b.bytes", Engine.Content.Bundles.ContentAssetKind.Bytes, new byte[7]),
        });
        // Names are sorted here before comparing, so these two checks say nothing about the
        // census's own order. "Lit" comes from the shared material, which was created without
        // naming a shader kind.
        Assert.Equal(new[] { "Shared", "Unlit" }, census.Where(a => a.Kind == LoadedAssetKind.Material).Select(a => a.Name).Order());
        Assert.Equal(new[] { "Lit", "Unlit" }, census.Where(a => a.Kind == LoadedAssetKind.Shader).Select(a => a.Name).Order());
        // 64 is the length of the texture's pixel array, 4 × 4 pixels at 4 bytes, counted once
        // although three renderers reach it.
        Assert.Equal(64, Assert.Single(census, a => a.Kind == LoadedAssetKind.Texture).Size);
        Assert.Equal(("Tables/a.txt", 10L), census.Where(a => a.Kind == LoadedAssetKind.TextAsset).Select(a => (a.Name, a.Size)).Single());
        Assert.Equal(("Data/b.bytes", 7L), census.Where(a => a.Kind == LoadedAssetKind.DataAsset).Select(a => (a.Name, a.Size)).Single());

        m_Debugger.ActiveWindow = true;
        m_Debugger.ShowFullWindow = true;
        Assert.True(m_Debugger.SelectDebuggerWindow("Profiler/Memory/Mesh"));
        m_Host.RunFrames(1);
        // The heading counts the two distinct meshes, not the four renderers that use them.
        Assert.Contains(m_Debugger.Gui!.DrawnTexts, t => t.StartsWith("<b>2 Mesh Objects", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Every_page_draws_headless(string path, string shown)
    {
        m_Debugger.ActiveWindow = true;
        m_Debugger.ShowFullWindow = true;
        Assert.True(m_Debugger.SelectDebuggerWindow(path));
        m_Host.RunFrames(1);
        var texts = m_Debugger.Gui!.DrawnTexts;
        // "Console" is a root entry, so finding it on other pages too shows that the navigation
        // was drawn along with the page.
        Assert.Contains("Console", texts);
        Assert.Contains(texts, t => t.Contains(shown, StringComparison.Ordinal));
    }
}
