/*
 * Builds a headless game framework for the screen tests, with a fake clock, an in-memory asset
 * loader and a table of screens. The constructor registers component types, services and the toast
 * templates, adds the framework components to one object and runs a frame before it starts
 * capturing errors. Tests then call AddScreen, which ties a form id to a table row and a template
 * under the same asset path, so that opening the id finds both. Disposing the scene ends the log
 * capture and the host.
 */
using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Framework.Resource;
using TestSupport;
using FrameworkRuntime;
using Game.Startup;
using Game.UI;
using Game.UI.Animation;

namespace Game.Tests.UI;

/// <summary>A screen that keeps the data it was opened with and sorts its canvas by depth, as the game's screens do.</summary>
internal sealed class TestScreen : UIFormLogic
{
    /// <summary>
    /// Null before the first opening, and also when a screen is opened with something other than an
    /// OpenUIFormData.
    /// </summary>
    public OpenUIFormData? Data { get; private set; }
    public int Opens { get; private set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Data = userData as OpenUIFormData;
        Opens++;
    }

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        // Mirrors the depth rule of the game's screens: the first form in a group of depth 30
        // sorts at (30 + 1) * 100 = 3100. A screen without a canvas is left alone.
        if (GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = (uiGroupDepth + depthInUIGroup) * 100;
    }
}

/// <summary>The game's framework scene with screens by form id and the toast templates from the content folder.</summary>
internal sealed class ScreenScene : IDisposable
{
    public const string Root = "Assets/AssetBundles/BundleAssets/Templates/UI/";

    public ScreenScene()
    {
        Host = HeadlessHost.CreateWithFakeClock();
        var registry = TipAnimation.Register(FrameworkTemplateComponents.RegisterAll(UiComponents.RegisterAll(new ComponentRegistry())));
        // These names are what the "type" entries in the JSON templates refer to, so a new test
        // screen class needs a line here before a template can use it.
        registry.Register("TestScreen", () => new TestScreen());
        registry.Register("TestFormEx", () => new TestFormEx());
        registry.Register("TestPopUp", () => new TestPopUp());
        Runtime.Services.Set(new TemplateInstantiator(registry));
        Runtime.Services.Set<IAssetLoader>(Loader);
        Runtime.Services.Set<IUIFormTable>(Table);
        // The toasts use the real template files of the content folder, stored under the path that
        // the animation component builds from a name. A missing file makes the constructor throw.
        foreach (var name in new[] { TipController.TipAnimationName, TipController.PurchaseFailedTipAnimationName })
            Loader.AddTemplate(Framework.Utility.Text.Format(AnimationComponent.DefaultAnimationPath, name), File.ReadAllText(Repository.ContentFile($"templates/Animation/{name}.template")));
        Screen = UiScreen.Install(Runtime);
        var go = new GameObject(Runtime, "Framework");
        go.AddComponent<BaseComponent>();
        Event = go.AddComponent<EventComponent>();
        UI = go.AddComponent(new UIComponent
        {
            UIGroups = new[] { new UIGroupSetting("Low", 10), new UIGroupSetting("Middle", 30), new UIGroupSetting("High", 40) },
        });
        Anim = go.AddComponent(new AnimationComponent());
        go.AddComponent<GameCenter>();
        // Gives the added components one frame to start up before a test uses them.
        Host.RunFrames(1);
        // Errors count from here: the scene's own start-up is not under test.
        m_Log = new LogCapture();
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public FakeAssetLoader Loader { get; } = new();
    public UIFormTable Table { get; } = new();
    public UiScreen Screen { get; }
    public EventComponent Event { get; }
    public UIComponent UI { get; }
    public AnimationComponent Anim { get; }
    public IReadOnlyList<string> Errors => m_Log.Errors;
    private readonly LogCapture m_Log;

    /// <summary>Adds a screen row and its template (a full-screen canvas with one panel).</summary>
    public UIFormRow AddScreen(EnumUIForm id, string group, bool allowMulti = false, bool pauseCovered = false)
    {
        // The loader is given the template under this same path. If the two differed, the row
        // would be found but its template would not load.
        var row = new UIFormRow((int)id, $"{Root}{group}/{id}.template", group, allowMulti, pauseCovered);
        Table.Add(row);
        Loader.AddTemplate(row.AssetPath, $$"""
            { "name": "{{id}}", "root": { "name": "{{id}}", "rect": { "stretch": true },
              "components": [ { "type": "Canvas" }, { "type": "TestScreen" } ],
              "children": [ { "name": "Panel", "rect": { "stretch": true }, "components": [ { "type": "Image", "color": "#445566" } ] } ] } }
            """);
        return row;
    }

    /// <summary>Adds a screen row with its own template text.</summary>
    public UIFormRow AddScreen(EnumUIForm id, string group, string template)
    {
        var row = new UIFormRow((int)id, $"{Root}{group}/{id}.template", group, false, false);
        Table.Add(row);
        Loader.AddTemplate(row.AssetPath, template);
        return row;
    }

    public void Dispose()
    {
        // The capture ends first, so whatever the host logs while it shuts down is not counted as
        // an error of the test.
        m_Log.Dispose();
        Host.Dispose();
    }
}
