namespace Engine.UI;

/// <summary>Something drawn in a canvas rectangle; it takes pointer hits when it is a raycast target.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplied into the colour when drawn; selectables set it for their transitions.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>Mirrors the drawing about the rectangle's centre (images mirror their sprite).</summary>
    public bool FlipHorizontal { get; set; }

    public bool FlipVertical { get; set; }

    /// <summary>Whether pointer hits can land on this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Extra hit test on top of the rectangle (a sprite shape, a custom filter).</summary>
    public Func<Vector2, bool>? RaycastFilter { get; set; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Graphic {GetType().Name} on '{Name}' needs a RectTransform.");

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Draws into the current canvas; <paramref name="ctx"/> carries the group alpha and screen mapping.</summary>
    protected internal abstract void Draw(UiDrawContext ctx);

    /// <summary>True when a UI world point (y up) hits this graphic.</summary>
    public virtual bool Hit(Vector2 world)
        => RectTransform.ContainsWorldPoint(world) && (RaycastFilter?.Invoke(world) ?? true);

    /// <summary>Preferred size for layout (images: the sprite, labels: the text).</summary>
    public virtual Vector2 PreferredSize => RectTransform.Size;
}

/// <summary>State passed to graphics while drawing: the renderer, the inherited alpha, world-to-screen mapping.</summary>
public sealed class UiDrawContext
{
    private readonly Vector2[] quad = new Vector2[4];

    public UiDrawContext(IUiRenderer renderer, Text.FontLibrary fonts)
    {
        Renderer = renderer;
        Fonts = fonts;
    }

    public IUiRenderer Renderer { get; }
    public Text.FontLibrary Fonts { get; }
    public float Alpha { get; internal set; } = 1f;

    public static Vector2 WorldToScreen(Vector2 world) => new(world.X, EngineRuntime.LogicalHeight - world.Y);
    public static Vector2 ScreenToWorld(Vector2 screen) => new(screen.X, EngineRuntime.LogicalHeight - screen.Y);

    /// <summary>Screen corners (top-left, top-right, bottom-right, bottom-left) of a local rectangle.</summary>
    public ReadOnlySpan<Vector2> Quad(RectTransform rt, Rect local)
    {
        var m = rt.LocalToWorldMatrix;
        quad[0] = Map(new Vector2(local.XMin, local.YMax), m);
        quad[1] = Map(new Vector2(local.XMax, local.YMax), m);
        quad[2] = Map(new Vector2(local.XMax, local.YMin), m);
        quad[3] = Map(new Vector2(local.XMin, local.YMin), m);
        return quad;
    }

    /// <summary>The screen box (y down) around a local rectangle.</summary>
    public Rect ScreenBox(RectTransform rt, Rect local)
    {
        var q = Quad(rt, local);
        var min = Vector2.Min(Vector2.Min(q[0], q[1]), Vector2.Min(q[2], q[3]));
        var max = Vector2.Max(Vector2.Max(q[0], q[1]), Vector2.Max(q[2], q[3]));
        return Rect.FromMinMax(min, max);
    }

    private static Vector2 Map(Vector2 local, Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(local, 0), m);
        return WorldToScreen(new Vector2(v.X, v.Y));
    }

    /// <summary>The state colour of the graphic being drawn (a button's pressed tint).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public Color Tint(Color c) => new(c.R * StateTint.R, c.G * StateTint.G, c.B * StateTint.B, c.A * StateTint.A * Alpha);
}
