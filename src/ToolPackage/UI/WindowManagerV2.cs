using System.Collections;
using Engine.Routines;

namespace ToolPackage.UI;

/// <summary>How a window's canvas scaler sizes it; the windows are made scaling with the screen.</summary>
public enum UIScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }

/// <summary>
/// A window manager of views on stacks, one stack per window layer (a sorting order: background 0, normal 100,
/// pop-up 1000, top 2000), each layer under one full-screen window canvas made on first use. Pushing a view can
/// hide the views beneath it and popping re-shows them; every view's controller hears when it is shown, covered,
/// uncovered or about to close. Hiding switches a view's canvases and effects off rather than deactivating it, and
/// leaves alone what was already off when it was first hidden. While pop-ups are open the other windows take no
/// input. The state is the running runtime's.
/// </summary>
public static class WindowManagerV2
{
    public const int TopWindowOrder = 2000;
    public const int PopUpWindowOrder = 1000;
    public const int NormalWindowOrder = 100;
    public const int BackgroundWindowOrder = 0;
    public const string ViewDefaultSortingLayer = "UI";
    public const string TemplateFolder = "Templates/View/";

    private sealed class State
    {
        public readonly Dictionary<int, GameObject> Windows = new();
        public readonly Dictionary<int, List<WindowViewInfo>> ViewStacks = new();
        public Vector2 DesignResolution = new(1080, 1920);
        public Vector2 WindowRectSize;
        public GameObject? OverlayCanvas;
        public Camera? MainCamera;
        public UIScaleMode DefaultScaleMode = UIScaleMode.ScaleWithScreenSize;
    }

    private static State S => RuntimeScoped<State>.Current;

    private static EngineRuntime Runtime => EngineRuntime.Current ?? throw new FrameworkException("The window manager needs a running runtime.");

    public static IReadOnlyDictionary<int, GameObject> Windows => S.Windows;

    public static UIScaleMode ScaleMode => S.DefaultScaleMode;

    public static Camera? MainCamera
    {
        get
        {
            var s = S;
            if (!s.MainCamera.IsAlive()) s.MainCamera = Camera.FindMain(Runtime);
            return s.MainCamera;
        }
    }

    // ---------------- pushing ----------------

    /// <summary>Pushes the view named <paramref name="viewName"/> from the built-in templates ("Templates/View/" + name).</summary>
    public static GameObject? ShowView(string viewName, int orderLayer = NormalWindowOrder, bool hidePreviousView = false, bool isScreenMatchWidth = false)
    {
        if (string.IsNullOrEmpty(viewName))
        {
            Log.Error("view name can not be empty");
            return null;
        }
        var template = GetTemplate(viewName);
        if (template == null)
        {
            Log.Error("The view '" + viewName + "' has no template under " + TemplateFolder + ".");
            return null;
        }
        return ShowView(new Template(viewName, template.Root), orderLayer, hidePreviousView, isScreenMatchWidth, ViewDefaultSortingLayer);
    }

    /// <summary>Blocks input on the other windows, then pushes the view onto the pop-up layer, hiding the one beneath.</summary>
    public static GameObject? ShowPopUpView(string viewName)
    {
        userInteractionEnabled(false);
        return ShowView(viewName, PopUpWindowOrder, hidePreviousView: true, isScreenMatchWidth: true);
    }

    public static GameObject? ShowView(Template? template, int orderLayer, bool hidePreviousView, bool isScreenMatchWidth, string sortingLayer = ViewDefaultSortingLayer)
    {
        if (template == null)
        {
            Log.Error("A view cannot be shown without a template.");
            return null;
        }
        var s = S;
        var stack = s.ViewStacks.TryGetValue(orderLayer, out var existing) ? existing : new List<WindowViewInfo>();
        var window = GetWindow(orderLayer, isScreenMatchWidth, sortingLayer);
        GameObject? view = null;
        var instantiator = Runtime.Services.TryGet<TemplateInstantiator>();
        if (instantiator != null)
        {
            try
            {
                view = instantiator.Instantiate(Runtime, template, window.Transform).Root;
            }
            catch (TemplateException e)
            {
                Log.Error(e.Message);
            }
        }
        if (view == null)
        {
            Log.Error("The view '" + template.Name + "' could not be made from its template.");
            return null;
        }
        view.Name = template.Name;
        if (view.GetComponent<Canvas>() == null) view.AddComponent<Canvas>();
        var controller = view.GetComponent<WindowViewController>() ?? view.AddComponent<WindowViewController>();
        var entry = new WindowViewInfo(template.Name, view, hidePreviousView);
        if (stack.Count == 0)
        {
            controller.ViewDidAppear(null);
            controller.ViewDidAppearAfterConfigLayer(null);
        }
        else
        {
            var previous = stack[^1];
            var previousController = WindowViewParts.Controller(previous.View);
            previousController?.ViewIsCovered(entry);
            if (controller.IsOpaque()) previousController?.ViewDidDisappear(entry);
            controller.ViewDidAppear(previous);
            if (hidePreviousView) HideViewDisplay(previous.View.GetComponent<Canvas>());
            if (stack.Count >= 2 && (hidePreviousView || previous.HidePreviousView)) HideViewDisplay(stack[^2].View.GetComponent<Canvas>());
            controller.ViewDidAppearAfterConfigLayer(previous);
        }
        stack.Add(entry);
        s.ViewStacks[orderLayer] = stack;
        return view;
    }

