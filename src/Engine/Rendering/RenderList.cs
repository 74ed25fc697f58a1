namespace Engine.Rendering;

/// <summary>Objects sharing one mesh and one material; drawn in one instanced call or one by one.</summary>
public sealed class DrawBatch
{
    public DrawBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }
    public Material Material { get; }

    /// <summary>World matrices in game space (row vectors).</summary>
    public List<Matrix4x4> Worlds { get; } = new();

    public bool Instanced { get; internal set; }

    /// <summary>The list build that last drew this batch, so one unused for a while can be dropped.</summary>
    internal int LastBuild { get; set; }

    /// <summary>View depth of each world in <see cref="Worlds"/>, kept beside it for the near-to-far order.</summary>
    internal List<float> Depths { get; } = new();
}

public readonly record struct TransparentItem(Mesh Mesh, Material Material, Matrix4x4 World, float Depth);

public readonly record struct PointLightData(Vector3 Position, Color Color, float Range);

/// <summary>The lights of the frame folded into what the lit shader takes.</summary>
public sealed class LightSetup
{
    public Color Ambient { get; internal set; }
    public Vector3 Direction { get; internal set; }
    public Color DirectionalColor { get; internal set; }
    public List<PointLightData> Points { get; } = new();

    internal void Reset()
    {
        Ambient = new Color(0, 0, 0);
        Direction = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
        DirectionalColor = new Color(0, 0, 0);
        Points.Clear();
    }
}

/// <summary>
/// What one frame draws, in order: opaque batches, transparent items back to front, particles, world labels;
/// then the screen labels and the screen layers. Built without a GPU so it is tested headless.
/// </summary>
public sealed class RenderList
{
    private readonly Dictionary<(Mesh, Material), DrawBatch> batchIndex = new();

    public Camera? Camera { get; private set; }
    public CameraView View { get; private set; }
    public List<DrawBatch> Opaque { get; } = new();
    public List<TransparentItem> Transparent { get; } = new();
    public List<HoleCutout> Holes { get; } = new();
    public List<ParticleEmitter> Particles { get; } = new();
    public List<WorldLabel> WorldLabels { get; } = new();
    public List<ScreenLabel> ScreenLabels { get; } = new();
    public LightSetup Lights { get; } = new();

    /// <summary>Fewest objects of one mesh and material worth an instanced call.</summary>
    public int MinInstances { get; set; } = 2;

    public int ObjectCount { get; private set; }

    /// <summary>Opaque objects left out because their bounds lie wholly outside the camera's view.</summary>
    public int CulledCount { get; private set; }

    /// <summary>
    /// Leave out opaque objects outside the view. A busy level sees a fraction of its products, and on a
    /// software rasteriser the vertices of the unseen ones cost as much as those on screen.
    /// </summary>
    public bool CullOutsideView { get; set; } = true;

    // One walk over the scene per frame, skipping inactive branches, instead of a search per component type.
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<HoleCutout> holes = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<WorldLabel> worldLabels = new();

    public void Build(EngineRuntime runtime, float aspect, bool instancing)
    {
        Clear();
        builds++;
        foreach (var root in runtime.RootObjects) Collect(root);
        foreach (var h in holes) h.Apply();
        Camera = null;
        foreach (var c in cameras)
            if (c.IsActive && (Camera == null || c.Depth > Camera.Depth)) Camera = c;
        if (Camera == null) return;
        View = Camera.View(aspect);
        var mask = Camera.CullingMask;
        var frustum = new ViewFrustum(View.ViewMatrix * View.ProjectionMatrix);

        foreach (var r in renderers)
        {
            if (!r.IsVisibleTo(mask)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            if (CullOutsideView && !r.Material!.Transparent && !frustum.MayShow(r.Mesh!.Bounds, world))
            {
                CulledCount++;
                continue;
            }
            ObjectCount++;
            if (r.Material!.Transparent)
            {
                Transparent.Add(new TransparentItem(r.Mesh!, r.Material, world, View.Depth(r.Transform.Position)));
                continue;
            }
            if (!batchIndex.TryGetValue((r.Mesh!, r.Material), out var batch))
            {
                batch = new DrawBatch(r.Mesh!, r.Material);
                batchIndex[(r.Mesh!, r.Material)] = batch;
            }
            if (batch.Worlds.Count == 0)
            {
                Opaque.Add(batch);
                batch.LastBuild = builds;
            }
            batch.Worlds.Add(world);
            batch.Depths.Add(View.Depth(world.Translation));
        }
        DropUnusedBatches();
        foreach (var b in Opaque)
        {
            b.Instanced = instancing && b.Material.SupportsInstancing && b.Worlds.Count >= MinInstances;
            // Near to far: what stands in front is drawn first, so the depth test spares the shading of what it hides.
            if (b.Worlds.Count > 1) CollectionsMarshal.AsSpan(b.Depths).Sort(CollectionsMarshal.AsSpan(b.Worlds));
        }
        // Group by shader so the renderer switches programs as little as possible; within a shader, near to far.
        Opaque.Sort(ByShader);
        Transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));

