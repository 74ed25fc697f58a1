using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Hosting.Raylib;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Framework.Content;
using FrameworkRuntime;
using Game.Startup;
using Game.UI;

namespace EndToEnd.UiForms;

/// <summary>A screen whose canvas sorts by its group depth, as the game's screens do.</summary>
public sealed class SortedScreen : UIFormLogic
{
    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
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
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private const string FormPath = "Assets/AssetBundles/BundleAssets/Templates/UI/Default/DebugView.template";
    private static string Artifacts => Path.Combine(Path.GetTempPath(), "ui-forms");

    private static string Here([CallerFilePath] string here = "") => Path.GetDirectoryName(here)!;

    [Fact]
    public void A_form_opened_by_id_from_its_template_shows_in_the_window_with_a_toast_above_and_goes_when_closed()
    {
        if (!File.Exists("/usr/bin/Xvfb")) return;
        var display = FreeDisplay();
        using var xvfb = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{display} -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        try
        {
            var socket = $"/tmp/.X11-unix/X{display}";
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(socket) && deadline.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            Assert.True(File.Exists(socket), "Xvfb did not start");
            SetEnv("DISPLAY", $":{display}", 1);
            Environment.SetEnvironmentVariable("DISPLAY", $":{display}");
            Run();
        }
        finally
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
    }

    private static void Run()
    {
        var runtime = new EngineRuntime();
        using var window = new RaylibHost(runtime, new RaylibHostOptions { Title = "ui-forms", Audio = false, WindowWidth = 1080 / 2, WindowHeight = 1920 / 2 });
        var registry = TipAnimation.Register(FrameworkTemplateComponents.RegisterAll(UiComponents.RegisterAll(new ComponentRegistry())));
        registry.Register("SortedScreen", () => new SortedScreen());
        runtime.Services.Set(new TemplateInstantiator(registry));
        var loader = new MemoryTemplateLoader();
        loader.Add(FormPath, File.ReadAllText(Path.Combine(Here(), "DebugView.template")));
        loader.Add(Framework.Utility.Text.Format(AnimationComponent.DefaultAnimationPath, TipController.TipAnimationName),
            File.ReadAllText(Path.Combine(GameProcess.RepositoryRoot, "content/templates/Animation/TipAnimation.template")));
        runtime.Services.Set<IAssetLoader>(loader);
        runtime.Services.Set<IUIFormTable>(new UIFormTable().Add(new UIFormRow((int)EnumUIForm.DebugView, FormPath, "Default", false, false)));
        UiScreen.Install(runtime);

        var framework = new GameObject(runtime, "Framework");
        framework.AddComponent<BaseComponent>();
        framework.AddComponent<EventComponent>();
        var ui = framework.AddComponent(new UIComponent { UIGroups = new[] { new UIGroupSetting("Default", 10) } });
        framework.AddComponent(new AnimationComponent());
        framework.AddComponent<GameCenter>();
        for (var i = 0; i < 3; i++) Frame(window);

        Assert.NotNull(UIExtension.OpenUIForm(ui, EnumUIForm.DebugView, "launch"));
        var screen = UIExtension.GetUIForm(ui, EnumUIForm.DebugView)!;
        var toast = TipController.ShowTip(1, "Form opened", TipType.Success);
        Assert.True(toast > 0);
        // The toast fades in on the real clock; frames may come faster than the display rate under Xvfb.
        var tipAnimation = (TipAnimation)GameCenter.Anim!.GetAnimation(toast);
        for (var i = 0; i < 2000 && tipAnimation.Group!.Alpha < 1f; i++) Frame(window);
        Assert.Equal(1f, tipAnimation.Group!.Alpha);
        Directory.CreateDirectory(Artifacts);
        var (pixels, w) = Shot(window, "form-open.png");

        var panel = screen.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(CountColour(pixels, w, panel, (0x3C, 0x8D, 0xBC), 24) > 100_000, "the form's panel is not on screen");
        Assert.True(LightPixels(pixels, w, panel) > 1_000, "the form's title shows no text");
        var tip = tipAnimation.Background!.RectTransform.WorldRect;
        Assert.True(CountColour(pixels, w, tip, (0x2E, 0x9E, 0x4F), 30) > 50_000, "the success toast is not drawn above the form");

        UIExtension.CloseUIForm(ui, EnumUIForm.DebugView);
        for (var i = 0; i < 5; i++) Frame(window);
        var (after, _) = Shot(window, "form-closed.png");
        Assert.True(CountColour(after, w, panel, (0x3C, 0x8D, 0xBC), 24) < 1_000, "the closed form is still drawn");
    }

    private static void Frame(RaylibHost host)
    {
        host.BeginFrame();
        host.Runtime.Tick();
        host.Render();
        host.Runtime.EndFrame();
        host.Present();
    }

    /// <summary>Saves the window picture and returns it scaled back to the logical screen (each pixel doubled).</summary>
    private static (byte[] Pixels, int Width) Shot(RaylibHost host, string name)
    {
        var path = Path.Combine(Artifacts, name);
        Assert.True(host.SaveScreenshot(path));
        var png = PngImage.Load(path);
        var px = new byte[1080 * 1920 * 3];
        for (var y = 0; y < 1920; y++)
        for (var x = 0; x < 1080; x++)
        {
            var p = png[Math.Min(png.Width - 1, x / 2), Math.Min(png.Height - 1, y / 2)];
            var i = (y * 1080 + x) * 3;
            (px[i], px[i + 1], px[i + 2]) = (p.R, p.G, p.B);
        }
        return (px, 1080);
    }

    private static int FreeDisplay()
    {
        for (var n = 200 + Environment.ProcessId % 50; n < 450; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        throw new InvalidOperationException("No free X display number.");
    }

    private static (int X0, int Y0, int X1, int Y1) ToScreen(Rect r)
        => (Math.Max(0, (int)r.X), Math.Max(0, (int)(1920 - r.YMax)), Math.Min(1080, (int)r.XMax), Math.Min(1920, (int)(1920 - r.Y)));

    private static int LightPixels(byte[] px, int w, Rect r)
    {
        var (x0, y0, x1, y1) = ToScreen(r);
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var i = (y * w + x) * 3;
            if (px[i] > 200 && px[i + 1] > 200 && px[i + 2] > 200) n++;
        }
        return n;
    }

    private static int CountColour(byte[] px, int w, Rect r, (int R, int G, int B) c, int tolerance)
    {
        var (x0, y0, x1, y1) = ToScreen(r);
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var i = (y * w + x) * 3;
            if (Math.Abs(px[i] - c.R) <= tolerance && Math.Abs(px[i + 1] - c.G) <= tolerance && Math.Abs(px[i + 2] - c.B) <= tolerance) n++;
        }
        return n;
    }
}
