using Data;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;
using Engine.Templates;
using Engine.UI;
using Framework.Resource;
using FrameworkRuntime;
using Game.Activity.StarChest;
using Game.Data;
using Game.Data.PlayerState;
using Game.Startup;
using Game.UI;
using Game.UI.Localization;
using Game.Config;
using TestSupport;

namespace Game.Tests.UI.Home;

/// <summary>
/// The home screen's neighbours in one headless runtime: settings over a save file, the shipped popup and island
/// tables, the player state, and the UI module with the game's groups (popups deeper than the queue's depth).
/// Screens are plain test screens unless a test adds a template of its own.
/// </summary>
internal sealed class HomeScene : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    public const string Root = "Assets/AssetBundles/BundleAssets/Templates/UI/";

    private readonly LogCapture m_Log = new();

    public HomeScene(FakePlatform platform, DateTime? utc = null, Action<ComponentRegistry>? components = null)
    {
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        HelperRegistry.RegisterComponent<LocalizationHelper>();
        Host = HeadlessHost.CreateWithFakeClock(utc ?? Start);
        Runtime.Services.Set<IPlatform>(platform);
        // The game's own registry: every component the shipped templates name.
        var registry = GameScene.TemplateComponents();
        registry.Register("TestScreen", () => new TestScreen());
        components?.Invoke(registry);
        // Every sprite a template names answers with one white pixel: the screens, not the art, are under test.
        var pixel = new UiTexture("white", 1, 1, new byte[] { 255, 255, 255, 255 });
        Runtime.Services.Set(new TemplateInstantiator(registry, name => new Sprite(name, pixel, new Rect(0, 0, 1, 1), System.Numerics.Vector4.Zero)));
        Runtime.Services.Set<IAssetLoader>(Loader);
        Runtime.Services.Set<IUIFormTable>(Table);
        Runtime.Services.Set(new RemoteConfigCache(null, () => null, () => string.Empty));
        foreach (var language in LocalizationDataHelper.Shipped)
        {
            var file = Repository.ContentFile($"localization/{(language == Framework.Localization.Language.PortuguesePortugal ? "Portuguese" : language.ToString())}/Localization.csv");
            Loader.Add(AssetUtility.GetLocalizationAsset(LocalizationExtension.DictionaryName, language),
                new Engine.Content.Bundles.ContentAsset(LocalizationExtension.DictionaryName, Engine.Content.Bundles.ContentAssetKind.Text, File.ReadAllBytes(file)));
        }
        UiScreen.Install(Runtime);
        var root = new GameObject(Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        Event = root.AddComponent<EventComponent>();
        Setting = root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        DataTable = root.AddComponent(new DataTableComponent());
        Data = root.AddComponent(new DataComponent { DataItems = Array.Empty<DataItem>() });
        UI = root.AddComponent(new UIComponent
        {
            UIGroups = new[] { new UIGroupSetting("Main", 10), new UIGroupSetting("Window", 20), new UIGroupSetting("Popup", 35), new UIGroupSetting("Top", 50) },
        });
        root.AddComponent(new AnimationComponent());
        Sound = root.AddComponent(new SoundComponent { AssetLoader = Loader, SoundGroups = new[] { new SoundComponent.SoundGroupSetting("Music"), new SoundComponent.SoundGroupSetting("Sound") } });
        Localization = root.AddComponent(new LocalizationComponent { LocalizationHelperTypeName = typeof(LocalizationHelper).FullName! });
        Player = new GameObject(Runtime, "UserGameData").AddComponent<UserGameDataComponent>();
        new GameObject(Runtime, "GameCenter").AddComponent<GameCenter>();
        Host.RunFrames(1);
        LoadTable<DRPopup>("Popup");
        var islands = LoadTable<DRIsland>("Island");
        Islands = new DataIsland();
        Data.AddData(Islands);
        Islands.Load();
        Assert.True(islands.Count > 0);
        LoadTable<DRStarChest>("StarChest");
        var chests = new DataStarChest();
        Data.AddData(chests);
        chests.Load();
        Player.InitUserGameData();
        Localization.InitLanguage();
    }

    /// <summary>The remote configuration in force; tests change its values in place.</summary>
    public Game.Config.RemoteConfig Remote => RemoteConfigCache.For(Runtime).RemoteConfig;

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public FakeClock Clock => Host.Clock!;
    public FakeAssetLoader Loader { get; } = new();
    public UIFormTable Table { get; } = new();
    public EventComponent Event { get; }
    public SettingComponent Setting { get; }
    public DataTableComponent DataTable { get; }
    public DataComponent Data { get; }
    public DataIsland Islands { get; }
    public UIComponent UI { get; }
    public SoundComponent Sound { get; }
    public LocalizationComponent Localization { get; }
    public UserGameDataComponent Player { get; }
    public IReadOnlyList<string> Errors => m_Log.Errors;

    // What this scene leaves out on purpose: the sound table, the daily features' tables and the shop's pieces.
    private static readonly string[] s_NotLoaded = { "no sound table", "Sign Data is empty", "lucky wheel has no configuration", "Shop piece" };

    /// <summary>The errors of the screens under test: those of the neighbours this scene does not load are left out.</summary>
    public IEnumerable<string> ScreenErrors => Errors.Where(e => !s_NotLoaded.Any(e.Contains));
    public bool Logged(Engine.Diagnostics.LogLevel level, string fragment) => m_Log.Has(level, fragment);

    private Framework.DataTable.IDataTable<T> LoadTable<T>(string name) where T : DataRowBase, new()
    {
        var table = DataTable.CreateDataTable<T>();
        foreach (var line in File.ReadAllLines(Repository.ContentFile($"tables/Group0/{name}.txt")))
            if (line.Length > 0 && line[0] != '#') Assert.True(table.AddDataRow(line, null), line);
        return table;
    }

    /// <summary>Adds a screen row in a group with a plain test screen as its template.</summary>
    public UIFormRow AddScreen(EnumUIForm id, string group)
    {
        var row = new UIFormRow((int)id, $"{Root}{group}/{id}.template", group, false, false);
        Table.Add(row);
        Loader.AddTemplate(row.AssetPath, $$"""
            { "name": "{{id}}", "root": { "name": "{{id}}", "rect": { "stretch": true },
              "components": [ { "type": "Canvas" }, { "type": "TestScreen" } ] } }
            """);
        return row;
    }

    /// <summary>Adds a screen row whose template is a file of the shipped content.</summary>
    public UIFormRow AddShippedScreen(EnumUIForm id, string group, string? name = null)
    {
        name ??= id.ToString();
        var row = new UIFormRow((int)id, $"{Root}{group}/{name}.template", group, false, false);
        Table.Add(row);
        AddShippedTemplate(group, name);
        return row;
    }

    /// <summary>Makes a shipped template (a list item) loadable.</summary>
    public void AddShippedTemplate(string group, string name)
        => Loader.AddTemplate($"{Root}{group}/{name}.template", File.ReadAllText(Repository.ContentFile($"templates/UI/{group}/{name}.template")));

    /// <summary>The home screen and every screen it opens, from the shipped templates.</summary>
    public void AddHomeScreens()
    {
        AddShippedScreen(EnumUIForm.MainView, "Main");
        AddShippedScreen(EnumUIForm.HomeSettingsView, "Popup");
        AddShippedScreen(EnumUIForm.ProfileSettingsView, "Popup");
        AddShippedScreen(EnumUIForm.SettingLocalizationView, "Popup");
        AddShippedScreen(EnumUIForm.RateUsView, "Popup");
        AddShippedScreen(EnumUIForm.IslandUnlockView, "Popup");
        AddShippedScreen(EnumUIForm.IslandsView, "Window");
        AddShippedScreen(EnumUIForm.StarChestPreView, "Popup");
        AddShippedScreen(EnumUIForm.StarChestClaimView, "Popup");
        AddShippedTemplate("Popup", "StarChestItem");
        AddShippedTemplate("Popup", "AvatarItem");
        AddShippedTemplate("Popup", "LanguageItem");
        AddShippedTemplate("Window", "IslandItem");
        for (var i = 0; i <= 6; i++) AddShippedTemplate("Island", $"Hole_map{i:00}");
    }

    public T Open<T>(EnumUIForm id, string from = "test", object? payload = null, bool dontClose = false, bool closeLast = true) where T : UIFormLogic
    {
        Assert.NotNull(UIExtension.OpenUIForm(UI, id, from, payload, dontClose, closeLast));
        return Assert.IsType<T>(UIExtension.GetUIForm(UI, id));
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose()
    {
        m_Log.Dispose();
        Host.Dispose();
    }
}
