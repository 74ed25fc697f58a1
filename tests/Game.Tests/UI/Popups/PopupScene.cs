/*
 * Builds the environment in which popup tests run: a headless host, a player state, the UI module
 * and fakes for the level flow, adverts, tables and assets. The PopupScene constructor registers
 * the fakes as runtime services, loads the templates, adds the components and sets the player's
 * level, coins and lives. A test then opens a form, presses buttons by path and reads the outcome
 * from the player, the open forms or the calls recorded in Flow and Ads. Open, Press and TryPress
 * run frames before they return, so a test sees the state after short animations and delays.
 */
using Engine.Platform;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Framework.Resource;
using FrameworkRuntime;
using Game.Activity.StarChest;
using Game.Data.PlayerState;
using Game.Gameplay;
using Game.Startup;
using Game.Tests.PlayerState;
using Game.UI;
using Game.UI.Popups;
using TestSupport;

namespace Game.Tests.UI.Popups;

/// <summary>A level flow that records every hook the popups call, in order, and answers what a test sets.</summary>
internal sealed class RecordingLevelFlow : IPopupLevelFlow
{
    /// <summary>
    /// Tests compare these strings exactly, so a changed format here breaks their expectations. A
    /// retry without boosters, for example, is recorded as RestartLevel() for an empty list and
    /// RestartLevel(-) for null.
    /// </summary>
    public List<string> Calls { get; } = new();
    public GameStatus Status { get; set; } = GameStatus.Failing;
    public bool IsBonusLevel { get; set; }
    public int GameCoins { get; set; }
    public int ReviveCoinsCount { get; set; } = 800;
    public Dictionary<int, LevelType> LevelTypes { get; } = new();
    public List<Vector2Int> Lost { get; } = new();
    /// <summary>
    /// Independent of Lost: adding a token there does not make HasAnyLost true, so a test sets each
    /// one that its popup asks for.
    /// </summary>
    public bool AnyLost { get; set; }

    /// <summary>Interstitials hold their outcome until a test runs it (null: they finish at once).</summary>
    public List<Action>? HeldInterstitials { get; set; }

    public LevelType GetLevelType(int level) => LevelTypes.GetValueOrDefault(level, LevelType.Normal);
    public void StartLevel(string from, IReadOnlyList<EnumTool>? boosters, bool isRetry) => Calls.Add($"StartLevel({from};{Join(boosters)};{isRetry})");
    public void RestartLevel(IReadOnlyList<EnumTool>? boosters) => Calls.Add($"RestartLevel({Join(boosters)})");
    public void ReturnHome(bool success) => Calls.Add($"ReturnHome({success})");
    public void LevelRevive(string from) => Calls.Add($"LevelRevive({from})");
    public void QuitLevel(string from) => Calls.Add($"QuitLevel({from})");
    public void ResumeGame() => Calls.Add("ResumeGame");
    public IReadOnlyList<Vector2Int> CheckTokenLost() => Lost;
    public bool HasAnyLost() => AnyLost;
    public void OnSuccessViewClosed() => Calls.Add("OnSuccessViewClosed");
    public void CountVideoRevive(TypeOfFail failType) => Calls.Add($"CountVideoRevive({failType})");

    public void PlayInterstitial(string place, Action success, Action failure)
    {
        // Recorded before the outcome runs, so the advert stands ahead of whatever the success
        // callback records. The failure callback is not used in either branch.
        Calls.Add($"Interstitial({place})");
        if (HeldInterstitials != null) HeldInterstitials.Add(success);
        else success();
    }

    /// <summary>
    /// Null gives a dash and an empty list gives an empty string, which keeps the two apart in the
    /// recorded call. Two tools are joined as in Magnet+Scope.
    /// </summary>
    private static string Join(IReadOnlyList<EnumTool>? tools) => tools == null ? "-" : string.Join('+', tools);
}

/// <summary>Rewarded videos whose outcome a test decides: watched, refused, or held until the test says.</summary>
internal sealed class FakeAds : IPopupAds
{
    public bool Watch { get; set; } = true;
    /// <summary>
    /// Takes precedence over Watch: while it is true neither callback runs, and the test has to
    /// invoke one from Held.
    /// </summary>
    public bool Hold { get; set; }
    public List<string> Places { get; } = new();
    public List<(Action Success, Action? Failure)> Held { get; } = new();

