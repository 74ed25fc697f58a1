namespace ToolPackage.UI;

/// <summary>The screen as the fitters see it: size in pixels, the safe area (pixels from the lower left) and cutouts.</summary>
public sealed record ScreenInfo(int Width, int Height, Rect SafeArea, IReadOnlyList<Rect> Cutouts)
{
    /// <summary>The design screen, which the desktop window shows letterboxed whatever its own shape.</summary>
    public static readonly ScreenInfo Design = Full(EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight);

    public static ScreenInfo Full(int width, int height) => new(width, height, new Rect(0, 0, width, height), Array.Empty<Rect>());

    public float Aspect => Height <= 0 ? 1f : (float)Width / Height;
}

/// <summary>Where the fitters read the screen: a runtime service when one is set, else the design screen.</summary>
public interface IScreenInfoSource
{
    ScreenInfo Current { get; }
}

public static class Screens
{
    public const int DesignWidth = 1080;
    public const int DesignHeight = 1920;

    public static ScreenInfo Of(EngineRuntime runtime) => runtime.Services.TryGet<IScreenInfoSource>()?.Current ?? ScreenInfo.Design;
}

/// <summary>Makes its camera orthographic and sizes it to the screen's width: the design's 1080 pixels across at 400 per unit.</summary>
public sealed class CameraSizeFitter : Behaviour
{
    public const float PixelsPerUnit = 400f;

    public Camera? Camera { get; set; }

    protected override void Start()
    {
        Camera ??= GetComponent<Camera>();
        if (Camera == null) return;
        Camera.Orthographic = true;
        SetCameraOrthographicSize(Screens.DesignWidth / Screens.Of(Runtime).Aspect);
    }

    public static float SizeFor(ScreenInfo screen) => Screens.DesignWidth / screen.Aspect / PixelsPerUnit;

    public void SetCameraOrthographicSize(float height)
    {
        if (Camera != null) Camera.OrthographicSize = height / PixelsPerUnit;
    }

    /// <summary>Only the height counts.</summary>
    public void SetCameraOrthographicSize(float width, float height) => SetCameraOrthographicSize(height);
}

/// <summary>
/// Makes its camera orthographic and keeps the design's 1920 pixels in view at 200 per unit, or its 1080 across on
/// screens narrower than 9:16; refitted every frame, so a window that changes shape stays fitted.
/// </summary>
public sealed class OrthCameraSizeFitter : Behaviour
{
    public const float PixelsPerUnit = 200f;

    public Camera? Camera { get; set; }

    protected override void Start()
    {
        Camera ??= GetComponent<Camera>();
        if (Camera != null) Camera.Orthographic = true;
        Fit();
    }

    protected override void Update() => Fit();

    /// <summary>The height in design pixels the view must show on this screen.</summary>
    public static float HeightFor(ScreenInfo screen)
        => screen.Aspect < (float)Screens.DesignWidth / Screens.DesignHeight ? Screens.DesignWidth / screen.Aspect : Screens.DesignHeight;

    public static float SizeFor(ScreenInfo screen) => HeightFor(screen) / PixelsPerUnit;

    public void SetCameraOrthographicSize(float height)
    {
        if (Camera != null) Camera.OrthographicSize = height / PixelsPerUnit;
    }

    /// <summary>Only the height counts.</summary>
    public void SetCameraOrthographicSize(float width, float height) => SetCameraOrthographicSize(height);

    private void Fit() => SetCameraOrthographicSize(HeightFor(Screens.Of(Runtime)));
}

/// <summary>
/// Widens a perspective camera's view on screens narrower than the design's 9:16 so the level's width stays
/// visible, and refits once when a display cutout first shows.
/// </summary>
public sealed class PersCameraSizeFitter : Behaviour
{
    public float StandardFov { get; set; } = 6f;
    public Vector2 DefaultScreenSize { get; set; } = new(Screens.DesignWidth, Screens.DesignHeight);
    public Camera? Camera { get; set; }
    public bool Refit { get; private set; }

    protected override void Start()
    {
        Camera ??= GetComponent<Camera>();
        if (Camera != null) Camera.Orthographic = false;
        SetCameraFov(1f);
    }