    // ---------------- popping and closing ----------------

    private static readonly ViewStackRules Rules = new(HideViewDisplay, RestoreViewDisplay, e => DestroyView(e.View, e), WindowViewParts.Controller, SendsAfterConfigLayer: true);

    private static List<WindowViewInfo>? StackOf(int layer) => S.ViewStacks.TryGetValue(layer, out var stack) ? stack : null;

    /// <summary>Pops the top view of the layer; the one beneath is shown again and told it is uncovered.</summary>
    public static void CloseView(int layer = NormalWindowOrder)
    {
        if (StackOf(layer) is { } stack) Rules.Pop(stack);
    }

    /// <summary>Closes the given view wherever it stands on the layer's stack.</summary>
    public static void CloseView(GameObject? view, int layer)
    {
        if (view != null && StackOf(layer) is { } stack && !Rules.RemoveBelowTop(stack, view)) CloseView(layer);
    }

    /// <summary>Closes every view above the one named, which is then shown again.</summary>
    public static void CloseToView(string name, int layer)
    {
        if (StackOf(layer) is { } stack) Rules.CloseTo(stack, ViewStackRules.IndexFromTop(stack, name));
    }

    /// <summary>Removes and destroys the top view, telling no one and showing nothing again.</summary>
    public static void CloseTopView(int layer)
    {
        if (StackOf(layer) is { } stack) Rules.CloseTop(stack);
    }

    /// <summary>Pops once for every active object under the layer's window (at least once per view), then drops the stack.</summary>
    public static void CloseAllViews(int layer)
    {
        var s = S;
        if (s.Windows.TryGetValue(layer, out var window) && window.IsAlive())
        {
            var count = window.GetComponentsInChildren<Transform>().Count;
            for (var i = 0; i < count; i++) CloseView(layer);
        }
        s.ViewStacks.Remove(layer);
    }

    public static void ClearWindow(int layer)
    {
        while (S.ViewStacks.TryGetValue(layer, out var stack) && stack.Count > 0) CloseView(layer);
    }

    /// <summary>Pops the normal layer.</summary>
    public static void CloseWindow() => CloseView(NormalWindowOrder);

    /// <summary>Destroys the view's object; once the pop-up stack is empty the other windows take input again.</summary>
    public static void DestroyView(GameObject view, WindowViewInfo? entry)
    {
        EngineObject.Destroy(view);
        if (S.ViewStacks.TryGetValue(PopUpWindowOrder, out var popups) && popups.Count == 0) userInteractionEnabled(true);
    }

    /// <summary>Forgets every window and stack without destroying anything.</summary>
    public static void Clear()
    {
        var s = S;
        s.Windows.Clear();
        s.ViewStacks.Clear();
    }

    // ---------------- queries ----------------

    public static int GetViewCount(int layer) => S.ViewStacks.TryGetValue(layer, out var stack) ? stack.Count : 0;

    /// <summary>The index of the view named, searching from the top; -1 when absent.</summary>
    public static int GetViewIndex(string name, int layer) => ViewStackRules.IndexFromTop(StackOf(layer), name);

    public static WindowViewInfo? GetTopView(int layer) => S.ViewStacks.TryGetValue(layer, out var stack) && stack.Count > 0 ? stack[^1] : null;

    /// <summary>The entry <paramref name="reverseIndex"/> places below the top (0 is the top).</summary>
    public static WindowViewInfo? GetViewByReverseIndex(int reverseIndex, int layer) => ViewStackRules.ByReverseIndex(StackOf(layer), reverseIndex);

    public static GameObject? GetView(string viewName, int layer)
        => S.ViewStacks.TryGetValue(layer, out var stack) ? stack.FirstOrDefault(e => e.Name == viewName)?.View : null;