    public void TryToShowRewardedVideo(string place, Action success, Action? failure)
    {
        // Noted before the outcome is decided, so refused and held videos count as requests too.
        Places.Add(place);
        if (Hold) Held.Add((success, failure));
        else if (Watch) success();
        else failure?.Invoke();
    }
}

/// <summary>
/// The player state, the tool table and the UI module with every popup of the level flow from its real template
/// in the content folder, over a recording level flow and fake adverts. Frames are a sixtieth of a second.
/// </summary>
internal sealed class PopupScene : IDisposable
{
    public const string Root = "Assets/AssetBundles/BundleAssets/Templates/UI/";

    /// <summary>
    /// The group decides three things for a form: its UI group, the folder in its template path,
    /// and whether it gets its real template or a placeholder. OpenForms reports open forms in the
    /// order of this table, including those outside the Popup group.
    /// </summary>
    private static readonly (EnumUIForm Id, string Group)[] Forms =
    {
        (EnumUIForm.MainView, "Main"), (EnumUIForm.GameView, "Main"), (EnumUIForm.ShopView, "Window"),
        (EnumUIForm.LevelStartView, "Popup"), (EnumUIForm.BonusLevelStartView, "Popup"), (EnumUIForm.LevelCompleteView, "Popup"),
        (EnumUIForm.LevelFailedView, "Popup"), (EnumUIForm.LevelRetryView, "Popup"), (EnumUIForm.LevelQuitView, "Popup"),
        (EnumUIForm.MoreLifeView, "Popup"), (EnumUIForm.PurchaseToolView, "Popup"), (EnumUIForm.LevelStreakTipView, "Popup"),
        (EnumUIForm.ItemUnlockView, "Popup"), (EnumUIForm.BombUnlockView, "Popup"), (EnumUIForm.CommonRewardsView, "Popup"),
        (EnumUIForm.StarChestClaimView, "Popup"), (EnumUIForm.StarChestPreView, "Popup"), (EnumUIForm.GameSettingsView, "Popup"), (EnumUIForm.HomeSettingsView, "Popup"),
        (EnumUIForm.TopCurrencyContainer, "Top"),
    };

    private readonly FakePlatform m_Platform = new();
    private readonly PlayerScene m_Player;

