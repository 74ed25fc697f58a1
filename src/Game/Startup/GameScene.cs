using Engine.Content.Bundles;
using Engine.Templates;
using Framework.Resource;
using Game.Data;
using Game.Data.PlayerState;
using Game.Gameplay.Entities;
using Game.Procedure;
using Game.UI.Animation;
using Game.UI.Localization;

namespace Game.Startup;

/// <summary>How the executable wants this run started.</summary>
public sealed record GameStartOptions
{
    /// <summary>A level to start in place of the player's own next screen.</summary>
    public int? Level { get; init; }

    /// <summary>A level file of the data folder's "Level" folder (the editor's) to play as the level it names.</summary>
    public string? LevelFile { get; init; }

    /// <summary>The level bot steers the hole (a test tool).</summary>
    public bool Autoplay { get; init; }

    /// <summary>A fixed seed for the levels' random placements, so a run repeats (tests); none draws a fresh one.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Start the level editor's chain in place of the game's.</summary>
    public bool Editor { get; init; }
}

/// <summary>
/// The framework scene of the game: every framework component, the component registry, the player state, the
/// game controller and the splash, with the procedures that start the game from the splash. The executable
/// builds it once; the first frames run the start-up chain.
/// </summary>
public static class GameScene
{
    public const string SplashTemplate = ContentLibrary.BundleRoot + "Templates/UI/Splash/SplashLoadingView.template";

    /// <summary>The procedures of the start, entrance first.</summary>
    public static readonly string[] Procedures =
    {
        typeof(ProcedureSplash).FullName!, typeof(ProcedureInitResources).FullName!, typeof(ProcedurePreload).FullName!, typeof(ProcedureMain).FullName!,
    };

    /// <summary>The names that scene data and tables may use for the game's classes.</summary>
    public static void RegisterTypes()
    {
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        HelperRegistry.RegisterComponent<LocalizationHelper>();
        HelperRegistry.RegisterComponent<Game.UI.Base.GuiGroupHelper>();
        GameDataManagers.Register();
        ProcedureRegistry.Register<ProcedureSplash>();
        ProcedureRegistry.Register<ProcedureInitResources>();
        ProcedureRegistry.Register<ProcedurePreload>();
        ProcedureRegistry.Register<ProcedureMain>();
        Game.Editor.EditorChain.Register();
    }

    /// <summary>The components templates may name: the toolkit's, the framework's and the game's screens.</summary>
    public static ComponentRegistry TemplateComponents()
    {
        var registry = TipAnimation.Register(FrameworkTemplateComponents.RegisterAll(UiComponents.RegisterAll(new ComponentRegistry())));
        RewardsTemplateComponents.Register(registry);
        registry.Register("SplashLoadingView", () => new SplashLoadingView());
        Game.UI.Home.HomeTemplateComponents.Register(registry);
        Game.Activity.ActivityTemplateComponents.Register(registry);
        registry.Register("GameView", () => new UI.Level.GameView());
        registry.Register("LoadingView", () => new UI.Level.LoadingView());
        registry.Register("PurchaseLoadingView", () => new UI.Level.PurchaseLoadingView());
        Services.Shop.Screens.ShopTemplateComponents.Register(registry);
        Game.UI.Popups.PopupComponents.Register(registry);
        UI.Guide.GuideTemplateComponents.Register(registry);
        Game.Editor.Forms.EditorTemplateComponents.Register(registry);
        ToolPackage.Debugger.DebuggerTemplateComponents.Register(registry);
        Debugging.DebugTemplateComponents.Register(registry);
        return registry;
    }

