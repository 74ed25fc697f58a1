/*
 * Opens a form by its enum id in a real window, shows a toast over it, and judges both by counting
 * coloured pixels in pictures read back from that window. The test first sets the template, asset
 * and form-table services on the window's runtime, then adds the framework components to one
 * object and runs a frame before it opens anything. Templates come from an in-memory loader keyed
 * by path, so the form table and the loader have to agree on each key. The same panel rectangle is
 * measured before and after closing.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.Hosting.Raylib;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Framework.Resource;
using TestSupport;
using FrameworkRuntime;
using Game.Startup;
using Game.UI;
using Game.UI.Animation;

namespace EndToEnd.UiForms;

/// <summary>A screen whose canvas sorts by its group depth, as the game's screens do.</summary>
public sealed class SortedScreen : UIFormLogic
{
    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        // Leaves a step of 100 between neighbouring depths: 10 and 1 give 1100, 10 and 2 give
        // 1200. A form without a canvas is left alone.
        if (GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = (uiGroupDepth + depthInUIGroup) * 100;
    }
}

/// <summary>
/// A screen opened by form id from its template file, drawn by the real window under a private Xvfb display,
/// with a toast above it; the picture is read back and checked, then the screen is closed by id.
/// </summary>
[Collection("Raylib window")]
public sealed class FormWindowTests
{
    private const string FormPath = "Assets/AssetBundles/BundleAssets/Templates/UI/Default/DebugView.template";
    private static string Artifacts => Path.Combine(Path.GetTempPath(), "ui-forms");

    /// <summary>
    /// The compiler fills in this source file's path at the call, so the template is read from the
    /// source folder, which must still exist when the test runs.
    /// </summary>
    private static string Here([CallerFilePath] string here = "") => Path.GetDirectoryName(here)!;

    [Fact]
    public void A_form_opened_by_id_from_its_template_shows_in_the_window_with_a_toast_above_and_goes_when_closed()
    {
        if (!File.Exists("/usr/bin/Xvfb")) return;
        // Declared before the window so that it is disposed after it: the display outlives its
        // client.
        using var xvfb = new PrivateDisplay().MakeCurrent();
        using var window = new SteppedWindow(xvfb, "ui-forms");
        var runtime = window.Runtime;
        var registry = TipAnimation.Register(FrameworkTemplateComponents.RegisterAll(UiComponents.RegisterAll(new ComponentRegistry())));
        registry.Register("SortedScreen", () => new SortedScreen());
        runtime.Services.Set(new TemplateInstantiator(registry));
        var loader = new FakeAssetLoader();
        // FormPath serves only as the lookup key here; the text comes from the template beside
        // this source file.
        loader.AddTemplate(FormPath, File.ReadAllText(Path.Combine(Here(), "DebugView.template")));
        loader.AddTemplate(Framework.Utility.Text.Format(AnimationComponent.DefaultAnimationPath, TipController.TipAnimationName),
            File.ReadAllText(Path.Combine(GameProcess.RepositoryRoot, "content/templates/Animation/TipAnimation.template")));
        runtime.Services.Set<IAssetLoader>(loader);
        // The group name must match the UIGroupSetting given to UIComponent below.
        runtime.Services.Set<IUIFormTable>(new UIFormTable().Add(new UIFormRow((int)EnumUIForm.DebugView, FormPath, "Default", false, false)));
        UiScreen.Install(runtime);

        var framework = new GameObject(runtime, "Framework");
        framework.AddComponent<BaseComponent>();
        framework.AddComponent<EventComponent>();
        var ui = framework.AddComponent(new UIComponent { UIGroups = new[] { new UIGroupSetting("Default", 10) } });
        framework.AddComponent(new AnimationComponent());
        framework.AddComponent<GameCenter>();
        window.Frame();

        Assert.NotNull(UIExtension.OpenUIForm(ui, EnumUIForm.DebugView, "launch"));
        var screen = UIExtension.GetUIForm(ui, EnumUIForm.DebugView)!;
        var toast = TipController.ShowTip(1, "Form opened", TipType.Success);
        Assert.True(toast > 0);
        // The toast pops in on the window's stepped clock: the picture is taken while it holds, before it fades.
        var tipAnimation = (TipAnimation)GameCenter.Anim!.GetAnimation(toast);
        window.Until(() => tipAnimation.Elapsed >= 0.4f, "the toast popped in");
        window.UntilTextDrawn();
        // Waiting for the text can let the animation run on past 0.4, so the upper bound is
        // checked again just before the picture.
        Assert.True(tipAnimation.Elapsed < 0.8f, "the toast was already fading when the picture was taken");
        Directory.CreateDirectory(Artifacts);
        var (pixels, w) = LogicalPicture.Shot(window.Host, Path.Combine(Artifacts, "form-open.png"));

        var panel = screen.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(LogicalPicture.CountColour(pixels, w, panel, (0x3C, 0x8D, 0xBC), 24) > 100_000, "the form's panel is not on screen");
        Assert.True(LogicalPicture.LightPixels(pixels, w, panel, 200) > 1_000, "the form's title shows no text");
        var tip = tipAnimation.GrayBg!.RectTransform.WorldRect;
        // Counted inside the toast's own rectangle, so a form drawn over it would hide this colour
        // and fail the check.
        Assert.True(LogicalPicture.CountColour(pixels, w, tip, (0x2B, 0x23, 0x40), 30) > 50_000, "the success toast is not drawn above the form");

        UIExtension.CloseUIForm(ui, EnumUIForm.DebugView);
        window.Until(() => !UIExtension.HasUIForm(ui, EnumUIForm.DebugView) && !screen.GameObject.ActiveInHierarchy, "the form closed");
        var (after, _) = LogicalPicture.Shot(window.Host, Path.Combine(Artifacts, "form-closed.png"));
        // The limit is far below the 100,000 required while open, yet above zero to allow stray
        // matching pixels.
        Assert.True(LogicalPicture.CountColour(after, w, panel, (0x3C, 0x8D, 0xBC), 24) < 1_000, "the closed form is still drawn");
    }
}