    /// <summary>The vertical field of view for the screen, divided by scale.</summary>
    public static float FovFor(ScreenInfo screen, float standardFov, Vector2 design, bool refit, float scale)
    {
        var screenAspect = ((refit ? screen.Width - 10 : screen.Width) / (float)screen.Height);
        var designAspect = design.X / design.Y;
        var k = screenAspect > designAspect ? 1f : screenAspect / designAspect;
        return MathF.Atan(MathF.Tan(standardFov * MathF.PI / 180f) / k) * 180f / MathF.PI / scale;
    }

    public void SetCameraFov(float scale)
    {
        if (Camera == null) return;
        Camera.FieldOfView = FovFor(Screens.Of(Runtime), StandardFov, DefaultScreenSize, Refit, scale);
    }

    protected override void Update()
    {
        if (Refit) return;
        var cutouts = Screens.Of(Runtime).Cutouts;
        if (cutouts.Count == 0 || cutouts[0].Width <= 0) return;
        Refit = true;
        SetCameraFov(1f);
    }
}

/// <summary>Moves a bar at the top or bottom edge inside the safe area (and can shrink it by the inset), once at start.</summary>
public sealed class SetSafeAreaTool : Behaviour
{
    public enum TypeOfSafeArea { Top = 0, Bottom = 1 }

    public TypeOfSafeArea CurType { get; set; }
    public bool ChangeSize { get; set; }
    public Transform? Target { get; set; }
    public float Scale { get; set; } = 1f;

    protected override void Start() => Apply(Screens.Of(Runtime));

    public void Apply(ScreenInfo screen)
    {
        var target = Target ?? Transform;
        var canvas = GetComponentInParent<Canvas>();
        var canvasHeight = canvas?.RectTransform.Rect.Height ?? screen.Height;
        var safe = screen.SafeArea;
        if (MathF.Abs(safe.Height - screen.Height) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(safe.Height), screen.Height), 8 * float.Epsilon)) return;
        var inset = CurType == TypeOfSafeArea.Top
            ? canvasHeight / screen.Height * (screen.Height - (safe.Height + safe.Y)) * Scale
            : safe.Y * canvasHeight / screen.Height * Scale;
        if (ChangeSize && target is RectTransform rect)
        {
            rect.SetSizeWithCurrentAnchors(Axis.Vertical, rect.Rect.Height - inset);
            inset *= rect.Pivot.Y;
        }
        var position = target.LocalPosition;
        target.LocalPosition = position with { Y = position.Y + (CurType == TypeOfSafeArea.Top ? -inset : inset) };
    }
}

/// <summary>On screens larger than the base resolution, keeps a rectangle at the size it has at the base.</summary>
public sealed class FixedSizeTransfrom : Behaviour
{
    public float BaseWidth { get; set; } = Screens.DesignWidth;
    public float BaseHeight { get; set; } = Screens.DesignHeight;

    protected override void Start() => UpdateSize(Screens.Of(Runtime));

    public void UpdateSize(ScreenInfo screen)
    {
        var s = MathF.Min(screen.Width / BaseWidth, screen.Height / BaseHeight);
        if (s < 1f) return;
        Transform.LocalScale = new Vector3(1f / s, 1f / s, 1f);
    }
}

/// <summary>On screens larger than the base resolution, scales a rectangle by how much larger than the standard size it is.</summary>
public sealed class SetScalerSize : Behaviour
{
    public float BaseWidth { get; set; } = Screens.DesignWidth;
    public float BaseHeight { get; set; } = Screens.DesignHeight;
    public Vector2 StandardSize { get; set; } = new(Screens.DesignWidth, Screens.DesignHeight);

    protected override void Start() => UpdateSize(Screens.Of(Runtime));

    public void UpdateSize(ScreenInfo screen)
    {
        var s = MathF.Min(screen.Width / BaseWidth, screen.Height / BaseHeight);
        if (s < 1f) return;
        s /= MathF.Min(screen.Width / StandardSize.X, screen.Height / StandardSize.Y);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
