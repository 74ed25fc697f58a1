/*
 * Builds the headless scene shared by the reward and animation tests. The RewardsScene constructor
 * creates a host on a fake clock, registers services and templates, attaches the framework
 * components and finally initialises the player data. FakeToolHooks records grants instead of
 * carrying them out, and TestHome and TestHud are small forms that exist only once a test calls
 * OpenHome or OpenHud. Tests move time forward through Host, read results from Hooks, Player,
 * Event and Errors, and dispose the scene at the end.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Framework.Resource;
using FrameworkRuntime;
using Game.Data;
using Game.Data.PlayerState;
using Game.Gameplay;
using Game.Activity.Rewards;
using Game.Startup;
using Game.Tests.UI;
using Game.UI;
using Game.UI.Animation;
using Game.UI.Base;
using Game.UI.Widgets;
using TestSupport;
using ToolPackage.Timers;

namespace Game.Tests.Rewards;

/// <summary>The tool and level controllers as reward granting sees them: calls are recorded, timers set by the test.</summary>
internal sealed class FakeToolHooks : IRewardToolHooks, IPlayerGameHooks
{
    /// <summary>
    /// Calls in the order they were made; tests compare this order as well as the values.
    /// </summary>
    public List<(EnumTool Tool, int Seconds, string Reason, bool Refresh)> TimedTools { get; } = new();
    public int Stars { get; private set; }
    public int UnlimitedLifeAnnouncements { get; private set; }
    /// <summary>
    /// Filled by a test when a tool should appear to be running; GetToolTimer answers null for a
    /// tool that is not in here.
    /// </summary>
    public Dictionary<EnumTool, CountDownTimer> Timers { get; } = new();
    public bool IsInfiniteLife { get; set; }

    /// <summary>
    /// Only notes the call. No timer starts, so a test that needs a running tool must set Timers or
    /// install the real hooks.
    /// </summary>
    public void UseTimeLimitTool(EnumTool tool, int seconds, string reason, bool refreshImmediately) => TimedTools.Add((tool, seconds, reason, refreshImmediately));
    public CountDownTimer? GetToolTimer(EnumTool tool) => Timers.GetValueOrDefault(tool);
    public void TriggerUnlimitedLifeTimeChangedEvent() => UnlimitedLifeAnnouncements++;
    public void AddGameStars(int count) => Stars += count;

    /// <summary>
    /// From here on the members are fixed answers and empty handlers that keep level and video
    /// rules out of these tests.
    /// </summary>
    public bool IsBonusLevel => false;
    public bool IsDailyQuestUnlocked => false;
    public void OnLevelFailed() { }
    public void OnPassLevel() { }
    public int VideoReviveStuckCount => 0;
    public int VideoReviveTimeOutCount => 0;
}

/// <summary>A home screen with the fly targets: a coin panel, a life panel and a play button.</summary>
internal sealed class TestHome : GuiFormEx, IHomeFlyTargets
{
    /// <summary>
    /// The three targets are looked up on each access and are null when the template lacks them, so
    /// the names and component types in HomeTemplate must match.
    /// </summary>
    public CoinPanel? CoinPanel => GetComponentInChildren<CoinPanel>();
    public LifePanel? LifePanel => GetComponentInChildren<LifePanel>();
    public Transform? PlayButton => Transform.Find("Play");

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // The panels are initialised after the base form has opened, and OnClose runs the other
        // way round: panels first, base last.
        CoinPanel?.Init(null);
        LifePanel?.Init(null);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        CoinPanel?.Close();
        LifePanel?.Close();
        base.OnClose(isShutdown, userData);
    }
}

/// <summary>A heads-up display with one target slot, for product type 7.</summary>
internal sealed class TestHud : GuiFormEx, ICollectTargetSlots
{
    /// <summary>
    /// Type id 7 alone has a slot; other ids get null, as if the level did not collect them.
    /// </summary>
    public Transform? GetCollectTargetIcon(int typeId) => typeId == 7 ? Transform.Find("Slot") : null;
}

/// <summary>
/// The game's components with the player state, the shipped bar and animation templates, a test home screen and
/// recorded tool hooks: what granting, the currency widgets and the fly animations need.
/// </summary>
internal sealed class RewardsScene : IDisposable
{
    public const string Root = "Assets/AssetBundles/BundleAssets/Templates/";
    /// <summary>
    /// Each name serves both as the asset path and as the template's file name in the repository.
    /// An animation missing here has no template in the loader, so a test for a new class must add
    /// it first.
    /// </summary>
    public static readonly string[] Animations =
    {
        nameof(FlySuccessCoinAnimation), nameof(CoinTipAnimation), nameof(HomeRewardFlyAnimation), nameof(StarChestPsAnimation),
        nameof(FlyTargetAnimation), nameof(FlyCollectionAnimation), TipController.TipAnimationName, TipController.PurchaseFailedTipAnimationName,
        nameof(StarChestGetGoalAnimation), nameof(ActivityGetGoalAnimation), nameof(ActivityGetRewardAnimation), nameof(ProgressBarCollectAnimation),
        nameof(ProgressBarRewardPsAnimation), nameof(FrozenAnimation), nameof(SandGlassAnimation),
    };

    /// <summary>
    /// Field initialisers run before the constructor body, so errors logged during the setup are
    /// captured too.
    /// </summary>
    private readonly LogCapture m_Log = new();
    private readonly Sprite m_Sprite = new("test", new UiTexture("test", 4, 4));

    public RewardsScene()
    {
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        HelperRegistry.RegisterComponent<GuiGroupHelper>();
        // Runtime reads through Host, so no service can be set before this assignment.
        Host = HeadlessHost.CreateWithFakeClock();
        Runtime.Services.Set<IPlatform>(Platform);
        // One object stands behind both interfaces, so timed tools, stars and lives all end up in
        // the same record.
        Runtime.Services.Set<IRewardToolHooks>(Hooks);
        Runtime.Services.Set<IPlayerGameHooks>(Hooks);
        var registry = GameScene.TemplateComponents();
        // The two names registered here are the component types used in the inline templates;
        // without them those forms could not be built.
        registry.Register("TestHome", () => new TestHome());
        registry.Register("TestHud", () => new TestHud());
        // Every sprite request gets the same 4 by 4 sprite, so tests can look at objects and texts
        // but not at which picture was chosen.
        Runtime.Services.Set(new TemplateInstantiator(registry, _ => m_Sprite));
        Runtime.Services.Set<IAssetLoader>(Loader);
        Runtime.Services.Set<IUIFormTable>(Table);
        foreach (var name in Animations)
            Loader.AddTemplate(Framework.Utility.Text.Format(AnimationComponent.DefaultAnimationPath, name), File.ReadAllText(Repository.ContentFile($"templates/Animation/{name}.template")));
        AddForm(EnumUIForm.TopCurrencyContainer, "Top", File.ReadAllText(Repository.ContentFile("templates/UI/Top/TopCurrencyContainer.template")));
        AddForm(EnumUIForm.MainView, "Main", HomeTemplate);
        AddForm(EnumUIForm.GameView, "Main", """
            { "name": "GameView", "root": { "name": "GameView", "rect": { "stretch": true }, "components": [ { "type": "Canvas" }, { "type": "TestHud" } ],
              "children": [ { "name": "Slot", "rect": { "anchor": [0.8, 0.9], "size": [120, 120] }, "components": [ { "type": "Image" } ] } ] } }
            """);
        Screen = UiScreen.Install(Runtime);
        var go = new GameObject(Runtime, "Framework");
        go.AddComponent<BaseComponent>();
        Event = go.AddComponent<EventComponent>();
        // The helper is found by its full type name, which is why SaveDataHelper is registered at
        // the top of the constructor.
        go.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        // The group names must match those given to AddForm, because each form row names the group
        // it opens in.
        UI = go.AddComponent(new UIComponent { UIGroups = new[] { new UIGroupSetting("Main", 10), new UIGroupSetting("Top", 50) } });
        Anim = go.AddComponent(new AnimationComponent());
        // The daily features read their tables at start; this scene has none loaded, so it hands them a small set.
        Runtime.Services.Set<IPlayerStateTables>(new Game.Tests.PlayerState.FakeTables
        {
            SignRows = { new List<Vector2Int> { new(1, 10) } },
            Raffle = new RaffleRow(99, 1, 24, new List<Vector3Int> { new(1, 10, 1) }),
        });
        // Created only after the tables are registered, since its features read them at start. The
        // single frame below then runs before InitUserGameData.
        Player = new GameObject(Runtime, "UserGameData").AddComponent<UserGameDataComponent>();
        go.AddComponent<GameCenter>();
        Host.RunFrames(1);
        Player.InitUserGameData();
    }

    private const string HomeTemplate = """
        { "name": "MainView", "root": { "name": "MainView", "rect": { "stretch": true },
          "components": [ { "type": "Canvas" }, { "type": "TestHome" } ],
          "children": [
            { "name": "Coins", "rect": { "anchor": [0.75, 1], "size": [400, 140], "position": [0, -200] }, "components": [ { "type": "CoinPanel" } ],
              "children": [ { "name": "Icon", "rect": { "size": [100, 100] }, "components": [ { "type": "Image" } ] },
                            { "name": "Num", "rect": { "size": [200, 100] }, "components": [ { "type": "Label" } ] } ] },
            { "name": "Lives", "rect": { "anchor": [0.25, 1], "size": [400, 140], "position": [0, -200] }, "components": [ { "type": "LifePanel" } ],
              "children": [ { "name": "Icon", "rect": { "size": [100, 100] }, "components": [ { "type": "Image" } ] },
                            { "name": "Num", "rect": { "size": [200, 100] }, "components": [ { "type": "Label" } ] },
                            { "name": "Countdown", "rect": { "size": [200, 50] }, "components": [ { "type": "Label" } ] },
                            { "name": "Full", "rect": { "size": [200, 50] }, "components": [ { "type": "Label", "text": "Full" } ] },
                            { "name": "Add", "rect": { "size": [90, 90] }, "components": [ { "type": "Image" }, { "type": "Button" } ],
                              "children": [ { "name": "Plus", "rect": { "stretch": true }, "components": [ { "type": "Image" } ] } ] } ] },
            { "name": "Play", "rect": { "anchor": [0.5, 0], "size": [600, 200], "position": [0, 400] }, "components": [ { "type": "Image" }, { "type": "Button" } ] }
          ] } }
        """;

    public FakePlatform Platform { get; } = new();
    public FakeToolHooks Hooks { get; } = new();
    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public FakeAssetLoader Loader { get; } = new();
    public UIFormTable Table { get; } = new();
    public UiScreen Screen { get; }
    public EventComponent Event { get; }
    public UIComponent UI { get; }
    public AnimationComponent Anim { get; }
    public UserGameDataComponent Player { get; }
    public IReadOnlyList<string> Errors => m_Log.Errors;

    /// <summary>
    /// Uses one path for both the table row and the loader, so that opening the form finds its
    /// template. MainView in group "Main" becomes Root followed by "UI/Main/MainView.template".
    /// </summary>
    private void AddForm(EnumUIForm id, string group, string template)
    {
        var row = new UIFormRow((int)id, $"{Root}UI/{group}/{id}.template", group, false, false);
        Table.Add(row);
        Loader.AddTemplate(row.AssetPath, template);
    }

    /// <summary>
    /// Fetches the form straight after opening it, which works only because the templates load
    /// synchronously. The caller gets the live form without stepping a frame.
    /// </summary>
    public TestHome OpenHome()
    {
        UIExtension.OpenUIForm(UI, EnumUIForm.MainView, "test");
        return (TestHome)UIExtension.GetUIForm(UI, EnumUIForm.MainView)!;
    }

    public TestHud OpenHud()
    {
        UIExtension.OpenUIForm(UI, EnumUIForm.GameView, "test");
        return (TestHud)UIExtension.GetUIForm(UI, EnumUIForm.GameView)!;
    }

    /// <summary>The playing animations of a class.</summary>
    public List<T> Playing<T>() where T : AnimationBase => Runtime.FindObjectsOfType<T>().Where(a => a.IsPlaying).ToList();

    /// <summary>
    /// Returns false when animations are still left after the given frames, so callers must assert
    /// the result. The default of 600 frames is 10 s at 60 frames a second.
    /// </summary>
    public bool RunUntilQuiet(int frames = 600) => Host.RunUntil(() => Anim.AnimationCount == 0, frames);

    public void Dispose()
    {
        m_Log.Dispose();
        Host.Dispose();
    }
}