    public PopupScene(int level = 10, int coins = 1000, int lives = 5, string? config = null)
    {
        // Has to come first, because Host and Runtime are read through this object.
        m_Player = new PlayerScene(m_Platform, config: config);
        Host.FrameSeconds = 1.0 / 60;
        Runtime.Services.Set<IPopupLevelFlow>(Flow);
        Runtime.Services.Set<IPopupAds>(Ads);
        Runtime.Services.Set<IPlayerStateTables>(Tables);
        var registry = GameScene.TemplateComponents();
        // The placeholder templates name this component type, so it must be in the registry that
        // the instantiator uses.
        registry.Register("TestScreen", () => new TestScreen());
        Runtime.Services.Set(new TemplateInstantiator(registry));
        Runtime.Services.Set<IAssetLoader>(Loader);
        Runtime.Services.Set<IUIFormTable>(Table);
        var english = EnglishTexts();
        // A key that is not in the dictionary yields null.
        Runtime.Services.Set<ToolPackage.Localization.ILocalizedTextSource>(new ToolPackage.Localization.DelegateTextSource(k => english.GetValueOrDefault(k)));
        foreach (var name in new[] { TipController.TipAnimationName, TipController.PurchaseFailedTipAnimationName })
            Loader.AddTemplate(Framework.Utility.Text.Format(AnimationComponent.DefaultAnimationPath, name), File.ReadAllText(Repository.ContentFile($"templates/Animation/{name}.template")));
        // These are the item pieces of the two reward views. They are not forms and have no row in
        // Forms, so they are loaded separately.
        foreach (var piece in new[] { Game.Activity.StarChest.StarChestClaimView.ItemTemplate, Game.UI.Popups.CommonRewardsView.ItemTemplate })
            Loader.AddTemplate($"{Root}Popup/{piece}.template", File.ReadAllText(Repository.ContentFile($"templates/UI/Popup/{piece}.template")));
        foreach (var (id, group) in Forms)
        {
            var path = $"{Root}{group}/{id}.template";
            Table.Add(new UIFormRow((int)id, path, group, false, group == "Main"));
            var file = $"templates/UI/{group}/{id}.template";
            // Popup and Top forms are tested with their content files. Main and Window forms just
            // need to open and close, so a bare screen is enough for them.
            Loader.AddTemplate(path, group is "Popup" or "Top" ? File.ReadAllText(Repository.ContentFile(file)) : Placeholder(id));
        }
        UiScreen.Install(Runtime);
        var root = Runtime.RootObjects[0];
        var tables = root.AddComponent(new DataTableComponent { AssetSource = new FolderAssetSource(m_Platform.Root) });
        // Each group name used in Forms needs a setting here.
        UI = root.AddComponent(new UIComponent
        {
            UIGroups = new[] { new UIGroupSetting("Main", 10), new UIGroupSetting("Window", 20), new UIGroupSetting("Popup", 30), new UIGroupSetting("Top", 50) },
        });
        root.AddComponent(new AnimationComponent());
        new GameObject(Runtime, "GameCenter").AddComponent<GameCenter>();
        Host.RunFrames(1);
        // The tool table is filled from the shipped file before the player is initialised. Empty
        // lines and lines starting with # carry no row and are skipped.
        var tools = tables.CreateDataTable<global::Data.DRTool>();
        foreach (var line in File.ReadLines(Repository.ContentFile("tables/Group0/Tool.txt")))
            if (line.Length > 0 && line[0] != '#') tools.AddDataRow(line, null);
        // The player object comes from Init, so the values a test asked for are written over its
        // state afterwards.
        Player = m_Player.Init();
        Player.Level = level;
        Player.Wallet.Debug_SetCoinNum(coins);
        Player.Lives.Debug_SetLifeNum(lives);
        Host.RunFrames(1);
    }

    public Engine.Hosting.HeadlessHost Host => m_Player.Host;
    public EngineRuntime Runtime => Host.Runtime;
    public RecordingLevelFlow Flow { get; } = new();
    public FakeAds Ads { get; } = new();
    public ChestTables Tables { get; } = new();
    public FakeAssetLoader Loader { get; } = new();
    public UIFormTable Table { get; } = new();
    public UIComponent UI { get; }
    public UserGameDataComponent Player { get; }
    public FakeNeighbours Neighbours => m_Player.Neighbours;

    public T Open<T>(EnumUIForm id, string from = "test", object? payload = null, bool dontClose = false, bool closeLast = true) where T : UIFormLogic
    {
        UIExtension.OpenUIForm(UI, id, from, payload, dontClose, closeLast);
        Settle();
        // Fails the test when the form did not open or its logic is not exactly T. A derived type
        // is refused as well.
        return Assert.IsType<T>(UIExtension.GetUIForm(UI, id));
    }

    /// <summary>
    /// Null means either that the form is closed or that its logic is of another type.
    /// </summary>
    public T? Get<T>(EnumUIForm id) where T : UIFormLogic => UIExtension.GetUIForm(UI, id) as T;

    public bool IsOpen(EnumUIForm id) => UIExtension.HasUIForm(UI, id);

    /// <summary>The popup forms open now, in form-id order.</summary>
    public string OpenForms() => string.Join(",", Forms.Where(f => IsOpen(f.Id)).Select(f => f.Id.ToString()));

    /// <summary>Presses a button of an open form by its path under the form.</summary>
    public void Press(EnumUIForm id, string path)
    {
        // Strict on purpose of the check: a closed form, a missing button and a hidden button each
        // fail with their own message. Use TryPress where the button may rightly be gone.
        var form = UIExtension.GetUIForm(UI, id) ?? throw new InvalidOperationException($"{id} is not open.");
        var button = form.Transform.Find(path)?.GameObject.GetComponent<Button>() ?? throw new InvalidOperationException($"{id} has no button '{path}'.");
        Assert.True(button.IsActiveAndEnabled, $"{id}/{path} is hidden.");
        button.Press();
        Settle();
    }