        foreach (var h in holes)
            if (h.IsActiveAndEnabled && (mask & (1 << h.GameObject.Layer)) != 0) Holes.Add(h);
        foreach (var p in emitters)
            if (p.IsActiveAndEnabled && p.Renderable && p.Particles.Count > 0 && (mask & (1 << p.GameObject.Layer)) != 0) Particles.Add(p);
        foreach (var l in worldLabels)
            if (l.IsVisibleTo(mask)) WorldLabels.Add(l);
        CollectLights();
    }

    // The enum's own CompareTo boxes; the sort runs every frame.
    private static readonly Comparison<DrawBatch> ByShader = (a, b) =>
    {
        var shader = ((int)a.Material.Shader).CompareTo((int)b.Material.Shader);
        return shader != 0 ? shader : a.Depths[0].CompareTo(b.Depths[0]);
    };

    /// <summary>
    /// Batches are kept from frame to frame (their lists keep their room), so a steady scene builds its list
    /// without allocating; a batch whose mesh or material is no longer drawn is dropped after a frame unused.
    /// </summary>
    private void DropUnusedBatches()
    {
        if (batchIndex.Count <= Opaque.Count || builds % UnusedBatchBuilds != 0) return;
        staleKeys.Clear();
        foreach (var (key, batch) in batchIndex)
            if (builds - batch.LastBuild >= UnusedBatchBuilds) staleKeys.Add(key);
        foreach (var key in staleKeys) batchIndex.Remove(key);
    }

    // Kinds that leave the view and come back (the camera follows the hole) keep their batch meanwhile.
    private const int UnusedBatchBuilds = 300;
    private int builds;

    private readonly List<(Mesh, Material)> staleKeys = new();

    private void Collect(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        foreach (var c in go.Components)
        {
            switch (c)
            {
                case MeshRenderer r: renderers.Add(r); break;
                case Camera cam: cameras.Add(cam); break;
                case Light light: lights.Add(light); break;
                case HoleCutout hole: holes.Add(hole); break;
                case ParticleEmitter emitter: emitters.Add(emitter); break;
                case WorldLabel label: worldLabels.Add(label); break;
                case ScreenLabel screen when screen.IsVisible: ScreenLabels.Add(screen); break;
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }

    private void CollectLights()
    {
        var anyDirectional = false;
        var anyAmbient = false;
        var ambient = new Vector3();
        foreach (var light in lights)
        {
            if (!light.IsActive) continue;
            var c = light.Color;
            var scaled = new Color(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity);
            switch (light.Kind)
            {
                case LightKind.Ambient:
                    anyAmbient = true;
                    ambient += new Vector3(scaled.R, scaled.G, scaled.B);
                    break;
                case LightKind.Directional when !anyDirectional:
                    anyDirectional = true;
                    Lights.Direction = Vector3.Normalize(light.Transform.Forward);
                    Lights.DirectionalColor = scaled;
                    break;
                case LightKind.Point when Lights.Points.Count < Light.MaxPointLights && light.Range > 0:
                    Lights.Points.Add(new PointLightData(light.Transform.Position, scaled, light.Range));
                    break;
            }
        }
        // With no lights at all a scene still reads as 3D.
        Lights.Ambient = anyAmbient ? new Color(ambient.X, ambient.Y, ambient.Z) : new Color(0.35f, 0.35f, 0.4f);
        if (!anyDirectional && !anyAmbient) Lights.DirectionalColor = new Color(0.75f, 0.75f, 0.7f);
    }

    private void Clear()
    {
        Camera = null;
        renderers.Clear();
        cameras.Clear();
        lights.Clear();
        holes.Clear();
        emitters.Clear();
        worldLabels.Clear();
        ObjectCount = 0;
        CulledCount = 0;
        foreach (var b in Opaque)
        {
            b.Worlds.Clear();
            b.Depths.Clear();
        }
        Opaque.Clear();
        Transparent.Clear();
        Holes.Clear();
        Particles.Clear();
        WorldLabels.Clear();
        ScreenLabels.Clear();
        Lights.Reset();
    }
}

/// <summary>Draws the 3D scene of a runtime into the logical screen; the window host calls it every frame.</summary>
public interface IRenderer : IDisposable
{
    /// <summary>When false every batch is drawn object by object (the fallback and the benchmark's baseline).</summary>
    bool InstancingEnabled { get; set; }

    /// <summary>Draw calls of the last frame.</summary>
    int DrawCalls { get; }

    void Render(EngineRuntime runtime, int width, int height);

    /// <summary>
    /// Has what the first draw of a mesh with a material pays (the shader variants it is drawn with, alone and
    /// instanced, the material's texture) paid ahead, a little each frame from the next one on, out of sight. A
    /// look drawn like one already prepared adds nothing.
    /// </summary>
    void Prepare(Mesh mesh, Material material);
}

/// <summary>
/// The headless host's renderer: draws nothing. With <see cref="CollectDrawLists"/> it builds each frame's draw
/// list as the window would, so visibility and ordering are testable; off by default to keep headless runs lean.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    public RenderList LastFrame { get; } = new();
    public bool InstancingEnabled { get; set; } = true;
    public bool CollectDrawLists { get; set; }
    public int DrawCalls => 0;

    public void Render(EngineRuntime runtime, int width, int height)
    {
        if (CollectDrawLists) LastFrame.Build(runtime, (float)width / Math.Max(1, height), InstancingEnabled);
    }

    public void Prepare(Mesh mesh, Material material) { }

    public void Dispose() { }
}

