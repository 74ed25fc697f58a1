/*
 * Keeps one window canvas per plane distance, and closes, finds, hides and orders views on a stack
 * for each distance. CreateOrGetWindowCanvas and PreCreateWindowCanvas register the windows they
 * make in the state, while CreateWindowCanvas only builds one. Layout settings are copied into a
 * window's scaler as it is made, so they must be set before the first window is registered. The
 * closing methods look up a distance's stack and pass it to the shared ViewStackRules, which is
 * given this class's methods to hide, restore and destroy views.
 */
namespace ToolPackage.UI;

/// <summary>
/// The successor of <see cref="WindowManagerV2"/>, keyed by camera plane distance (pop-up -1, normal 10, background
/// 100). It makes window canvases and closes and finds views as V2 does, but has no push yet, so its stacks stay
/// empty. The design resolution and match are fixed once a window exists. The state is the running runtime's.
/// </summary>
public static class WindowManagerV3
{
    public const int PopUpWindowDistance = -1;
    public const int NormalWindowDistance = 10;
    public const int BackgroundWindowDistance = 100;

    /// <summary>What a push would take: the view, its distance, and what it does to the view beneath.</summary>
    public sealed record ViewCreateInfo(string viewName, int windowDistance, bool hidePreviousView, bool disablePreviousViewRaycaster);

    private sealed class State
    {
        public readonly Dictionary<int, GameObject> Windows = new();
        public readonly Dictionary<int, List<WindowViewInfo>> ViewStacks = new();
        public Camera? UICamera;
        public Vector2 DesignResolution = new(414, 736);
        /// <summary>
        /// Starts at 0, which matches the width; 1 matches the height.
        /// </summary>
        public float MatchWidthOrHeight;
    }

    /// <summary>
    /// Looked up on each use, so the windows and settings follow whichever runtime is current.
    /// </summary>
    private static State S => RuntimeScoped<State>.Current;

    private static EngineRuntime Runtime => EngineRuntime.Current ?? throw new FrameworkException("The window manager needs a running runtime.");

    public static Vector2 DesignResolution
    {
        get => S.DesignResolution;
        set
        {
            if (BeforeAnyWindow(nameof(DesignResolution))) S.DesignResolution = value;
        }
    }

    public static float MatchWidthOrHeight
    {
        get => S.MatchWidthOrHeight;
        set
        {
            if (BeforeAnyWindow(nameof(MatchWidthOrHeight))) S.MatchWidthOrHeight = value;
        }
    }

    /// <summary>True while no window exists; a layout setting changed later is refused with an error.</summary>
    private static bool BeforeAnyWindow(string setting)
    {
        // Counts registered entries, not living windows, so the settings stay locked even after a
        // registered window's object has gone.
        if (S.Windows.Count == 0) return true;
        Log.Error("【WindowManagerV3】You must set '{0}' before create window canvas or view", setting);
        return false;
    }

    /// <summary>The main camera until another is set; looked up again once it has gone.</summary>
    public static Camera? UICamera
    {
        get
        {
            var s = S;
            // Covers both a camera that was not yet set and one that has been destroyed.
            if (!s.UICamera.IsAlive()) s.UICamera = Camera.FindMain(Runtime);
            return s.UICamera;
        }
        set
        {
            // A null is ignored, so the camera in use cannot be cleared this way.
            if (value != null) S.UICamera = value;
        }
    }

    // ---------------- windows ----------------

    public static void PreCreateWindowCanvas(int distance, int sortingOrder)
    {
        // Does nothing when the distance is already registered, and the existing window then keeps
        // its sorting order. Call it before CreateOrGetWindowCanvas when a window needs an order
        // other than 0.
        if (!S.Windows.ContainsKey(distance)) S.Windows[distance] = CreateWindowCanvas(distance, sortingOrder);
    }

    public static GameObject CreateOrGetWindowCanvas(int distance)
    {
        var s = S;
        // A registered window may have been destroyed, so being in the dictionary is not enough; a
        // dead one is replaced under the same key.
        if (s.Windows.TryGetValue(distance, out var window) && window.IsAlive()) return window;
        window = CreateWindowCanvas(distance, 0);
        s.Windows[distance] = window;
        return window;
    }

    public static Canvas? GetWindowCanvas(int distance) => S.Windows.TryGetValue(distance, out var window) && window.IsAlive() ? window.GetComponent<Canvas>() : null;

    /// <summary>A window canvas: the pop-up one above everything, the others at their sorting order.</summary>
    public static GameObject CreateWindowCanvas(int distance, int sortingOrder)
    {
        var name = distance switch
        {
            BackgroundWindowDistance => "Window(Background)",
            NormalWindowDistance => "Window(Normal)",
            PopUpWindowDistance => "Window(Pop)",
            _ => "Window(" + distance.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")",
        };
        // The pop-up window takes the highest possible order and ignores the sortingOrder
        // argument, so the caller's value matters only for the other distances.
        var canvas = UiObjects.CreateCanvas(Runtime, name, distance == PopUpWindowDistance ? int.MaxValue : sortingOrder);
        var window = canvas.GameObject;
        window.Layer = LayerRegistry.UI;
        var scaler = window.GetComponent<CanvasScaler>()!;
        scaler.MatchMode = ScreenMatchMode.MatchWidthOrHeight;
        // The scaler receives copies of the settings, which is why a later change would not reach
        // windows already made.
        scaler.MatchWidthOrHeight = S.MatchWidthOrHeight;
        scaler.ReferenceResolution = S.DesignResolution;
        window.AddComponent<CanvasGroup>();
        return window;
    }