    public static Canvas? GetWindowCanvas(int layer) => S.Windows.TryGetValue(layer, out var window) && window.IsAlive() ? window.GetComponent<Canvas>() : null;

    public static WindowViewController? GetWindowViewController(GameObject? view) => view?.GetComponent<WindowViewController>();

    /// <summary>The entry of any stack whose view is the canvas's object.</summary>
    public static WindowViewInfo? GetViewInfoByRootCanvas(Canvas? canvas)
    {
        if (canvas == null) return null;
        foreach (var stack in S.ViewStacks.Values)
        foreach (var entry in stack)
            if (ReferenceEquals(entry.View, canvas.GameObject)) return entry;
        return null;
    }

    /// <summary>The normal window's size, measured the first time it is asked for once that window exists.</summary>
    public static Vector2 GetWindowRectSize()
    {
        var s = S;
        if (s.WindowRectSize == Vector2.Zero && GetWindowCanvas(NormalWindowOrder) is { } canvas) s.WindowRectSize = canvas.RectTransform.Rect.Size;
        return s.WindowRectSize;
    }

    public static Vector2 GetDesignResolution() => S.DesignResolution;

    public static void SetDesignResolution(float x, float y) => S.DesignResolution = new Vector2(x, y);

    public static void SetUIScaleMode(UIScaleMode mode) => S.DefaultScaleMode = mode;

    /// <summary>The device has no notch model list here.</summary>
    public static bool IsAlienScreenIphone() => false;

    public static Template? GetTemplate(string name) => WindowViewParts.BuiltInTemplate(Runtime, name);

    // ---------------- windows ----------------