    /// <summary>Presses the button when its form is still open and it shows (a second press of a double click).</summary>
    public void TryPress(EnumUIForm id, string path)
    {
        var button = UIExtension.GetUIForm(UI, id)?.Transform.Find(path)?.GameObject.GetComponent<Button>();
        if (button is { IsActiveAndEnabled: true }) button.Press();
        // Frames run even when nothing was pressed, so both outcomes leave the same amount of time
        // behind them.
        Settle();
    }

    /// <summary>
    /// Looks at the whole parent chain, so an active object under a hidden parent counts as not
    /// shown. A closed form or an unknown path gives false.
    /// </summary>
    public bool IsShown(EnumUIForm id, string path)
        => UIExtension.GetUIForm(UI, id)?.Transform.Find(path)?.GameObject.ActiveInHierarchy ?? false;

    /// <summary>
    /// Returns a marker text instead of null when the form, the path or the label is missing, so a
    /// failed comparison shows that nothing was found.
    /// </summary>
    public string Text(EnumUIForm id, string path)
        => UIExtension.GetUIForm(UI, id)?.Transform.Find(path)?.GameObject.GetComponent<Label>()?.Text ?? "<none>";

    /// <summary>Lets appear animations and short delays run out (half a second of frames).</summary>
    public void Settle(int frames = 30) => Host.RunFrames(frames);

    // The English dictionary as the game reads it: key, then the text (quoted when it holds a comma).
    private static Dictionary<string, string> EnglishTexts()
    {
        var texts = new Dictionary<string, string>();
        foreach (var line in File.ReadLines(Repository.ContentFile("localization/English/Localization.csv")))
        {
            var cut = line.IndexOf(',');
            // Drops lines without a comma, where the index is -1, and lines with an empty key,
            // where it is 0.
            if (cut <= 0) continue;
            var text = line[(cut + 1)..];
            // The outer quotes go and doubled quotes become single ones: "Hi, ""you""" is read as
            // Hi, "you". The length check keeps a lone quote from being sliced out of range.
            if (text.Length >= 2 && text[0] == '"') text = text[1..^1].Replace("\"\"", "\"");
            // When a key occurs twice, the later line wins.
            texts[line[..cut]] = text;
        }
        return texts;
    }

    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON, and only the doubled braces insert
    /// the form id.
    /// </summary>
    private static string Placeholder(EnumUIForm id) => $$"""
        { "name": "{{id}}", "root": { "name": "{{id}}", "rect": { "stretch": true }, "components": [ { "type": "Canvas" }, { "type": "TestScreen" } ] } }
        """;

    public void Dispose()
    {
        // Goes before the platform, on which the player scene was built.
        m_Player.Dispose();
        m_Platform.Dispose();
    }
}

/// <summary>A star chest of ten stars with coins and a life.</summary>
internal sealed class ChestTables : IPlayerStateTables
{
    public int Required { get; set; } = 10;
    /// <summary>
    /// Each pair holds the reward kind and then its amount: (1, 100) is the coins and (11, 1) the
    /// life. GetStarChestReward hands out this same list, so a test can change it in place.
    /// </summary>
    public List<Vector2Int> Rewards { get; set; } = new() { new(1, 100), new(11, 1) };
    /// <summary>
    /// The chest members above carry the test data. The remaining ones answer null or an empty
    /// list, and the chest id is ignored.
    /// </summary>
    public PopupRule? GetPopupRule(EnumPopup type) => null;
    public int GetChestRequiredStarCount(int chestId) => Required;
    public List<Vector2Int> GetStarChestReward(int chestId) => Rewards;
    public string? CurIslandName => null;
    public IReadOnlyList<QuestTaskRow> DailyTaskTasks { get; } = new List<QuestTaskRow>();
    public IReadOnlyList<QuestDayRow> DailyTaskConfigs { get; } = new List<QuestDayRow>();
    public IReadOnlyList<List<Vector2Int>> DailySignRows { get; } = new List<List<Vector2Int>>();
    public RaffleRow? Raffle => null;
}
