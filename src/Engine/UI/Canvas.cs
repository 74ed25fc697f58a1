namespace Engine.UI;

/// <summary>
/// A surface UI is drawn on. A root canvas fills the logical screen; a nested canvas joins its parent's drawing
/// unless it overrides sorting, in which case it sorts on its own among all canvases by layer, then order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder { get; set; }

    /// <summary>Sorting layer index (0 is "Default"); layers draw in index order before orders are compared.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Sets the sorting layer by its name in <see cref="UiScreen.SortingLayers"/>; an unknown name is logged and kept at 0.</summary>
    public string SortingLayerName
    {
        get
        {
            var layers = Runtime.Services.TryGet<UiScreen>()?.SortingLayers;
            return layers != null && SortingLayer >= 0 && SortingLayer < layers.Count ? layers[SortingLayer] : SortingLayer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        set
        {
            var layers = UiScreen.Of(Runtime).SortingLayers;
            var i = layers.IndexOf(value);
            if (i < 0) Diagnostics.EngineLog.Warning($"Canvas '{Name}' names an unknown sorting layer '{value}'; it stays on '{layers[0]}'.");
            SortingLayer = Math.Max(0, i);
        }
    }

    /// <summary>A nested canvas with this flag sorts by its own order instead of drawing with its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Hit tests go through this canvas's graphics (the graphic raycaster); off makes it draw-only.</summary>
    public bool Raycasts { get; set; } = true;

    /// <summary>Set by the canvas scaler; logical pixels per canvas unit.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{Name}' needs a RectTransform.");

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>Whether this canvas starts its own sorting bucket.</summary>
    public bool SortsOnItsOwn => IsRootCanvas || OverrideSorting;

    /// <summary>The sorting order in effect: its own when it sorts on its own, else its parent's.</summary>
    public int EffectiveSortingOrder => SortsOnItsOwn ? SortingOrder : ParentCanvas!.EffectiveSortingOrder;

    /// <summary>Sizes a root canvas to the logical screen.</summary>
    internal void FitToScreen()
    {
        var scaler = GetComponent<CanvasScaler>();
        ScaleFactor = scaler?.ComputeScale(EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight) ?? 1f;
        var rt = RectTransform;
        rt.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight) / ScaleFactor;
        rt.LocalPosition = new Vector3(EngineRuntime.LogicalWidth * 0.5f, EngineRuntime.LogicalHeight * 0.5f, 0);
    }
}

public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>Scales a root canvas from a reference resolution (1080x1920) to the screen, matching width or height.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>Expand keeps the whole reference area visible; shrink fills the screen with it.</summary>
    public ScreenMatchMode MatchMode { get; set; }

    /// <summary>0 matches the width, 1 the height, in between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        var sx = screenWidth / ReferenceResolution.X;
        var sy = screenHeight / ReferenceResolution.Y;
        if (MatchMode == ScreenMatchMode.Expand) return Math.Min(sx, sy);
        if (MatchMode == ScreenMatchMode.Shrink) return Math.Max(sx, sy);
        var w = MathF.Log2(sx);
        var h = MathF.Log2(sy);
        var blend = w + (h - w) * Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, blend);
    }
}

/// <summary>Fades and gates a whole subtree: alpha multiplies down, interactable and blocks-raycasts combine.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one no longer count.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Combined state of every group from this object up.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Combined(GameObject go)
    {
        float a = 1;
        bool interactable = true, blocks = true;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null) continue;
            a *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
        return (a, interactable, blocks);
    }
}