    /// <summary>Builds the scene into <paramref name="runtime"/>, whose services already hold the platform.</summary>
    public static GameObject Build(EngineRuntime runtime, GameStartOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        options ??= new GameStartOptions();
        RegisterTypes();
        GameServices.Register(runtime);
        runtime.Services.Set<ToolPackage.Debugger.IDebuggerGameHooks>(new Debugging.DebuggerGameHooks());
        // The level's end screens are the level popups.
        if (!runtime.Services.Has<Game.Gameplay.Flow.ILevelEndScreens>()) runtime.Services.Set<Game.Gameplay.Flow.ILevelEndScreens>(new Game.UI.Popups.PopupEndScreens());
        Game.Analytics.AnalyticsSetup.Install(runtime);
        var builtIn = BuiltInContent(runtime);
        var sprites = new AtlasSprites(name => GameCenter.Resource is { } r && r.HasAsset(name) ? r.LoadAssetSync<ContentAsset>(name) : builtIn.LoadAsset(name));
        runtime.Services.Set(sprites);
        runtime.Services.Set(new TemplateInstantiator(TemplateComponents(), sprites.Find));
        runtime.Services.Set<IUIFormTable>(new DataUIFormTable());
        if (options.Level != null || options.LevelFile != null) runtime.Services.Set(new StartRequest { Level = options.Level, LevelFile = options.LevelFile });

        var root = new GameObject(runtime, "Framework");
        root.AddComponent<BaseComponent>();
        root.AddComponent<ReferencePoolComponent>();
        root.AddComponent<EventComponent>();
        root.AddComponent<FsmComponent>();
        root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        root.AddComponent<ObjectPoolComponent>();
        root.AddComponent<DownloadComponent>();
        root.AddComponent(new ResourceComponent { ResourceMode = ResourceMode.Package });
        root.AddComponent(new DataTableComponent());
        root.AddComponent(new ConfigComponent());
        root.AddComponent(new LocalizationComponent { LocalizationHelperTypeName = typeof(LocalizationHelper).FullName! });
        root.AddComponent(new DataComponent { DataItems = GameDataManagers.SceneList });
        root.AddComponent(new GuideComponent());
        root.AddComponent(new UIComponent { UIGroupHelperTypeName = typeof(Game.UI.Base.GuiGroupHelper).FullName! });
        root.AddComponent(new AnimationComponent());
        root.AddComponent(new EntityComponent { EntityHelperTypeName = GameEntityHelper.Register(), EntityGroups = GameEntityHelper.Groups });
        root.AddComponent(new SoundComponent());
        root.AddComponent(new DataNodeComponent());
        root.AddComponent(new NetworkComponent());
        root.AddComponent(new WebRequestComponent());
        // Off until the developer console switches it on.
        root.AddComponent(new DebuggerComponent { ActiveWindowType = DebuggerActiveWindowType.AlwaysClose });
        var procedures = options.Editor ? Game.Editor.EditorChain.Procedures : Procedures;
        root.AddComponent(new ProcedureComponent { AvailableProcedureTypeNames = procedures, EntranceProcedureTypeName = procedures[0] });
        new GameObject(runtime, "UserGameData").AddComponent<UserGameDataComponent>();
        new GameObject(runtime, "GameCenter").AddComponent<GameCenter>();
        new GameObject(runtime, "Game").AddComponent(new GameController { Autoplay = options.Autoplay, Random = options.RandomSeed is { } seed ? new Random(seed) : new Random() });
        BuildSplash(runtime, builtIn);
        return root;
    }

    // The splash shows before the resource module has read its records, so it comes straight from the built-in content.
    private static void BuildSplash(EngineRuntime runtime, ContentLibrary builtIn)
    {
        var asset = builtIn.LoadAsset(SplashTemplate);
        var splash = asset == null ? null : TemplateAssets.Instantiate(runtime, asset, out var error) ?? Fail(error);
        if (splash == null)
        {
            Log.Error($"The splash screen '{SplashTemplate}' cannot be shown; the start goes on without it.");
            return;
        }
        if (splash.GetComponent<SplashLoadingView>() is { } view)
            view.BuiltInDictionary = language => builtIn.LoadAsset(AssetUtility.GetLocalizationAsset(LocalizationExtension.DictionaryName, language))?.Text;

        static GameObject? Fail(string error)
        {
            Log.Error(error);
            return null;
        }
    }

    private static ContentLibrary BuiltInContent(EngineRuntime runtime)
    {
        return new ContentLibrary(BuiltInResources.Roots(runtime) ?? new ContentRoots(ContentRoots.DefaultBuiltInRoot, ""));
    }
}
