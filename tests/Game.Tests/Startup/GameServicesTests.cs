/*
 * Checks the services that GameServices.Register puts on a headless runtime: user group, player
 * level, sound table, localized texts and the making of entities. Tests that need the framework go
 * through StartScene, which sets the platform, registers the services, builds the scene's root
 * object, runs a frame and then starts the resource component. After that a test asks
 * Runtime.Services or GameEntry for the part it checks. The host, the platform and a temporary
 * folder belong to the test instance, and Dispose releases the host before the folder. Content,
 * where a test asks for it, is the shipped content built by ShippedContent.
 */
using ContentBuilder;
using Data;
using Engine.Content.Bundles;
using Engine.Rendering;
using Engine.Templates;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Framework.Localization;
using Framework.Resource;
using FrameworkRuntime;
using Game.Data;
using Game.Data.Csv;
using Game.Startup;
using ToolPackage.Localization;
using ToolPackage.Sound;
using TestSupport;

namespace Game.Tests.Startup;

/// <summary>The registered adapters against the content this repository ships, headless.</summary>
public sealed class GameServicesTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("services").FullName;
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();
    /// <summary>
    /// The device id is fixed because the user group is worked out from it: this one has to give
    /// group 4 below.
    /// </summary>
    private readonly FakePlatform m_Platform = new() { DeviceId = "0000000000000003" };

    public void Dispose()
    {
        // The host goes first, since the persistent folder its runtime may be using lies inside
        // the directory deleted next.
        m_Host.Dispose();
        Directory.Delete(m_Root, true);
    }

    private EngineRuntime Runtime => m_Host.Runtime;


    /// <summary>
    /// The framework scene; with content, the shipped content is built into the platform's built-in folder and every
    /// asset loads through the resource component, as in the packaged game.
    /// </summary>
    private GameObject StartScene(Action<GameObject> addComponents, bool withContent = true)
    {
        // The platform's folders are filled in before the platform is registered and before any
        // component exists, so nothing can read an unset path. A failed build stops the test here
        // with the build report as its message.
        if (withContent)
        {
            var build = ShippedContent.Result;
            Assert.True(build.Succeeded, build.Report.ToString());
            m_Platform.BuiltInDataPath = ShippedContent.BuiltInFolder;
            m_Platform.PersistentDataPath = Path.Combine(m_Root, "persistent");
        }
        Runtime.Services.Set<IPlatform>(m_Platform);
        GameServices.Register(Runtime);
        var root = new GameObject(Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        root.AddComponent<EventComponent>();
        root.AddComponent(new SettingComponent());
        // Without content there is no resource component at all, so the variable is null and the
        // Init call below is skipped.
        var resource = withContent ? root.AddComponent(new ResourceComponent { ResourceMode = ResourceMode.Package, SettingManager = new MemoryResourceSettings() }) : null;
        addComponents(root);
        // The components get one frame before Init is called on the resource component, and
        // callers receive a scene that has already run that frame.
        m_Host.RunFrames(1);
        resource?.Init(false);
        return root;
    }

    [Fact]
    public void Test_group_comes_from_the_device_id_and_is_kept_in_the_settings()
    {
        StartScene(_ => { }, withContent: false);
        var settings = GameEntry.GetComponent<SettingComponent>()!;
        Assert.Equal(4, Runtime.Services.Get<IUserGroupSource>().UserGroup);
        // The fallback of -1 tells a missing key from a stored group, so this passes only if
        // reading the group also left 4 in the settings.
        Assert.Equal(4, settings.GetInt(UserGroupController.GROUP_DATA_PATH, -1));

        Assert.Equal(1, Runtime.Services.Get<IPlayerLevelSource>().Level);
        // The level source is not registered again after this write, yet it must answer 17 instead
        // of 1: it reads the settings when asked and keeps no early copy.
        SavedKeys.Level.Write(settings, 17);
        Assert.Equal(17, Runtime.Services.Get<IPlayerLevelSource>().Level);
    }

    [Fact]
    public void A_stand_in_set_before_registration_is_kept_and_missing_components_give_the_defaults()
    {
        var level = new FixedLevel();
        // Set before Register, which must leave a service that is already there alone. The check
        // compares references, so an equal replacement would fail too.
        Runtime.Services.Set<IPlayerLevelSource>(level);
        GameServices.Register(Runtime);
        Assert.Same(level, Runtime.Services.Get<IPlayerLevelSource>());
        // No framework scene yet: the default data group, no sounds, every key shown as itself.
        Assert.Equal(0, Runtime.Services.Get<IUserGroupSource>().UserGroup);
        // With no scene the sources still have to answer without throwing: null for the sound, and
        // null for the text, which LocalizedTextResolver.Lookup turns into the key itself.
        Assert.Null(Runtime.Services.Get<ISoundTable>().GetSound((int)EnumSound.ButtonClick));
        Assert.Null(Runtime.Services.Get<ILocalizedTextSource>().GetText("Tool_Name_Scope"));
    }

    private sealed class FixedLevel : IPlayerLevelSource
    {
        public int Level => 5;
    }

    [Fact]
    public void A_sound_id_plays_the_shipped_row_and_clip()
    {
        GameDataManagers.Register();
        SoundComponent? sound = null;
        DataComponent? data = null;
        StartScene(root =>
        {
            root.AddComponent(new DataTableComponent());
            data = root.AddComponent(new DataComponent { DataItems = GameDataManagers.SceneList });
            sound = root.AddComponent(new SoundComponent { SoundGroups = new[] { new SoundComponent.SoundGroupSetting("Music"), new SoundComponent.SoundGroupSetting("Sound", AgentHelperCount: 2) } });
        });
        var managers = data!.GetAllData().Cast<DataBase>().ToArray();
        data.PreLoadAllData();
        // The wait also ends on the first preload error, so a broken table is reported by the next
        // check and not hidden behind a wait for managers that will never be ready.
        m_Host.RunUntil(() => managers.All(m => m.IsPreloadReady) || DataBase.FirstPreloadError(managers) != null, 10);
        Assert.Null(DataBase.FirstPreloadError(managers));
        // Loading follows only after every manager has preloaded, and the sound table is asked
        // after that, because its rows come from the loaded data.
        data.LoadAllData();

        var entry = Runtime.Services.Get<ISoundTable>().GetSound((int)EnumSound.ButtonClick);
        Assert.Equal(("Assets/AssetBundles/BundleAssets/Sounds/ButtonClick.ogg", "Sound"), (entry!.AssetPath, entry.SoundGroupName));
        // An id without a row gives null, not an exception or some default sound.
        Assert.Null(Runtime.Services.Get<ISoundTable>().GetSound(424242));

        var player = Assert.IsType<SoundComponent>(sound);
        Assert.NotNull(player.PlaySound(EnumSound.ButtonClick));
        m_Host.RunFrames(1);
        // The "Sound" group was given two agent helpers, and it does not matter which one took the
        // clip: one playing helper below the component is enough.
        Assert.Contains(player.GameObject.GetComponentsInChildren<SoundAgentHelperBase>(), h => h.IsPlaying);
    }

    [Fact]
    public void Localized_texts_follow_the_loaded_dictionary()
    {
        StartScene(root => root.AddComponent(new LocalizationComponent { AssetSource = new FolderAssetSource(m_Root) }), withContent: false);
        var dictionary = Assert.IsType<LocalizationComponent>(GameEntry.GetComponent<LocalizationComponent>());
        // Replaces the dictionary's content with one language. The old strings are removed first
        // because both files use the same keys, and the text expected after the second load must
        // come from the second file.
        void Load(Language language)
        {
            dictionary.Language = language;
            dictionary.RemoveAllRawStrings();
            // A CSV row becomes four tab-separated columns with the key second and the text
            // fourth; the dashes fill the other two. The key Tool_Name_Scope with the text Scope
            // is passed as "-", "Tool_Name_Scope", "-", "Scope".
            var rows = File.ReadAllLines(Path.Combine(Repository.Content, "localization", language.ToString(), "Localization.csv"))
                .Select(l => CSVDataHelper.GetCSVDecodeRow(l, ',', 2));
            Assert.True(dictionary.ParseData(string.Join('\n', rows.Select(p => $"-\t{p[0]}\t-\t{p[1]}"))));
        }

        Load(Language.English);
        Assert.Equal("Scope", LocalizedTextResolver.Lookup(Runtime, "Tool_Name_Scope"));
        Load(Language.French);
        Assert.Equal("Longue-vue", LocalizedTextResolver.Lookup(Runtime, "Tool_Name_Scope"));
        Assert.Equal("No_Such_Key", LocalizedTextResolver.Lookup(Runtime, "No_Such_Key"));
    }

    [Fact]
    public void A_product_entity_is_shown_from_its_shipped_model_with_its_mesh()
    {
        // The group has to carry the same name that ShowEntity is given below.
        StartScene(root => root.AddComponent(new EntityComponent { EntityGroups = [new EntityComponent.EntityGroup { Name = "Product" }] }));
        var entities = GameEntry.GetComponent<EntityComponent>()!;

        entities.ShowEntity(7, AssetUtility.GetEntityAsset("Product", "Product_1"), "Product");
        // No frame runs between showing and looking up, so the entity must be there as soon as
        // ShowEntity returns.
        var entity = Assert.IsType<FrameworkRuntime.Entity>(entities.GetEntity(7));
        var renderer = Assert.Single(entity.GameObject.GetComponentsInChildren<MeshRenderer>());
        Assert.True(renderer.Mesh!.VertexCount > 0);

        // Nothing can be shown for this asset name: the call must return normally and leave id 8
        // without an entity.
        entities.ShowEntity(8, AssetUtility.GetEntityAsset("Product", "Product_0"), "Product");
        Assert.Null(entities.GetEntity(8));
    }

    [Fact]
    public void Entity_assets_that_are_not_models_or_templates_make_nothing()
    {
        var factory = new ContentEntityFactory();
        // Templates are built through this service, and as this test neither builds a scene nor
        // calls Register, it is set by hand.
        Runtime.Services.Set(new TemplateInstantiator(new ComponentRegistry()));
        // Three inputs that must give null and not throw: JSON that holds just a name where a
        // model is expected, template bytes that are not JSON, and an object that is no content
        // asset. The last call shows the smallest template that does work, a name and a named
        // root, so the nulls above are not caused by a missing service.
        Assert.Null(factory.Instantiate(Runtime, new ContentAsset("Models/X.model", ContentAssetKind.Model, "{ \"Name\": \"X\" }"u8.ToArray())));
        Assert.Null(factory.Instantiate(Runtime, new ContentAsset("Templates/X.template", ContentAssetKind.Template, "not json"u8.ToArray())));
        Assert.Null(factory.Instantiate(Runtime, 42));
        var made = factory.Instantiate(Runtime, new ContentAsset("Templates/X.template", ContentAssetKind.Template, "{ \"name\": \"X\", \"root\": { \"name\": \"X\" } }"u8.ToArray()));
        Assert.Equal("X", made?.Name);
    }
}