/// <summary>The six planes of a view in game space; a test of an object's bounds against them.</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    /// <param name="viewProjection">Render-space view times projection (row vectors, clip z from 0 to w).</param>
    public ViewFrustum(Matrix4x4 viewProjection)
    {
        // Game space is render space mirrored in z, so the mirror folds into the planes.
        var m = CoordinateSystem.GameToRender * viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalise(w + x);
        right = Normalise(w - x);
        bottom = Normalise(w + y);
        top = Normalise(w - y);
        near = Normalise(z);
        far = Normalise(w - z);
    }

    /// <summary>False only when the mesh's box, placed by the world matrix, is wholly outside one plane.</summary>
    public bool MayShow((Vector3 Min, Vector3 Max) bounds, Matrix4x4 world)
    {
        var centre = Vector3.Transform((bounds.Min + bounds.Max) * 0.5f, world);
        var half = (bounds.Max - bounds.Min) * 0.5f;
        // The box's extent along each world axis: a conservative sphere that holds under rotation and scale.
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        var radius = half.Length() * scale;
        if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return true;
        return Inside(left, centre, radius) && Inside(right, centre, radius) && Inside(bottom, centre, radius)
            && Inside(top, centre, radius) && Inside(near, centre, radius) && Inside(far, centre, radius);
    }

    private static bool Inside(Vector4 plane, Vector3 centre, float radius)
        => plane.X * centre.X + plane.Y * centre.Y + plane.Z * centre.Z + plane.W >= -radius;

    private static Vector4 Normalise(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-12f ? plane / length : new Vector4(0, 0, 0, 1);
    }
}
