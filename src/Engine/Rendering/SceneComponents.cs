namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while the object is active and on a visible layer.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool Enabled { get; set; } = true;

    public bool IsVisibleTo(int cullingMask)
        => Enabled && Mesh != null && Material != null && !IsDestroyed && GameObject.ActiveInHierarchy
           && (cullingMask & (1 << GameObject.Layer)) != 0;
}

/// <summary>
/// A camera looking along its transform's forward (+z), up along its transform's up: perspective by its field of
/// view, or orthographic by its size (half the height of the view in game units).
/// </summary>
public sealed class Camera : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Parallel projection: things keep their size whatever their distance.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in game units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Layers this camera draws (bit per layer); the UI layer is drawn by the screen layers instead.</summary>
    public int CullingMask { get; set; } = ~(1 << LayerRegistry.UI);

    public Color ClearColor { get; set; } = new(0.53f, 0.75f, 0.92f);

    /// <summary>Of several cameras the one with the highest depth draws.</summary>
    public int Depth { get; set; }

    public bool IsActive => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public CameraView View(float aspect)
        => new(Transform.Position, Transform.Forward, Transform.Up, FieldOfView, aspect, NearClip, FarClip, Orthographic, OrthographicSize);

    /// <summary>The active camera with the highest depth, or null.</summary>
    public static Camera? FindMain(EngineRuntime runtime)
    {
        Camera? best = null;
        foreach (var c in runtime.FindObjectsOfType<Camera>())
            if (c.IsActive && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }
}

public enum LightKind { Ambient, Directional, Point }

/// <summary>
/// A light: ambient (colour times intensity everywhere), directional (along the transform's forward) or point
/// (at the transform, fading to nothing at <see cref="Range"/>).
/// </summary>
public sealed class Light : Component
{
    public const int MaxPointLights = 4;

    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public bool Enabled { get; set; } = true;

    public bool IsActive => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy && Intensity > 0;
}

/// <summary>
/// Opens the ground: every material in <see cref="CutMaterials"/> gets "_HoleCenter" (x, z) and "_HoleRadius"
/// each frame, and the renderer draws a dark pit under the opening.
/// </summary>
public sealed class HoleCutout : Behaviour
{
    public const string CenterProperty = "_HoleCenter";
    public const string RadiusProperty = "_HoleRadius";

    public float Radius { get; set; } = 1f;
    public float PitDepth { get; set; } = 6f;
    public Color PitColor { get; set; } = new(0.02f, 0.02f, 0.03f);
    public List<Material> CutMaterials { get; } = new();

    /// <summary>The opening's centre on the ground (world x, z).</summary>
    public Vector2 Center => new(Transform.Position.X, Transform.Position.Z);

    protected internal override void LateUpdate() => Apply();

    protected internal override void OnDisable()
    {
        foreach (var m in CutMaterials) m.Properties.SetFloat(RadiusProperty, 0);
    }

    /// <summary>Writes the current circle into the cut materials (also called by the renderer before drawing).</summary>
    public void Apply()
    {
        if (!IsActiveAndEnabled) return;
        var c = Center;
        foreach (var m in CutMaterials)
        {
            m.Properties.SetVector(CenterProperty, new Vector4(c.X, c.Y, 0, 0));
            m.Properties.SetFloat(RadiusProperty, Math.Max(0, Radius));
        }
    }

    /// <summary>Whether a ground point is inside the opening (what the ground shader discards).</summary>
    public bool Contains(Vector3 worldPoint)
        => Vector2.DistanceSquared(new Vector2(worldPoint.X, worldPoint.Z), Center) < Radius * Radius;
}

/// <summary>Text floating at a point of the world, facing the screen (the hole's size label).</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>A rim drawn around the letters, so that light text reads over a light floor; none when null.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Height of the text in logical screen pixels.</summary>
    public float FontSize { get; set; } = 48f;

    public Vector3 Offset { get; set; }
    public bool Enabled { get; set; } = true;

    public Vector3 WorldPosition => Transform.Position + Offset;
    public bool IsVisibleTo(int cullingMask)
        => Enabled && Text.Length > 0 && !IsDestroyed && GameObject.ActiveInHierarchy && (cullingMask & (1 << GameObject.Layer)) != 0;
}

/// <summary>Text at a fixed place of the logical 1080x1920 screen (y down), drawn with the screen UI.</summary>
public sealed class ScreenLabel : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float FontSize { get; set; } = 48f;

    /// <summary>The centre of the text in logical pixels.</summary>
    public Vector2 Position { get; set; }

    public bool Enabled { get; set; } = true;
    public bool IsVisible => Enabled && Text.Length > 0 && !IsDestroyed && GameObject.ActiveInHierarchy;
}
