#pragma warning disable RS0030 // the engine's own renderer is where Raylib is called
using System.Runtime.InteropServices;
using Engine.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.UI.Raylib;

/// <summary>
/// Draws the UI with Raylib inside the current target (the logical 1080x1920 render texture). Textures upload on
/// first use; each font face keeps an atlas of the characters met so far, rebuilt at the end of a frame in which
/// new characters appeared (they show from the next frame).
/// </summary>
public sealed unsafe class RaylibUiRenderer : IUiRenderer, IDisposable
{
    private readonly Stack<Rect> clips = new();
    private readonly List<UiTexture> uploaded = new();
    private readonly Dictionary<FontFace, FaceAtlas> atlases = new();
    private bool warnedFallback;

    // Half-size textures are made and sent a strip of rows at a time, in buffers kept for the next.
    private const int StripRows = 32;
    private byte[] strip = Array.Empty<byte>();
    private short[] stripScratch = Array.Empty<short>();

    /// <summary>A renderer for the open window, or null when no window is open (headless runs).</summary>
    public static RaylibUiRenderer? CreateInOpenWindow() => Raylib_cs.Raylib.IsWindowReady() ? new RaylibUiRenderer() : null;

    /// <summary>Pixel size glyphs are rasterised at; larger text is scaled up from it.</summary>
    public int AtlasSize { get; set; } = 72;

    // Every atlas starts with the printable ASCII characters; the characters a text meets are added to it.
    private const int FirstCharacter = 32;
    private const int FirstCharacterCount = 95;

    // Faces whose first characters are being rasterised on a worker, for the first build of their atlas; and those
    // whose worker did not finish in time, freed with the renderer.
    private readonly Dictionary<FontFace, BackgroundJob<RasterisedAtlas>> rasterising = new();
    private readonly List<BackgroundJob<RasterisedAtlas>> overdue = new();
    private static readonly TimeSpan RasterisingLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Rasterises the face's first characters on a worker now, so that the first frame that draws it only sends its
    /// atlas to the window. The atlas is the one that frame would have made, or it is made then as before.
    /// </summary>
    public void PrepareFace(FontFace face)
    {
        if (atlases.ContainsKey(face) || rasterising.ContainsKey(face)) return;
        var codepoints = Enumerable.Range(FirstCharacter, FirstCharacterCount).ToArray();
        var size = AtlasSize;
        rasterising[face] = new BackgroundJob<RasterisedAtlas>(() => RasterisedAtlas.Make(face, codepoints, size));
    }

    // The worker's atlas when it holds exactly these characters at the current size; null leaves the usual load.
    private RasterisedAtlas? TakeRasterised(FontFace face, int[] codepoints)
    {
        if (!rasterising.Remove(face, out var job)) return null;
        if (!job.TryTake(RasterisingLimit, out var made, out var failure))
        {
            EngineLog.Warning($"Font '{face.Name}' was still being rasterised after {RasterisingLimit.TotalSeconds:F0} s; it is loaded here.");
            overdue.Add(job);
            return null;
        }
        if (failure != null) EngineLog.Warning($"Font '{face.Name}' could not be rasterised ahead ({failure.Message}); it is loaded here.");
        if (made == null) return null;
        if (made.Size == AtlasSize && made.Codepoints.AsSpan().SequenceEqual(codepoints)) return made;
        made.Free();
        return null;
    }

    private sealed class FaceAtlas
    {
        public Font Font;
        public bool Loaded;
        public readonly HashSet<int> Codepoints = new();
        public readonly HashSet<int> Pending = new();
    }

