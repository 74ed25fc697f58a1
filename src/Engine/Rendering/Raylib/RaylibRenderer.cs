/*
 * Turns a runtime's scene into Raylib draws and keeps the GPU copies they need. Each Render
 * refills the one render list, draws opaque batches, pits, transparent items and particles in 3D
 * mode, then the labels in 2D on top. Meshes, textures and shader variants are made on first use
 * and cached until Dispose, with a mesh uploaded again when its version changes. The scene's mesh
 * draws share one Raylib material, which the private Prepare fills just before the draw. Looks
 * queued through the public Prepare go through those same draw methods in DrawPrepared, so they
 * fill the same caches. All of it needs a current GL context.
 */
#pragma warning disable RS0030 // the renderer is where the engine talks to Raylib
using System.Diagnostics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Draws a runtime's scene with Raylib into the current render target: opaque batches (instanced where many
/// objects share a mesh and material), the hole's pit, transparent objects back to front, particles, world
/// labels and screen labels. Game-space transforms go through <see cref="CoordinateSystem"/> here and nowhere else.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    /// <summary>
    /// The values Rlgl.SetCullFace takes. The scene's meshes are drawn with front faces culled;
    /// Raylib's own shapes, such as billboards, need back faces culled, so each 3D pass puts that
    /// back.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// One instance refilled by every Render, so what LastFrame hands out changes with the next
    /// frame.
    /// </summary>
    private readonly RenderList list = new();
    /// <summary>
    /// Keyed by reference: two meshes with equal contents get an upload each. Version is the mesh's
    /// version at upload time, which GpuMesh compares to spot a stale copy.
    /// </summary>
    private readonly Dictionary<Mesh, (RlMesh Gpu, int Version)> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Failed variants are stored too, so a shader that does not compile is tried and logged once
    /// rather than on every draw.
    /// </summary>
    private readonly Dictionary<(ShaderKind Kind, bool Instanced, bool Textured, bool VertexLit), ShaderProgram> programs = new();
    /// <summary>
    /// A struct whose Maps is a pointer: copies of it still write to the same maps.
    /// </summary>
    private readonly RlMaterial material;
    private readonly Texture2D whiteTexture;
    private readonly Texture2D particleTexture;
    /// <summary>
    /// Pit shapes shared by all holes. DrawPit scales them by radius and depth, so one upload of
    /// each is enough.
    /// </summary>
    private readonly Mesh pitWalls = PrimitiveMeshes.PitWalls();
    private readonly Mesh pitFloor = PrimitiveMeshes.Disc(1f);
    private readonly Material pitMaterial = new("HolePit", ShaderKind.Unlit) { DoubleSided = true };
    private readonly TextRenderer text = new();
    /// <summary>
    /// Scratch space for the matrices of one instanced batch at a time; it grows when needed and
    /// does not shrink.
    /// </summary>
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];

    // Looks to draw once ahead of their first frame (see Prepare), and the kinds of draw already queued or done.
    private const int PrepareSize = 8;
    private readonly Queue<(Mesh Mesh, Material Material)> toPrepare = new();
    /// <summary>
    /// Entries stay for the renderer's life, so a kind of draw is queued once even after its look
    /// has left the queue.
    /// </summary>
    private readonly HashSet<(ShaderKind Shader, Texture? Texture, bool VertexLit, bool DoubleSided, bool Transparent, bool Colored)> prepared = new();
    /// <summary>
    /// An Id of 0 means there is no target. It exists only from the first prepared look until the
    /// queue is empty.
    /// </summary>
    private RenderTexture2D prepareTarget;

    public RaylibRenderer()
    {
        material = RL.LoadMaterialDefault();
        // Read before any draw, because Prepare later overwrites this map slot. The texture is
        // Raylib's own default, so Dispose leaves it alone.
        whiteTexture = material.Maps[0].Texture;
        // White in the middle, fading to transparent white rather than black, so a particle's tint
        // keeps its hue out to the soft edge.
        var soft = RL.GenImageGradientRadial(32, 32, 0.2f, RlColor.White, new RlColor(255, 255, 255, 0));
        particleTexture = RL.LoadTextureFromImage(soft);
        RL.UnloadImage(soft);
    }

    public bool InstancingEnabled { get; set; } = true;
    /// <summary>
    /// Restarted by each Render. An instanced batch counts as one, a pit as two, all particles
    /// together as one, and labels are not counted.
    /// </summary>
    public int DrawCalls { get; private set; }
    public RenderList LastFrame => list;

    public void Render(EngineRuntime runtime, int width, int height) => Render(runtime, width, height, 1f, 1f);

    /// <summary>
    /// Draws a <paramref name="width"/> x <paramref name="height"/> screen into a target scaled by the given
    /// factors: the 3D scene fills the target at its own size, labels keep screen coordinates through the scale.
    /// </summary>
    public void Render(EngineRuntime runtime, int width, int height, float scaleX, float scaleY)
    {
        DrawCalls = 0;
        // The width over height ratio is taken from the unscaled screen; the Max keeps a height of
        // 0 from dividing by zero.
        list.Build(runtime, (float)width / Math.Max(1, height), InstancingEnabled);
        // Clearing happens even without a camera, with a dark grey, so labels are not drawn over
        // the last frame's pixels.
        RL.ClearBackground(ToColor(list.Camera?.ClearColor ?? new Color(0.1f, 0.1f, 0.12f)));
        if (list.Camera != null)
        {
            var view = list.View;
            // Raylib's orthographic camera takes the view's full height where a perspective one takes its angle.
            var camera = view.Orthographic
                ? new Camera3D(view.RenderPosition, view.RenderTarget, view.RenderUp, view.OrthographicHeight, CameraProjection.Orthographic)
                : new Camera3D(view.RenderPosition, view.RenderTarget, view.RenderUp, view.FieldOfView, CameraProjection.Perspective);
            // Must come before BeginMode3D, which reads the clip planes when it builds the
            // projection.
            Rlgl.SetClipPlanes(view.Near, view.Far);
            RL.BeginMode3D(camera);
            Rlgl.SetCullFace(CullFront);
            foreach (var batch in list.Opaque) DrawBatch(batch);
            foreach (var hole in list.Holes) DrawPit(hole);
            DrawTransparent();
            // Raylib's batched shapes are drawn at the flush, not at the call, so anything queued
            // has to go out before the cull face changes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullBack);
            DrawParticles(camera);
            RL.EndMode3D();
            Rlgl.EnableBackfaceCulling();
            // EndMode3D resets the model-view matrix, so the scale can only go on after it. With
            // factors of 2, a label at (100, 50) lands on target pixel (200, 100).
            if (scaleX != 1f || scaleY != 1f) Rlgl.Scalef(scaleX, scaleY, 1);
            foreach (var label in list.WorldLabels)
            {
                // Uses the unscaled size, since the matrix above already scales the result; using
                // the target's size would scale labels twice.
                var at = view.WorldToScreen(label.WorldPosition, width, height);
                if (at == null) continue;
                if (label.OutlineColor is { } rim)
                {
                    // A sixteenth of the font size but at least 2: size 64 gives a rim of 4, size
                    // 24 would give 1.5 and gets 2. The rim copies go first so the letters cover
                    // their middle.
                    var rimWidth = MathF.Max(2f, label.FontSize / 16f);
                    foreach (var (dx, dy) in OutlineOffsets)
                        text.DrawCentred(label.Text, at.Value + new Vector2(dx, dy) * rimWidth, label.FontSize, ToColor(rim));
                }
                text.DrawCentred(label.Text, at.Value, label.FontSize, ToColor(label.Color));
            }
        }
        else if (scaleX != 1f || scaleY != 1f) Rlgl.Scalef(scaleX, scaleY, 1);
        foreach (var label in list.ScreenLabels) text.DrawCentred(label.Text, label.Position, label.FontSize, ToColor(label.Color));
        // Batched text takes the model-view matrix at the flush, so the labels must go out before
        // LoadIdentity drops the scale.
        Rlgl.DrawRenderBatchActive();
        Rlgl.LoadIdentity();
    }

    // Eight directions around the letters, unit length on the axes.
    private static readonly (float X, float Y)[] OutlineOffsets = [(1, 0), (-1, 0), (0, 1), (0, -1), (0.7f, 0.7f), (-0.7f, 0.7f), (0.7f, -0.7f), (-0.7f, -0.7f)];

    /// <summary>
    /// Draws one mesh and material at each of the batch's transforms, in a single instanced call
    /// when that shader variant works and one by one otherwise. A mesh without triangles or a
    /// material without a usable shader draws nothing.
    /// </summary>
    private void DrawBatch(DrawBatch batch)
    {
        var mesh = GpuMesh(batch.Mesh);
        if (mesh == null) return;
        var gpu = mesh.Value;
        var textured = batch.Material.Texture != null;
        var vertexLit = VertexLit(batch.Material);
        var program = Program(batch.Material.Shader, batch.Instanced, textured, vertexLit);
        // The instanced variant failed, so the plain one takes over; its Instanced is false, which
        // sends the batch down the one by one path below.
        if (batch.Instanced && program == null) program = Program(batch.Material.Shader, false, textured, vertexLit);
        if (program == null) return;
        var instanced = batch.Instanced && program.Instanced;
        var m = Prepare(batch.Material, program);
        if (batch.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (instanced)
        {
            var count = batch.Worlds.Count;
            // At least doubles, so slowly growing batches do not reallocate each time: from 256, a
            // batch of 300 gives 512 and one of 600 gives 600.
            if (instanceBuffer.Length < count) instanceBuffer = new Matrix4x4[Math.Max(count, instanceBuffer.Length * 2)];
            // System.Numerics keeps translation in the last row and Raylib expects it in the last
            // column, hence the transpose here and at the other mesh draws.
            for (var i = 0; i < count; i++) instanceBuffer[i] = Matrix4x4.Transpose(CoordinateSystem.ToRender(batch.Worlds[i]));
            fixed (Matrix4x4* p = instanceBuffer) RL.DrawMeshInstanced(gpu, m, p, count);
            DrawCalls++;
        }
        else
        {
            foreach (var world in batch.Worlds)
            {
                RL.DrawMesh(gpu, m, Matrix4x4.Transpose(CoordinateSystem.ToRender(world)));
                DrawCalls++;
            }
        }
        if (batch.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawPit(HoleCutout hole)
    {
        var walls = GpuMesh(pitWalls);
        var floor = GpuMesh(pitFloor);
        // Asks for the textured variant by default; the pit material has no texture, so Prepare
        // binds the white one and the pit colour comes through unchanged.
        var program = Program(ShaderKind.Unlit, false);
        if (walls == null || floor == null || program == null) return;
        pitMaterial.Color = hole.PitColor;
        var m = Prepare(pitMaterial, program);
        // A floor on the radius keeps a closed hole from giving a scale of zero.
        var r = Math.Max(0.01f, hole.Radius);
        var c = hole.Center;
        Rlgl.DisableBackfaceCulling();
        // Scale comes first, then the move, so the centre is not scaled. The centre's Y is the
        // world's Z. With a depth of 3 the floor lies at height -3.
        var wallWorld = Matrix4x4.CreateScale(r, hole.PitDepth, r) * Matrix4x4.CreateTranslation(c.X, 0, c.Y);
        RL.DrawMesh(walls.Value, m, Matrix4x4.Transpose(CoordinateSystem.ToRender(wallWorld)));
        var floorWorld = Matrix4x4.CreateScale(r, 1, r) * Matrix4x4.CreateTranslation(c.X, -hole.PitDepth, c.Y);
        RL.DrawMesh(floor.Value, m, Matrix4x4.Transpose(CoordinateSystem.ToRender(floorWorld)));
        Rlgl.EnableBackfaceCulling();
        DrawCalls += 2;
    }

    /// <summary>
    /// Two passes over the list, each keeping its order: first items that the scene can hide, then
    /// those marked AlwaysVisible with the depth test off. It runs after the opaque draws so
    /// blending has their colours beneath it.
    /// </summary>
    private void DrawTransparent()
    {
        if (list.Transparent.Count == 0) return;
        RL.BeginBlendMode(BlendMode.Alpha);
        var anyOnTop = false;
        foreach (var item in list.Transparent)
        {
            if (item.Material.AlwaysVisible) anyOnTop = true;
            else DrawTransparentItem(item);
        }
        if (anyOnTop)
        {
            // Flush what is queued with the depth test on, then draw the always-visible items over it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            foreach (var item in list.Transparent)
                if (item.Material.AlwaysVisible) DrawTransparentItem(item);
            // Flushed while the depth test is still off, otherwise queued items would be tested
            // after all.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        RL.EndBlendMode();
    }

    private void DrawTransparentItem(TransparentItem item)
    {
        var mesh = GpuMesh(item.Mesh);
        var program = Program(item.Material.Shader, false, item.Material.Texture != null, VertexLit(item.Material));
        if (mesh == null || program == null) return;
        var m = Prepare(item.Material, program);
        if (item.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(mesh.Value, m, Matrix4x4.Transpose(CoordinateSystem.ToRender(item.World)));
        if (item.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private void DrawParticles(Camera3D camera)
    {
        if (list.Particles.Count == 0) return;
        // Particles still test depth, so solid objects hide them, but they do not write it;
        // otherwise one billboard's transparent corners would cut holes in those behind it.
        Rlgl.DisableDepthMask();
        foreach (var emitter in list.Particles)
        {
            foreach (var p in emitter.Particles)
            {
                var size = emitter.SizeOf(p);
                if (size <= 0) continue;
                RL.DrawBillboard(camera, particleTexture, CoordinateSystem.ToRender(p.Position), size, ToColor(emitter.ColorOf(p)));
            }
        }
        // Billboards are only queued until this flush, so it must come before depth writing
        // returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    /// <summary>
    /// Queued once per kind of draw: software GL compiles a shader for each program, vertex layout and texture the
    /// first time it draws with them, which on a level's first frame is most of what that frame costs.
    /// </summary>
    public void Prepare(Mesh mesh, Material material)
    {
        // Leaves before the kind is recorded, so an empty mesh does not stop a later one of the
        // same kind from being queued.
        if (mesh.TriangleCount == 0) return;
        // Add returns false for a known kind. Vertex colours are part of the key because they
        // change the vertex layout; the material's colour and properties are not, so looks that
        // differ only there count as one.
        if (prepared.Add((material.Shader, material.Texture, VertexLit(material), material.DoubleSided, material.Transparent, mesh.Colors != null)))
            toPrepare.Enqueue((mesh, material));
    }

    /// <summary>
    /// Draws what <see cref="Prepare"/> queued into a small target of its own, for about <paramref name="budget"/> (one
    /// look at least), with the state the scene's own passes draw in. The host calls it before the frame's drawing,
    /// outside any other target; with nothing queued it does nothing.
    /// </summary>
    internal void DrawPrepared(TimeSpan budget)
    {
        if (toPrepare.Count == 0) return;
        if (prepareTarget.Id == 0) prepareTarget = RL.LoadRenderTexture(PrepareSize, PrepareSize);
        var started = Stopwatch.GetTimestamp();
        RL.BeginTextureMode(prepareTarget);
        RL.ClearBackground(RlColor.Black);
        // From 2 away with a 60 degree view, about 1.15 is visible to each side at the origin,
        // enough for the unit cube DrawAhead fits a mesh into.
        RL.BeginMode3D(new Camera3D(new Vector3(0, 0, 2), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetCullFace(CullFront);
        // The time is checked after each look, so one is drawn even with a budget of zero, and a
        // slow one can run past the budget.
        do
        {
            var (mesh, material) = toPrepare.Dequeue();
            DrawAhead(mesh, material);
        }
        while (toPrepare.Count > 0 && Stopwatch.GetElapsedTime(started) < budget);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        RL.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
        // Keeps the target for the next call while looks remain; the last call frees it.
        if (toPrepare.Count > 0) return;
        RL.UnloadRenderTexture(prepareTarget);
        prepareTarget = default;
    }

    // Scaled to the unit cube at the origin, in front of the camera; alone and, where the scene would, instanced.
    private void DrawAhead(Mesh mesh, Material material)
    {
        var (min, max) = mesh.Bounds;
        var size = max - min;
        // The lower bound keeps a mesh whose points all coincide from dividing by zero.
        var extent = MathF.Max(1e-3f, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        // Centres the bounds, then scales by the longest side: a 4 x 2 x 1 mesh becomes 1 x 0.5 x
        // 0.25 around the origin.
        var world = Matrix4x4.CreateTranslation(-(min + max) / 2) * Matrix4x4.CreateScale(1f / extent);
        if (material.Transparent)
        {
            RL.BeginBlendMode(BlendMode.Alpha);
            DrawTransparentItem(new TransparentItem(mesh, material, world, 0));
            RL.EndBlendMode();
            return;
        }
        var alone = new DrawBatch(mesh, material);
        alone.Worlds.Add(world);
        DrawBatch(alone);
        // Single draws and instanced draws use different shader programs, so a look that may be
        // instanced needs both drawn ahead.
        if (!InstancingEnabled || !material.SupportsInstancing) return;
        var many = new DrawBatch(mesh, material) { Instanced = true };
        many.Worlds.Add(world);
        many.Worlds.Add(world);
        DrawBatch(many);
    }

    /// <summary>Puts a material's colour, texture and properties into the one Raylib material and returns it.</summary>
    private RlMaterial Prepare(Material source, ShaderProgram program)
    {
        // The shader is set on this copy, but the maps are shared with the field, so the result
        // holds only until the next Prepare. Draw with it before preparing another material.
        var m = material;
        m.Shader = program.Shader;
        m.Maps[0].Color = ToColor(source.Color);
        // The white texture also clears what the previous material left in the slot.
        m.Maps[0].Texture = source.Texture != null ? GpuTexture(source.Texture) : whiteTexture;
        program.SetLights(list.Lights);
        source.Properties.ForEach(program, SetProperty);
        return m;
    }

    /// <summary>
    /// The program comes in as an argument, so the delegate captures nothing and is not allocated
    /// anew for each draw.
    /// </summary>
    private static readonly Action<ShaderProgram, string, ShaderProperties.PropertyType, Vector4> SetProperty =
        (program, name, type, value) => program.Set(name, type, value);

    // Lighting at the vertices needs to know which side is seen: one-sided lit surfaces only.
    private static bool VertexLit(Material m) => m.LitAtVertices && m.Shader == ShaderKind.Lit && !m.DoubleSided;

    /// <summary>
    /// Finds or compiles the shader variant for these four choices. Null means it is unusable, and
    /// callers then fall back or skip the draw.
    /// </summary>
    private ShaderProgram? Program(ShaderKind kind, bool instanced, bool textured = true, bool vertexLit = false)
    {
        if (programs.TryGetValue((kind, instanced, textured, vertexLit), out var existing)) return existing.IsValid ? existing : null;
        var program = ShaderProgram.Load(kind, instanced, textured, vertexLit);
        programs[(kind, instanced, textured, vertexLit)] = program;
        if (!program.IsValid)
            EngineLog.Error($"The {kind}{(instanced ? " instanced" : "")}{(textured ? "" : " untextured")}{(vertexLit ? " vertex-lit" : "")} shader did not compile; {(instanced ? "drawing one by one" : "its objects are skipped")}.");
        return program.IsValid ? program : null;
    }

    /// <summary>
    /// Returns the mesh's upload, making it on first use and replacing it when the version has
    /// moved on. Null means there are no triangles to draw.
    /// </summary>
    private RlMesh? GpuMesh(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var cached))
        {
            if (cached.Version == mesh.Version) return cached.Gpu;
            RL.UnloadMesh(cached.Gpu);
            meshes.Remove(mesh);
        }
        // Checked after the stale copy is dropped, so a mesh that has been emptied gives up its
        // GPU memory.
        if (mesh.TriangleCount == 0) return null;
        var gpu = MeshUpload.Upload(mesh);
        meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    /// <summary>
    /// Uploads 8-bit RGBA pixels on first use and returns the cached texture from then on.
    /// </summary>
    private Texture2D GpuTexture(Texture texture)
    {
        if (textures.TryGetValue(texture, out var t)) return t;
        // UnloadImage frees this block with Raylib's allocator, so it has to come from MemAlloc; a
        // pointer into the managed array would not do.
        var data = (byte*)RL.MemAlloc((uint)texture.Pixels.Length);
        Marshal.Copy(texture.Pixels, 0, (nint)data, texture.Pixels.Length);
        var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        t = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        // Trilinear filtering blends between mipmap levels, so they must exist before the filter
        // is set.
        RL.GenTextureMipmaps(ref t);
        RL.SetTextureFilter(t, TextureFilter.Trilinear);
        RL.SetTextureWrap(t, TextureWrap.Repeat);
        textures[texture] = t;
        return t;
    }

    internal static RlColor ToColor(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in meshes.Values) RL.UnloadMesh(gpu);
        meshes.Clear();
        foreach (var t in textures.Values) RL.UnloadTexture(t);
        textures.Clear();
        foreach (var p in programs.Values) p.Dispose();
        programs.Clear();
        // Still present only when the renderer is closed before the queue of prepared looks ran
        // out.
        if (prepareTarget.Id != 0) RL.UnloadRenderTexture(prepareTarget);
        prepareTarget = default;
        RL.UnloadTexture(particleTexture);
        text.Dispose();
        // The shared material's maps are freed with it; its shader belonged to a program already unloaded.
        var m = material;
        m.Shader = new RlShader { Id = Rlgl.GetShaderIdDefault(), Locs = m.Shader.Locs };
        RL.MemFree(m.Maps);
    }
}

/// <summary>One compiled variant with its uniform locations looked up once.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    /// <summary>
    /// Holds -1 for names the shader does not have, so those are not looked up again either.
    /// </summary>
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    private ShaderProgram(RlShader shader, bool instanced, bool valid)
    {
        Shader = shader;
        Instanced = instanced;
        IsValid = valid;
    }

    public RlShader Shader { get; }
    public bool Instanced { get; }
    public bool IsValid { get; }

    public static ShaderProgram Load(ShaderKind kind, bool instanced, bool textured, bool vertexLit)
    {
        var shader = RL.LoadShaderFromMemory(ShaderSources.Vertex(instanced, vertexLit), ShaderSources.Fragment(kind, textured, vertexLit));
        // When compiling fails, Raylib hands back its default shader, so that id counts as a
        // failure just as 0 does.
        var valid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (valid && instanced)
        {
            // Raylib feeds the per-instance matrices to the attribute named in the model-matrix slot.
            var attribute = RL.GetShaderLocationAttrib(shader, "instanceTransform");
            // Without the attribute there is nowhere to feed the matrices; marking the variant
            // invalid makes DrawBatch draw one by one.
            if (attribute < 0) valid = false;
            else shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attribute;
        }
        return new ShaderProgram(shader, instanced, valid);
    }

    /// <summary>
    /// Sends the frame's lights to this shader, with positions and directions turned into render
    /// space. Uniforms the variant does not have are passed over.
    /// </summary>
    public void SetLights(LightSetup lights)
    {
        SetVec3("ambientColor", new Vector3(lights.Ambient.R, lights.Ambient.G, lights.Ambient.B));
        SetVec3("lightDirection", CoordinateSystem.ToRender(lights.Direction));
        SetVec3("lightColor", new Vector3(lights.DirectionalColor.R, lights.DirectionalColor.G, lights.DirectionalColor.B));
        var n = lights.Points.Count;
        var loc = Location("pointCount");
        // Sent even when it is 0, because uniforms keep their values and the shader would go on
        // using an earlier count.
        if (loc >= 0) RL.SetShaderValue(Shader, loc, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        // The three spans take 28 bytes of stack for each point light.
        Span<Vector3> positions = stackalloc Vector3[n];
        Span<Vector3> colors = stackalloc Vector3[n];
        Span<float> ranges = stackalloc float[n];
        for (var i = 0; i < n; i++)
        {
            var p = lights.Points[i];
            positions[i] = CoordinateSystem.ToRender(p.Position);
            colors[i] = new Vector3(p.Color.R, p.Color.G, p.Color.B);
            ranges[i] = p.Range;
        }
        if ((loc = Location("pointPositions")) >= 0) RL.SetShaderValueV(Shader, loc, positions, ShaderUniformDataType.Vec3, n);
        if ((loc = Location("pointColors")) >= 0) RL.SetShaderValueV(Shader, loc, colors, ShaderUniformDataType.Vec3, n);
        if ((loc = Location("pointRanges")) >= 0) RL.SetShaderValueV(Shader, loc, ranges, ShaderUniformDataType.Float, n);
    }

    public void Set(string name, ShaderProperties.PropertyType type, Vector4 value)
    {
        var loc = Location(name);
        // A material may carry properties its shader does not use; they are ignored.
        if (loc < 0) return;
        // A float property travels in the vector's X; the other three parts are not used.
        if (type == ShaderProperties.PropertyType.Float) RL.SetShaderValue(Shader, loc, value.X, ShaderUniformDataType.Float);
        else RL.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4);
    }

    private void SetVec3(string name, Vector3 v)
    {
        var loc = Location(name);
        if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    private int Location(string name)
    {
        if (!locations.TryGetValue(name, out var loc)) locations[name] = loc = RL.GetShaderLocation(Shader, name);
        return loc;
    }

    public void Dispose()
    {
        if (IsValid) RL.UnloadShader(Shader);
    }
}

/// <summary>
/// Converts a mesh into Raylib's layout in memory Raylib allocates, then uploads it. The caller
/// owns the result and frees it with UnloadMesh.
/// </summary>
internal static unsafe class MeshUpload
{
    /// <summary>Copies a mesh to the GPU; meshes too large for 16-bit indices are sent unindexed.</summary>
    public static RlMesh Upload(Mesh mesh)
    {
        // Up to 65535 vertices the highest index is 65534 and fits in 16 bits. Beyond that each
        // index gets its own copy of its vertex: 70000 vertices with 300000 indices become 300000
        // vertices.
        var indexed = mesh.VertexCount <= ushort.MaxValue;
        var count = indexed ? mesh.VertexCount : mesh.Indices.Length;
        var gpu = new RlMesh(count, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        if (mesh.Colors != null) gpu.AllocColors();
        if (indexed) gpu.AllocIndices();
        var v = gpu.VerticesAs<Vector3>();
        var n = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        // The empty span is not touched, as the loop writes colours under this same condition.
        var col = mesh.Colors != null ? gpu.ColorsAs<RlColor>() : default;
        for (var i = 0; i < count; i++)
        {
            // Without indices the vertices are written in index order, so each run of three forms
            // a triangle.
            var src = indexed ? i : mesh.Indices[i];
            v[i] = mesh.Positions[src];
            n[i] = mesh.Normals[src];
            uv[i] = mesh.Uvs[src];
            if (mesh.Colors != null) col[i] = RaylibRenderer.ToColor(mesh.Colors[src]);
        }
        if (indexed)
        {
            var idx = gpu.IndicesAs<ushort>();
            for (var i = 0; i < mesh.Indices.Length; i++) idx[i] = (ushort)mesh.Indices[i];
        }
        // False marks the buffers as static: a changed mesh is uploaded afresh by GpuMesh, not
        // updated in place. Passed by ref because Raylib writes the buffer ids into it.
        RL.UploadMesh(ref gpu, false);
        return gpu;
    }
}
