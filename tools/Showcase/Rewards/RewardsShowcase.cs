using System.Numerics;
using Engine.Content.Bundles;
using Engine.Diagnostics;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Framework.Resource;
using FrameworkRuntime;
using Game.Activity.Rewards;
using Game.Startup;
using Game.UI;
using Game.UI.Animation;
using Game.UI.Base;
using Game.UI.Localization;
using Game.UI.Widgets;

namespace Showcase.Rewards;

/// <summary>
/// `--demo rewards`: a home-like screen with the floating currency bar; a burst of coins flies into the bar's coin
/// panel and counts it up, a magnet reward hops from its cell to the Play button, and a toast confirms. It runs on
/// the game's own components, templates and generated sprites, without a player save.
/// </summary>
public static class RewardsShowcase
{
    /// <summary>Moments of the show in seconds of unscaled game time: the bar opens, the coins fly, the tool flies, the toast.</summary>
    public const float BarAt = 0.2f;
    public const float CoinsAt = 0.4f;
    public const float ToolAt = 2.6f;
    public const float TipAt = 3.4f;
    public const int StartCoins = 1250;
    public const int RewardCoins = 100;

    private const string HomeTemplate = """
        { "name": "MainView", "root": { "name": "MainView", "rect": { "stretch": true },
          "components": [ { "type": "Canvas" }, { "type": "ShowcaseHome" } ],
          "children": [
            { "name": "Background", "rect": { "stretch": true }, "components": [ { "type": "Image", "color": "#7EC8F2" } ] },
            { "name": "Table", "rect": { "anchor": [0.5, 0.5], "size": [900, 900], "position": [0, 120] },
              "components": [ { "type": "Image", "sprite": "UI/Circle_Large", "color": "#F6E7C8", "raycastTarget": false } ] },
            { "name": "Reward", "rect": { "anchor": [0.5, 0.5], "size": [300, 300], "position": [0, 120] },
              "components": [ { "type": "Image", "sprite": "UI/Frame_Item", "imageType": "Sliced" } ],
              "children": [
                { "name": "Icon", "rect": { "anchor": [0.5, 0.5], "size": [200, 200], "position": [0, 20] },
                  "components": [ { "type": "Image", "sprite": "Common/Tool_Icon_Magnet", "preserveAspect": true, "raycastTarget": false } ] },
                { "name": "Count", "rect": { "anchor": [0.5, 0], "size": [260, 80], "position": [0, 50] },
                  "components": [ { "type": "Label", "text": "x1", "fontSize": 60, "bold": true, "alignment": "MiddleCenter", "color": "#5A2E12", "raycastTarget": false } ] } ] },
            { "name": "Play", "rect": { "anchor": [0.5, 0], "size": [640, 220], "position": [0, 360] },
              "components": [ { "type": "Image", "sprite": "UI/Button_Green", "imageType": "Sliced" }, { "type": "Button" } ],
              "children": [ { "name": "Text", "rect": { "stretch": true },
                "components": [ { "type": "Label", "text": "Play", "fontSize": 100, "bold": true, "alignment": "MiddleCenter", "color": "#FFFFFF", "raycastTarget": false } ] } ] }
          ] } }
        """;

    /// <summary>Builds the show; the director it returns asks for the pictures.</summary>
    public static RewardsShowcaseDirector Build(EngineRuntime runtime)
    {
        var builtIn = ProductModels.OpenBuiltIn();
        var assets = new ContentLibraryAssetSource(builtIn);
        var sprites = new AtlasSprites(builtIn.LoadAsset);
        runtime.Services.Set(sprites);
        runtime.Services.Set<IAssetLoader>(assets);
        var registry = GameScene.TemplateComponents();
        registry.Register("ShowcaseHome", () => new ShowcaseHome());
        runtime.Services.Set(new TemplateInstantiator(registry, sprites.Find));
        const string home = "Showcase/Rewards/MainView.template";
        var table = new UIFormTable()
            .Add(new UIFormRow((int)EnumUIForm.MainView, home, "Main", false, false))
            .Add(new UIFormRow((int)EnumUIForm.TopCurrencyContainer, Data.AssetUtility.GetUIFormAsset("Top", nameof(TopCurrencyContainer)), "Top", false, false));
        runtime.Services.Set<IUIFormTable>(table);
        runtime.Services.Set<IAssetLoader>(new ShowcaseAssets(assets, home, Template.Parse(HomeTemplate, home)));
        UiScreen.Install(runtime);
        HelperRegistry.RegisterComponent<GuiGroupHelper>();
        HelperRegistry.RegisterComponent<LocalizationHelper>();
        var framework = new GameObject(runtime, "Framework");
        framework.AddComponent<BaseComponent>();
        framework.AddComponent<EventComponent>();
        framework.AddComponent(new UIComponent { UIGroups = new[] { new UIGroupSetting("Main", 10), new UIGroupSetting("Top", 50) } });
        framework.AddComponent(new AnimationComponent());
        framework.AddComponent(new LocalizationComponent { LocalizationHelperTypeName = typeof(LocalizationHelper).FullName! });
        framework.AddComponent<GameCenter>();
        var director = new GameObject(runtime, "Director").AddComponent<RewardsShowcaseDirector>();
        EngineLog.Info("Rewards showcase: a coin burst into the currency bar, a tool reward and a toast.");
        return director;
    }

    /// <summary>Where the picture of a moment goes: beside the screenshot, "shot.png" giving "shot-coins.png".</summary>
    public static string PicturePath(string screenshotPath, string moment) =>
        Path.Combine(Path.GetDirectoryName(screenshotPath) ?? ".", Path.GetFileNameWithoutExtension(screenshotPath) + "-" + moment + ".png");