    // ---------------- display ----------------

    public static void HideViewDisplay(Canvas? rootCanvas)
    {
        if (rootCanvas == null) return;
        // No ignore list is passed here or in RestoreViewDisplay, whereas V2 hands over the
        // canvases and effects it noted at the first hiding.
        SetAllCanvasEnable(false, rootCanvas);
        SetAllParticleRenderable(false, rootCanvas);
    }

    public static void RestoreViewDisplay(Canvas? rootCanvas)
    {
        if (rootCanvas == null) return;
        SetAllCanvasEnable(true, rootCanvas);
        SetAllParticleRenderable(true, rootCanvas);
    }

    public static void SetAllCanvasEnable(bool enable, Canvas rootCanvas) => WindowViewParts.SetAllCanvasEnable(enable, rootCanvas, null);

    public static void SetAllParticleRenderable(bool renderable, Canvas rootCanvas) => WindowViewParts.SetAllParticleRenderable(renderable, rootCanvas, null);

    // ---------------- layer ordering ----------------

    public static int GetViewMaxLayerSortingOrder(Canvas viewCanvas) => WindowViewParts.MaxSortingOrder(viewCanvas);

    public static int GetViewMinLayerSortingOrder(Canvas viewCanvas) => WindowViewParts.MinSortingOrder(viewCanvas);

    public static void ModifyViewLayerSortingOrder(Canvas viewCanvas, int baseIncreaseCount) => WindowViewParts.ModifySortingOrder(viewCanvas, baseIncreaseCount, renameLayers: false);

    public static void ConfigViewLayer(Canvas current, Canvas last)
    {
        var max = GetViewMaxLayerSortingOrder(last);
        var min = GetViewMinLayerSortingOrder(current);
        // Shifts only when the two ranges touch or overlap, and a tie counts as overlap: with a
        // highest order of 12 in last, a lowest of 12 in current causes a shift and a lowest of 13
        // does not.
        if (max >= min) ModifyViewLayerSortingOrder(current, max - min + current.SortingOrder + 1);
    }

    // ---------------- closing (nothing pushes yet, so these find nothing) ----------------

    public static void CloseAllViews(int distance)
    {
        while (S.ViewStacks.TryGetValue(distance, out var stack) && stack.Count > 0) CloseView(distance);
        // Drops the emptied list as well, so later lookups for this distance find no stack; an
        // unknown distance is harmless.
        S.ViewStacks.Remove(distance);
    }

    /// <summary>
    /// One instance serves every runtime, because the stack to work on is passed in with each call.
    /// V2 sets SendsAfterConfigLayer to true, so its controllers are told of one step more than
    /// here.
    /// </summary>
    private static readonly ViewStackRules Rules = new(HideViewDisplay, RestoreViewDisplay, e => DestroyView(e.View), GetWindowViewController, SendsAfterConfigLayer: false);

    private static List<WindowViewInfo>? StackOf(int distance) => S.ViewStacks.TryGetValue(distance, out var stack) ? stack : null;

    public static void CloseView(int distance)
    {
        // A distance without a stack is passed over silently, as in the other closing methods.
        if (StackOf(distance) is { } stack) Rules.Pop(stack);
    }

    public static void CloseView(GameObject? view, int distance)
    {
        // Removal from below the top is tried first; when RemoveBelowTop returns false, the
        // ordinary pop of this distance runs instead.
        if (view != null && StackOf(distance) is { } stack && !Rules.RemoveBelowTop(stack, view)) CloseView(distance);
    }

    public static void CloseToView(string name, int distance)
    {
        if (StackOf(distance) is { } stack) Rules.CloseTo(stack, ViewStackRules.IndexFromTop(stack, name));
    }

    public static void CloseTopView(int distance)
    {
        if (StackOf(distance) is { } stack) Rules.CloseTop(stack);
    }

    /// <summary>
    /// Only destroys the object. V2 also gives input back to the other windows at this point, but
    /// nothing in this class takes it away.
    /// </summary>
    public static void DestroyView(GameObject? view) => EngineObject.Destroy(view);

    // ---------------- queries ----------------

    public static int GetViewIndex(string name, int distance) => ViewStackRules.IndexFromTop(StackOf(distance), name);

    /// <summary>The first controller among the object's components.</summary>
    public static WindowViewController? GetWindowViewController(GameObject? view) => view?.Components.OfType<WindowViewController>().FirstOrDefault();

    /// <summary>
    /// An empty stack gives null just as a missing one does; without the count test, indexing from
    /// the end would throw.
    /// </summary>
    public static WindowViewInfo? GetTopView(int distance) => S.ViewStacks.TryGetValue(distance, out var stack) && stack.Count > 0 ? stack[^1] : null;

    public static WindowViewInfo? GetViewByReverseIndex(int reverseIndex, int distance) => ViewStackRules.ByReverseIndex(StackOf(distance), reverseIndex);

    /// <summary>
    /// Takes the first match from the bottom of the stack, while GetViewIndex searches from the
    /// top, so with two views of the same name they can point to different entries.
    /// </summary>
    public static GameObject? GetView(string viewName, int distance)
        => S.ViewStacks.TryGetValue(distance, out var stack) ? stack.FirstOrDefault(e => e.Name == viewName)?.View : null;

    /// <summary>
    /// Needs a running runtime; without one the Runtime property throws instead of this returning
    /// null.
    /// </summary>
    public static Template? GetTemplate(string name) => WindowViewParts.BuiltInTemplate(Runtime, name);

    public static bool IsAlienScreenIphone() => false;
}