    public void FillQuad(ReadOnlySpan<Vector2> c, Color color)
    {
        var col = ToRl(color);
        if (IsAxisAligned(c))
        {
            var min = Vector2.Min(c[0], c[2]);
            var max = Vector2.Max(c[0], c[2]);
            Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y), col);
            return;
        }
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.DrawTriangle(c[0], c[3], c[2], col);
        Raylib_cs.Raylib.DrawTriangle(c[0], c[2], c[1], col);
        // Culling is GL state, the triangles are batched: draw them before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawTexture(UiTexture texture, Rect source, ReadOnlySpan<Vector2> c, Color tint)
    {
        var tex = Upload(texture, out var k);
        var width = Vector2.Distance(c[0], c[1]);
        var height = Vector2.Distance(c[0], c[3]);
        var angle = MathF.Atan2(c[1].Y - c[0].Y, c[1].X - c[0].X) * 180f / MathF.PI;
        Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(source.X * k, source.Y * k, source.Width * k, source.Height * k),
            new Rectangle(c[0].X, c[0].Y, width, height), Vector2.Zero, angle, ToRl(tint));
    }

    public void DrawTextureRadial(UiTexture texture, Rect source, Rect dest, float fromDegrees, float toDegrees, Color tint)
    {
        var tex = Upload(texture, out var k);
        source = new Rect(source.X * k, source.Y * k, source.Width * k, source.Height * k);
        var center = dest.Center;
        var col = ToRl(tint);
        var steps = Math.Max(3, (int)(Math.Abs(toDegrees - fromDegrees) / 6));
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex.Id);
        // Textured triangles go through the quad path with the last corner doubled.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (var i = 0; i < steps; i++)
        {
            var a0 = fromDegrees + (toDegrees - fromDegrees) * i / steps;
            var a1 = fromDegrees + (toDegrees - fromDegrees) * (i + 1) / steps;
            var p1 = EdgePoint(dest, a1);
            Vertex(center, dest, source, tex);
            Vertex(EdgePoint(dest, a0), dest, source, tex);
            Vertex(p1, dest, source, tex);
            Vertex(p1, dest, source, tex);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector2 EdgePoint(Rect r, float degrees)
    {
        // Clockwise from 12 o'clock, pushed out to the rectangle's edge.
        var rad = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        var half = r.Size / 2;
        var k = Math.Min(dir.X == 0 ? float.MaxValue : half.X / Math.Abs(dir.X), dir.Y == 0 ? float.MaxValue : half.Y / Math.Abs(dir.Y));
        return r.Center + dir * k;
    }

    private static void Vertex(Vector2 p, Rect dest, Rect source, Texture2D tex)
    {
        var u = (source.X + (p.X - dest.X) / dest.Width * source.Width) / tex.Width;
        var v = (source.Y + (p.Y - dest.Y) / dest.Height * source.Height) / tex.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawGlyph(FontFace? face, int codepoint, Vector2 topLeft, float size, Color color, float rotationDegrees = 0)
    {
        if (face == null)
        {
            if (!warnedFallback)
            {
                warnedFallback = true;
                EngineLog.Warning("Text is drawn with the built-in font (no system font was found).");
            }
            Glyph(Raylib_cs.Raylib.GetFontDefault(), codepoint, topLeft, size, color, rotationDegrees);
            return;
        }
        if (!atlases.TryGetValue(face, out var atlas))
        {
            atlas = new FaceAtlas();
            for (var c = FirstCharacter; c < FirstCharacter + FirstCharacterCount; c++) atlas.Pending.Add(c);
            atlases[face] = atlas;
        }
        if (!atlas.Codepoints.Contains(codepoint))
        {
            atlas.Pending.Add(codepoint);
            return;
        }
        Glyph(atlas.Font, codepoint, topLeft, size, color, rotationDegrees);
    }

    // A turned glyph is drawn at the origin of a turned frame placed at its position, so it turns with its baseline.
    private static void Glyph(Font font, int codepoint, Vector2 topLeft, float size, Color color, float rotationDegrees)
    {
        if (MathF.Abs(rotationDegrees) < 0.01f)
        {
            Raylib_cs.Raylib.DrawTextCodepoint(font, codepoint, topLeft, size, ToRl(color));
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(topLeft.X, topLeft.Y, 0);
        Rlgl.Rotatef(rotationDegrees, 0, 0, 1);
        Raylib_cs.Raylib.DrawTextCodepoint(font, codepoint, Vector2.Zero, size, ToRl(color));
        Rlgl.PopMatrix();
    }

    public void PushClip(Rect r)
    {
        if (clips.Count > 0) r = clips.Peek().Intersect(r);
        clips.Push(r);
        ApplyClip();
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        ApplyClip();
    }

    private void ApplyClip()
    {
        Raylib_cs.Raylib.EndScissorMode();
        if (clips.Count == 0) return;
        var r = clips.Peek();
        // Clips are in drawing coordinates; the scissor works in target pixels, so the 2D transform applies to it.
        var m = Raylib_cs.Rlgl.GetMatrixModelview();
        var x0 = r.X * m.M11 + m.M14;
        var y0 = r.Y * m.M22 + m.M24;
        var x1 = (r.X + r.Width) * m.M11 + m.M14;
        var y1 = (r.Y + r.Height) * m.M22 + m.M24;
        var left = (int)MathF.Floor(MathF.Min(x0, x1));
        var top = (int)MathF.Floor(MathF.Min(y0, y1));
        Raylib_cs.Raylib.BeginScissorMode(left, top, (int)MathF.Ceiling(MathF.Max(x0, x1)) - left, (int)MathF.Ceiling(MathF.Max(y0, y1)) - top);
    }

    /// <summary>True when the last frame met characters its atlases lacked: they show from the next frame on.</summary>
    public bool MetNewCharacters { get; private set; }

    // Textures readied ahead of the screen that draws them; one is uploaded at the end of a frame, once its pixels are made.
    private readonly List<UiTexture> prepared = new();

    public void Prepare(UiTexture texture)
    {
        if (!prepared.Contains(texture)) prepared.Add(texture);
    }

    public void EndUi()
    {
        UploadOnePrepared();
        MetNewCharacters = false;
        foreach (var (face, atlas) in atlases)
        {
            if (atlas.Pending.Count == 0) continue;
            MetNewCharacters = true;
            atlas.Codepoints.UnionWith(atlas.Pending);
            atlas.Pending.Clear();
            Rebuild(face, atlas);
        }
    }

    private void UploadOnePrepared()
    {
        for (var i = 0; i < prepared.Count; i++)
        {
            var texture = prepared[i];
            // A picture still decoding waits for a later frame rather than holding this one up.
            if (!texture.PixelsReady) continue;
            prepared.RemoveAt(i);
            Rlgl.DrawRenderBatchActive();
            Upload(texture, out _);
            return;
        }
    }

    private void Rebuild(FontFace face, FaceAtlas atlas)
    {
        Rlgl.DrawRenderBatchActive();
        if (atlas.Loaded) Raylib_cs.Raylib.UnloadFont(atlas.Font);
        var cps = atlas.Codepoints.OrderBy(c => c).ToArray();
        if (TakeRasterised(face, cps) is { } ready) atlas.Font = ready.Upload();
        else
        {
            // Read in place: a copy of the face's file for every rebuild was megabytes of garbage each time.
            fixed (byte* type = ".ttf\0"u8)
            fixed (byte* ttf = face.TtfBytes)
            fixed (int* codepoints = cps)
                atlas.Font = Raylib_cs.Raylib.LoadFontFromMemory((sbyte*)type, ttf, face.TtfBytes.Length, AtlasSize, codepoints, cps.Length);
        }
        atlas.Loaded = true;
        if (atlas.Font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id || atlas.Font.GlyphCount == 0)
            EngineLog.Warning($"Font '{face.Name}' could not be loaded by the renderer; the built-in font is used.");
        else Raylib_cs.Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>A texture as the window holds it: uploaded whole, or at half its size (<see cref="Shrink"/> 2).</summary>
    private sealed class GpuTexture(Texture2D texture, int shrink)
    {
        public Texture2D Texture = texture;
        public int Shrink = shrink;
    }

    /// <summary>
    /// The texture as the window draws it, and the factor from its pixels to the uploaded ones. While the window draws
    /// the logical screen at half size or less, a texture of even size is uploaded at half its size: it is never
    /// drawn larger than that, and the software renderer keeps every uploaded texture in memory of its own (see
    /// <see cref="PixelScaling.Halve"/> for how it is made). A window made larger later has it uploaded again whole.
    /// </summary>
    private Texture2D Upload(UiTexture texture, out float factor)
    {
        var shrink = ShrinkFor(texture);
        if (texture.RendererHandle is GpuTexture held && texture.RendererVersion == texture.Version && held.Shrink <= shrink)
        {
            factor = 1f / held.Shrink;
            return held.Texture;
        }
        var gpu = texture.RendererHandle as GpuTexture;
        // A texture already held whole stays whole.
        if (gpu != null && gpu.Shrink < shrink) shrink = gpu.Shrink;
        var width = texture.Width / shrink;
        var height = texture.Height / shrink;
        fixed (byte* px = texture.Pixels)
        {
            if (gpu == null || gpu.Shrink != shrink)
            {
                if (gpu != null) Raylib_cs.Raylib.UnloadTexture(gpu.Texture);
                else uploaded.Add(texture);
                // A shrunk texture is made empty and filled in strips, so no copy of it is held at once.
                var id = Rlgl.LoadTexture(shrink == 1 ? px : null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
                var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                gpu = new GpuTexture(tex, shrink);
                texture.RendererHandle = gpu;
                if (shrink == 2) UploadHalved(texture, px, tex);
            }
            else if (shrink == 2) UploadHalved(texture, px, gpu.Texture);
            else Raylib_cs.Raylib.UpdateTexture(gpu.Texture, px);
            texture.RendererVersion = texture.Version;
        }
        // The window's copy is the one drawn from; a sheet read from a file needs no second one in memory.
        texture.ReleasePixels();
        factor = 1f / shrink;
        return gpu.Texture;
    }

    private void UploadHalved(UiTexture texture, byte* whole, Texture2D tex)
    {
        var source = new ReadOnlySpan<byte>(whole, texture.Width * texture.Height * 4);
        var rowBytes = tex.Width * 4;
        if (strip.Length < rowBytes * StripRows) strip = new byte[rowBytes * StripRows];
        var scratch = PixelScaling.ScratchLength(texture.Width);
        if (stripScratch.Length < scratch) stripScratch = new short[scratch];
        fixed (byte* rows = strip)
            for (var y = 0; y < tex.Height; y += StripRows)
            {
                var count = Math.Min(StripRows, tex.Height - y);
                PixelScaling.HalveRows(source, texture.Width, texture.Height, y, count, strip, stripScratch);
                Raylib_cs.Raylib.UpdateTextureRec(tex, new Rectangle(0, y, tex.Width, count), rows);
            }
    }

    // The current target is the logical screen scaled into the window's letterbox.
    private static int ShrinkFor(UiTexture texture)
        => texture.Width % 2 == 0 && texture.Height % 2 == 0 && Rlgl.GetFramebufferWidth() * 2 <= Scene.EngineRuntime.LogicalWidth ? 2 : 1;

    private static bool IsAxisAligned(ReadOnlySpan<Vector2> c)
        => MathF.Abs(c[0].Y - c[1].Y) < 0.01f && MathF.Abs(c[0].X - c[3].X) < 0.01f;

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private readonly Dictionary<Rendering.Mesh, (Mesh Gpu, int Version)> meshes = new(ReferenceEqualityComparer.Instance);
    private Material? meshMaterial;

    /// <summary>
    /// The mesh in its own viewport over the rectangle, with its own orthographic view; the UI's 2D state is put back
    /// afterwards. Depth is tested inside the model only (the UI draws no depth), faces are drawn from both sides.
    /// </summary>
    public void DrawMesh(Rendering.Mesh mesh, Matrix4x4 model, Vector3 eye, float viewHeight, Rect screenRect, Color tint)
    {
        if (mesh.VertexCount == 0) return;
        if (!meshes.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            if (gpu.Gpu.VertexCount > 0) Raylib_cs.Raylib.UnloadMesh(gpu.Gpu);
            gpu = (Rendering.Raylib.MeshUpload.Upload(mesh), mesh.Version);
            meshes[mesh] = gpu;
        }
        meshMaterial ??= Raylib_cs.Raylib.LoadMaterialDefault();
        var material = meshMaterial.Value;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(tint);
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        var targetHeight = Rlgl.GetFramebufferHeight();
        var targetWidth = Rlgl.GetFramebufferWidth();
        // The target is the window's letterbox, the UI's logical screen scaled into it; y runs down in the UI and up
        // in the viewport.
        var sx = (float)targetWidth / Scene.EngineRuntime.LogicalWidth;
        var sy = (float)targetHeight / Scene.EngineRuntime.LogicalHeight;
        Rlgl.Viewport((int)MathF.Round(screenRect.X * sx), (int)MathF.Round(targetHeight - screenRect.YMax * sy),
            (int)MathF.Round(screenRect.Width * sx), (int)MathF.Round(screenRect.Height * sy));
        var aspect = screenRect.Width / Math.Max(1f, screenRect.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographic(viewHeight * aspect, viewHeight, 0.05f, 50f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY)));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.DrawMesh(gpu.Gpu, material, Matrix4x4.Transpose(model));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in meshes.Values) Raylib_cs.Raylib.UnloadMesh(gpu);
        meshes.Clear();
        if (meshMaterial != null) Raylib_cs.Raylib.UnloadMaterial(meshMaterial.Value);
        meshMaterial = null;
        foreach (var t in uploaded)
            if (t.RendererHandle is GpuTexture gpu) Raylib_cs.Raylib.UnloadTexture(gpu.Texture);
        uploaded.Clear();
        foreach (var a in atlases.Values)
            if (a.Loaded) Raylib_cs.Raylib.UnloadFont(a.Font);
        atlases.Clear();
        foreach (var job in rasterising.Values.Concat(overdue))
            if (job.TryTake(RasterisingLimit, out var made, out _)) made?.Free();
        rasterising.Clear();
        overdue.Clear();
    }
}