    /// <summary>The layer's window, made (again, when a scene took it) on demand, matched to width or height.</summary>
    public static GameObject GetWindow(int layer, bool isScreenMatchWidth = false, string sortingLayer = ViewDefaultSortingLayer)
    {
        var s = S;
        if (!s.Windows.TryGetValue(layer, out var window) || !window.IsAlive())
        {
            window = CreateWindowCanvas(layer, sortingLayer);
            s.Windows[layer] = window;
        }
        if (window.GetComponent<CanvasScaler>() is { } scaler) scaler.MatchWidthOrHeight = isScreenMatchWidth ? 0f : 1f;
        if (window.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = layer;
        return window;
    }

    public static GameObject CreateWindowCanvas(int order, string sortingLayer = ViewDefaultSortingLayer)
    {
        var name = order switch
        {
            BackgroundWindowOrder => "Window(Background)",
            NormalWindowOrder => "Window(Normal)",
            PopUpWindowOrder => "Window(Pop)",
            _ => "Window(" + order.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")",
        };
        var window = MakeWindow(name);
        var canvas = window.GetComponent<Canvas>()!;
        canvas.SortingLayerName = sortingLayer;
        canvas.SortingOrder = order;
        return window;
    }

    /// <summary>A window over everything that survives scene loads; nothing asks for it yet.</summary>
    public static GameObject CreateOverlayCanvas()
    {
        var window = MakeWindow("Window(overlay)");
        Runtime.MarkSurvivesSceneLoad(window);
        S.OverlayCanvas = window;
        return window;
    }

    private static GameObject MakeWindow(string name)
    {
        var canvas = UiObjects.CreateCanvas(Runtime, name);
        var window = canvas.GameObject;
        window.Layer = LayerRegistry.UI;
        var scaler = window.GetComponent<CanvasScaler>()!;
        scaler.MatchMode = ScreenMatchMode.Expand;
        scaler.ReferenceResolution = S.DesignResolution;
        window.AddComponent<CanvasGroup>();
        return window;
    }

    /// <summary>Lets every window but the pop-up one take input, or not.</summary>
    public static void userInteractionEnabled(bool enabled)
    {
        foreach (var (layer, window) in S.Windows)
        {
            if (layer == PopUpWindowOrder || !window.IsAlive()) continue;
            if (window.GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = enabled;
        }
    }

    // ---------------- display ----------------

    public static void HideViewDisplay(Canvas? rootCanvas)
    {
        if (rootCanvas == null) return;
        ConfigViewIgnoredCanvases(rootCanvas);
        ConfigViewIgnoredParticleSystems(rootCanvas);
        SetAllCanvasEnable(false, rootCanvas);
        SetAllParticleRenderable(false, rootCanvas);
    }

    public static void RestoreViewDisplay(Canvas? rootCanvas)
    {
        if (rootCanvas == null) return;
        SetAllCanvasEnable(true, rootCanvas);
        SetAllParticleRenderable(true, rootCanvas);
    }

    public static void SetAllCanvasEnable(bool enable, Canvas rootCanvas)
        => WindowViewParts.SetAllCanvasEnable(enable, rootCanvas, GetViewInfoByRootCanvas(rootCanvas)?.IgnoredCanvases);

    public static void SetAllParticleRenderable(bool renderable, Canvas rootCanvas)
        => WindowViewParts.SetAllParticleRenderable(renderable, rootCanvas, GetViewInfoByRootCanvas(rootCanvas)?.IgnoredParticleSystems);

    /// <summary>At a view's first hiding: what is off already, and what its controller names, stays as it is.</summary>
    public static void ConfigViewIgnoredCanvases(Canvas rootCanvas)
    {
        var entry = GetViewInfoByRootCanvas(rootCanvas);
        if (entry == null || entry.DidConfigIgnoredCanvases) return;
        entry.DidConfigIgnoredCanvases = true;
        foreach (var canvas in GetDisabledCanvases(rootCanvas.GameObject)) entry.IgnoredCanvases.Add(canvas);
        if (WindowViewParts.Controller(entry.View)?.IgnoredCanvases() is { } more) entry.IgnoredCanvases.UnionWith(more);
        LogIgnored("canvases", entry.IgnoredCanvases.Select(c => c.GameObject.Name));
    }

    public static void ConfigViewIgnoredParticleSystems(Canvas rootCanvas)
    {
        var entry = GetViewInfoByRootCanvas(rootCanvas);
        if (entry == null || entry.DidConfigIgnoredParticleSystems) return;
        entry.DidConfigIgnoredParticleSystems = true;
        foreach (var particles in GetDisabledParticleSystems(rootCanvas.GameObject)) entry.IgnoredParticleSystems.Add(particles);
        if (WindowViewParts.Controller(entry.View)?.IgnoredParticleSystems() is { } more) entry.IgnoredParticleSystems.UnionWith(more);
        LogIgnored("particle systems", entry.IgnoredParticleSystems.Select(p => p.GameObject.Name));
    }

    private static void LogIgnored(string what, IEnumerable<string> names)
    {
        var list = names.ToList();
        if (list.Count == 0 || Runtime.Services.TryGet<Engine.Platform.IPlatform>() is not { IsDevelopmentBuild: true }) return;
        Log.Info("[WindowManager] config ignored " + what + ":{" + string.Join(",", list) + "}");
    }

    public static List<Canvas> GetDisabledCanvases(GameObject view) => WindowViewParts.Canvases(view).Where(c => !c.Enabled).ToList();

    public static List<ParticleEmitter> GetDisabledParticleSystems(GameObject view) => WindowViewParts.Particles(view).Where(p => !p.Renderable).ToList();

    // ---------------- layer ordering (for controllers) ----------------

    public static int GetViewMaxLayerSortingOrder(Canvas viewCanvas) => WindowViewParts.MaxSortingOrder(viewCanvas);

    public static int GetViewMinLayerSortingOrder(Canvas viewCanvas) => WindowViewParts.MinSortingOrder(viewCanvas);

    public static void ModifyViewLayerSortingOrder(Canvas viewCanvas, int baseIncreaseCount) => WindowViewParts.ModifySortingOrder(viewCanvas, baseIncreaseCount, renameLayers: true);

    /// <summary>Shifts <paramref name="current"/> so that all of it sorts above all of <paramref name="last"/>.</summary>
    public static void ConfigViewLayer(Canvas current, Canvas last)
    {
        var max = GetViewMaxLayerSortingOrder(last);
        var min = GetViewMinLayerSortingOrder(current);
        if (max >= min) ModifyViewLayerSortingOrder(current, max - min + 1);
    }

    // ---------------- preloading ----------------

    /// <summary>Loads and builds the view once, with its scripts off, and destroys it at the end of the frame: a warm-up.</summary>
    public static IEnumerator PreloadView(string viewName)
    {
        var template = GetTemplate(viewName);
        yield return null;
        if (template == null) yield break;
        var instantiator = Runtime.Services.TryGet<TemplateInstantiator>();
        if (instantiator == null) yield break;
        var copy = instantiator.Instantiate(Runtime, template).Root;
        foreach (var behaviour in copy.GetComponentsInChildren<Behaviour>(includeInactive: true))
            if (behaviour.Enabled) behaviour.Enabled = false;
        yield return WaitForEndOfFrame.Instance;
        EngineObject.Destroy(copy);
    }
}