    /// <summary>Writes the picture the director asked for of the frame just drawn (only when a screenshot path is given).</summary>
    public static void TakeRequestedPicture(Engine.Hosting.IHost host, string? screenshotPath)
    {
        var director = host.Runtime.FindObjectOfType<RewardsShowcaseDirector>();
        if (director?.CaptureRequest is not { } moment) return;
        director.CaptureRequest = null;
        if (screenshotPath == null) return;
        var path = PicturePath(screenshotPath, moment);
        if (host.SaveScreenshot(path)) EngineLog.Info($"Showcase: wrote {path}.");
    }

    /// <summary>The show's own home screen, with the Play button as the target of tool rewards.</summary>
    private sealed class ShowcaseHome : GuiFormEx, IHomeFlyTargets
    {
        public CoinPanel? CoinPanel => TopCurrencyUIController.Instance.GetTopCurrencyUI()?.CoinPanel;
        public LifePanel? LifePanel => TopCurrencyUIController.Instance.GetTopCurrencyUI()?.LifePanel;
        public Transform? PlayButton => Transform.Find("Play");
    }

    /// <summary>The built-in content, with the show's own home template beside it.</summary>
    private sealed class ShowcaseAssets(IAssetLoader inner, string homePath, Template home) : IAssetLoader
    {
        public bool HasAsset(string assetName) => assetName == homePath || inner.HasAsset(assetName);

        public void LoadAsset(string assetName, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData)
        {
            if (assetName == homePath) loadAssetCallbacks.LoadAssetSuccessCallback(assetName, home, 0f, userData);
            else inner.LoadAsset(assetName, priority, loadAssetCallbacks, userData);
        }

        public void UnloadAsset(object asset)
        {
            if (!ReferenceEquals(asset, home)) inner.UnloadAsset(asset);
        }
    }
}

/// <summary>
/// Plays the show's steps at their moments and logs each. At three moments (coins in the air, the tool in the air,
/// the toast up) it asks for a picture, which the showcase writes beside the run's screenshot; after the last one
/// the show ends.
/// </summary>
public sealed class RewardsShowcaseDirector : Behaviour
{
    public static readonly (string Name, float At)[] Moments =
    {
        ("coins", RewardsShowcase.CoinsAt + 1.45f), ("tool", RewardsShowcase.ToolAt + 0.55f), ("tip", RewardsShowcase.TipAt + 0.45f),
    };

    private int m_Step;
    private int m_Moment;
    private double m_Start = -1;

    /// <summary>The picture the show wants of the frame just drawn, or null.</summary>
    public string? CaptureRequest { get; set; }

    protected override void Update()
    {
        // The show's clock is the one its animations run on: a frame slowed by a loaded machine moves both alike.
        var now = Runtime.Time.UnscaledTime;
        if (m_Start < 0) m_Start = now;
        var t = now - m_Start;
        var ui = GameCenter.UI;
        var anim = GameCenter.Anim;
        if (ui == null || anim == null) return;
        if (m_Moment < Moments.Length && t >= Moments[m_Moment].At)
        {
            CaptureRequest = Moments[m_Moment].Name;
            EngineLog.Info($"Showcase: picture '{CaptureRequest}' at {t:0.00} s.");
            m_Moment++;
        }
        else if (m_Moment == Moments.Length && t >= Moments[^1].At + 0.5f) Runtime.RequestQuit();
        if (m_Step == 0 && t >= RewardsShowcase.BarAt)
        {
            m_Step++;
            GameCenter.Localization.InitLanguage();
            UIExtension.OpenUIForm(ui, EnumUIForm.MainView, "showcase");
            TopCurrencyUIController.Instance.ShowTopCurrencyUI(TopCurrencyType.All);
            var bar = TopCurrencyUIController.Instance.GetTopCurrencyUI();
            bar?.CoinPanel?.SetNum(RewardsShowcase.StartCoins);
            if (bar?.LifePanel?.NumLabel is { } lives) lives.Text = "5";
            EngineLog.Info("Showcase: the currency bar is open.");
        }
        else if (m_Step == 1 && t >= RewardsShowcase.CoinsAt)
        {
            m_Step++;
            var target = HomeFlyTargets.Coin();
            anim.PlayFlySuccessCoinsAnimation(RewardsShowcase.RewardCoins, 3, AnimationExtension.TopCoinLayer, FlySpace.ToWorld(new Vector3(0, -1.2f, 0)),
                target.Position, withTip: true, isCustom: true, RewardsShowcase.StartCoins, RewardsShowcase.StartCoins + RewardsShowcase.RewardCoins, target);
            EngineLog.Info("Showcase: 20 coins fly into the bar.");
        }
        else if (m_Step == 2 && t >= RewardsShowcase.ToolAt)
        {
            m_Step++;
            var cell = UIExtension.GetUIForm(ui, EnumUIForm.MainView)?.Transform.Find("Reward/Icon");
            anim.PlayHomeRewardFlyAnim((int)EnumRewardItem.Magnet, cell?.Position ?? FlySpace.Origin, 1.3f);
            cell?.GameObject.SetActive(false);
            EngineLog.Info("Showcase: the magnet flies to Play.");
        }
        else if (m_Step == 3 && t >= RewardsShowcase.TipAt)
        {
            m_Step++;
            TipController.ShowTip(0, "Magnet x1 collected!", TipType.Success);
            EngineLog.Info("Showcase: the toast shows.");
        }
    }
}
