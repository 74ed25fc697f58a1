/*
 * Drives the guide component with its default helper over a small player scene. The static
 * constructor registers the guide classes; the instance constructor loads five guide rows and only
 * then initialises the scene. The test goes through InitGuide, CheckAllGuide and CompleteGuide in
 * that order. ReadyGuide passes its own check every time and writes its starts and ends to a
 * static journal, from which the order of events is read.
 */
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Scene;
using Data;
using Framework.Guide;
using FrameworkRuntime;
using Game.Startup;
using Game.Tests.PlayerState;
using Guide;
using TestSupport;

namespace Game.Tests.Guide;

public sealed class ReadyGuide : IGuideItem
{
    /// <summary>
    /// Static because the registry creates the guides and the test holds no instance of them; the
    /// constructor clears it so that entries do not carry over between tests.
    /// </summary>
    public static readonly List<string> Journal = new();
    public int Id { get; private set; }
    public int LimitAppearCount { get; private set; }
    public void Init(object guideInfo) => (Id, LimitAppearCount) = guideInfo is DRGuideItem row ? (row.Id, row.LimitAppearCount) : (0, 0);
    public bool CheckSelf(object? userData) => true;
    public void Execute() => Journal.Add("execute " + Id);
    public void OnUpdate() { }
    public void OnDelete() => Journal.Add("delete " + Id);
}

public sealed class DefaultGuideHelperTests : IDisposable
{
    private readonly FakePlatform m_Platform = new();
    private readonly PlayerScene m_Scene;
    private readonly GuideComponent m_Guide;

    static DefaultGuideHelperTests()
    {
        GuideItemRegistry.Register<ReadyGuide>();
        // A registered name whose factory yields null must end in the "don't exist" error,
        // distinct from the "not found" error of a name that was never registered.
        GuideItemRegistry.Register("Game.Tests.Guide.Nothing", () => null);
    }

    public DefaultGuideHelperTests()
    {
        ReadyGuide.Journal.Clear();
        m_Scene = new PlayerScene(m_Platform);
        var root = m_Scene.Runtime.RootObjects[0];
        var tables = root.AddComponent(new DataTableComponent { AssetSource = new FolderAssetSource(m_Platform.Root) });
        // The guide component names its default helper; nothing else tells it which one to make.
        m_Guide = root.AddComponent<GuideComponent>();
        new GameObject(m_Scene.Runtime, "GameCenter").AddComponent<GameCenter>();
        m_Scene.Frames(1);
        var rows = tables.CreateDataTable<DRGuideItem>();
        var ready = typeof(ReadyGuide).FullName;
        // The cells are id, class name, priority, appear limit and switch. Row 2 goes before row 1
        // by priority 9 against 1, row 3 is switched off, row 4 names an unregistered class and
        // row 5 one whose factory returns null.
        foreach (var row in new[] { $"1,{ready},1,-1,true", $"2,{ready},9,1,true", $"3,{ready},5,1,false", "4,Game.Tests.Guide.Missing,5,1,true", "5,Game.Tests.Guide.Nothing,5,1,true" })
            Assert.True(rows.AddDataRow(row, null));
        m_Scene.Init();
    }

    public void Dispose()
    {
        m_Scene.Dispose();
        m_Platform.Dispose();
    }

    [Fact]
    public void The_default_helper_runs_switched_on_guides_by_priority_within_their_appear_limit()
    {
        Assert.IsType<DefaultGuideHelper>(m_Scene.Runtime.RootObjects[0].GetComponentInChildren<DefaultGuideHelper>());
        m_Guide.InitGuide();
        Assert.True(m_Scene.Logged(LogLevel.Error, "guide class name Game.Tests.Guide.Missing not found."));
        Assert.True(m_Scene.Logged(LogLevel.Error, "guide Game.Tests.Guide.Nothing don't exist."));

        m_Guide.CheckAllGuide(null);
        Assert.True(m_Guide.IsGuiding);
        Assert.Equal(2, m_Guide.CurrentGuide!.Id);
        Assert.Equal(1, m_Scene.Player.Guides.GetGuideCount(2));

        // Guide 2 has been shown as often as it may: it is dropped, and guide 1 (no limit) runs next.
        m_Guide.CompleteGuide();
        m_Guide.CheckAllGuide(null);
        Assert.Equal(1, m_Guide.CurrentGuide!.Id);
        Assert.Equal(new[] { "execute 2", "delete 2", "execute 1" }, ReadyGuide.Journal);
    }
}
