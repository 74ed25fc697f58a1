using Engine.Content.Models;

namespace Engine.Rendering;

/// <summary>
/// Procedural meshes. The unit primitives fit the sizes <see cref="PrimitiveKind"/> documents (centred, 1x1x1);
/// the shared instances returned by <see cref="Unit"/> let many renderers share one mesh and draw instanced.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 16;
    private static readonly object Gate = new();
    private static readonly Dictionary<(PrimitiveKind, float), Mesh> Shared = new();
    private static readonly Dictionary<(PrimitiveKind, float), Mesh> SharedCoarse = new();
    private static readonly Dictionary<(PrimitiveKind, float), Mesh> SharedMedium = new();
    private static readonly Dictionary<(PrimitiveKind, float), Mesh> SharedTiny = new();
    private static readonly Dictionary<(PrimitiveKind, float), Mesh> SharedSpeck = new();

    /// <summary>One shared mesh per kind (and thickness for tori and rings); never modify it.</summary>
    public static Mesh Unit(PrimitiveKind kind, float thickness = 0.3f) => Cached(Shared, kind, thickness, () => Create(kind, thickness));

    /// <summary>
    /// A low-detail shared mesh for small details of a model (seeds, kernels, dots): at the sizes they are seen,
    /// a few segments look the same and cost a fraction of the triangles.
    /// </summary>
    public static Mesh UnitCoarse(PrimitiveKind kind, float thickness = 0.3f)
        => Cached(SharedCoarse, kind, thickness, () => CreateWith(kind, thickness, segments: 6, rings: 4));

    /// <summary>
    /// The fewest segments that still read as the shape: for the dozens of specks of one model (a cob's
    /// kernels), which at a product's size on screen are a pixel or two each.
    /// </summary>
    public static Mesh UnitTiny(PrimitiveKind kind, float thickness = 0.3f)
        => Cached(SharedTiny, kind, thickness, () => CreateWith(kind, thickness, segments: 4, rings: 3));

    /// <summary>The least that is still round from every side (a sphere of three rows), for a model of a hundred specks.</summary>
    public static Mesh UnitSpeck(PrimitiveKind kind, float thickness = 0.3f)
        => Cached(SharedSpeck, kind, thickness, () => CreateWith(kind, thickness, segments: 3, rings: 2));

    /// <summary>
    /// A shared mesh of fewer segments for the many small things of a level (its products): at the few dozen
    /// pixels they take on screen they look the same, and a busy table sends a fraction of the vertices.
    /// </summary>
    public static Mesh UnitMedium(PrimitiveKind kind, float thickness = 0.3f)
        => Cached(SharedMedium, kind, thickness, () => CreateWith(kind, thickness, segments: 10, rings: 6));

    private static Mesh Cached(Dictionary<(PrimitiveKind, float), Mesh> cache, PrimitiveKind kind, float thickness, Func<Mesh> create)
    {
        var key = (kind, kind is PrimitiveKind.Torus or PrimitiveKind.Ring ? thickness : 0f);
        lock (Gate)
        {
            if (!cache.TryGetValue(key, out var mesh)) cache[key] = mesh = create();
            return mesh;
        }
    }

    /// <summary>A primitive with the given segments around and rings (sphere rows, torus sides) along.</summary>
    private static Mesh CreateWith(PrimitiveKind kind, float thickness, int segments, int rings)
    {
        var t = Math.Clamp(thickness, 0.01f, 1f);
        return kind switch
        {
            PrimitiveKind.Sphere => Sphere(0.5f, rings, segments),
            PrimitiveKind.Cylinder => Cylinder(0.5f, 1f, segments),
            PrimitiveKind.Capsule => Capsule(0.5f, 1f, segments),
            PrimitiveKind.Cone => Cone(0.5f, 1f, segments),
            PrimitiveKind.Torus => Torus(0.5f - 0.5f * t, 0.5f * t, segments + 2, rings),
            PrimitiveKind.Disc => Disc(0.5f, segments + 2),
            PrimitiveKind.Ring => Ring(0.5f * (1 - t), 0.5f, segments + 2),
            _ => Create(kind, thickness),
        };
    }

    public static Mesh Create(PrimitiveKind kind, float thickness = 0.3f) => kind switch
    {
        PrimitiveKind.Box => Box(Vector3.One),
        PrimitiveKind.Sphere => Sphere(0.5f),
        PrimitiveKind.Cylinder => Cylinder(0.5f, 1f),
        PrimitiveKind.Capsule => Capsule(0.5f, 1f),
        PrimitiveKind.Cone => Cone(0.5f, 1f),
        PrimitiveKind.Torus => Torus(0.5f - 0.5f * Math.Clamp(thickness, 0.01f, 1f), 0.5f * Math.Clamp(thickness, 0.01f, 1f)),
        PrimitiveKind.Disc => Disc(0.5f),
        PrimitiveKind.Ring => Ring(0.5f * (1 - Math.Clamp(thickness, 0.01f, 1f)), 0.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown primitive."),
    };

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Each face: its normal and two in-plane axes u, v with u x v = normal.
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (n, u, v) in faces)
        {
            var c = n * h;
            var hu = u * h;
            var hv = v * h;
            var i0 = b.AddVertex(c - hu - hv, n, new Vector2(0, 1));
            var i1 = b.AddVertex(c + hu - hv, n, new Vector2(1, 1));
            var i2 = b.AddVertex(c + hu + hv, n, new Vector2(1, 0));
            var i3 = b.AddVertex(c - hu + hv, n, new Vector2(0, 0));
            b.AddQuad(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    public static Mesh Sphere(float radius, int rings = 8, int segments = Segments)
    {
        var b = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        GridTriangles(b, 0, rings, segments);
        return b.Build("Sphere");
    }

    /// <summary>A capsule along y: two hemispheres joined by a cylinder; total height includes the caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments = Segments)
    {
        var half = Math.Max(0, height * 0.5f - radius);
        var b = new MeshBuilder();
        const int capRings = 4;
        var rows = 0;
        // Rows from the top pole down; the equator row is written twice, once per hemisphere.
        for (var hemi = 0; hemi < 2; hemi++)
        {
            for (var r = 0; r <= capRings; r++)
            {
                var phi = MathF.PI * 0.5f * (hemi == 0 ? r : capRings + r) / capRings;
                var y = (hemi == 0 ? half : -half);
                for (var s = 0; s <= segments; s++)
                {
                    var theta = 2 * MathF.PI * s / segments;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    b.AddVertex(n * radius + new Vector3(0, y, 0), n, new Vector2((float)s / segments, rows / (2f * capRings + 1)));
                }
                rows++;
            }
        }
        GridTriangles(b, 0, rows - 1, segments);
        return b.Build("Capsule");
    }

    public static Mesh Cylinder(float radius, float height, int segments = Segments, bool capped = true)
    {
        var b = new MeshBuilder();
        var h = height * 0.5f;
        var start = b.VertexCount;
        for (var row = 0; row < 2; row++)
        {
            var y = row == 0 ? h : -h;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.AddVertex(n * radius + new Vector3(0, y, 0), n, new Vector2((float)s / segments, row));
            }
        }
        GridTriangles(b, start, 1, segments);
        if (capped)
        {
            Cap(b, radius, h, Vector3.UnitY, segments);
            Cap(b, radius, -h, -Vector3.UnitY, segments);
        }
        return b.Build("Cylinder");
    }

    public static Mesh Cone(float radius, float height, int segments = Segments)
    {
        var b = new MeshBuilder();
        var h = height * 0.5f;
        var slope = radius / height;
        for (var s = 0; s < segments; s++)
        {
            var t0 = 2 * MathF.PI * s / segments;
            var t1 = 2 * MathF.PI * (s + 1) / segments;
            var tm = (t0 + t1) * 0.5f;
            Vector3 N(float t) => Vector3.Normalize(new Vector3(MathF.Cos(t), slope, MathF.Sin(t)));
            var apex = b.AddVertex(new Vector3(0, h, 0), N(tm), new Vector2(0.5f, 0));
            var a = b.AddVertex(new Vector3(MathF.Cos(t0) * radius, -h, MathF.Sin(t0) * radius), N(t0), new Vector2((float)s / segments, 1));
            var c = b.AddVertex(new Vector3(MathF.Cos(t1) * radius, -h, MathF.Sin(t1) * radius), N(t1), new Vector2((float)(s + 1) / segments, 1));
            b.AddTriangle(apex, c, a);
        }
        Cap(b, radius, -h, -Vector3.UnitY, segments);
        return b.Build("Cone");
    }

    /// <summary>A torus lying in the xz plane.</summary>
    public static Mesh Torus(float majorRadius, float tubeRadius, int segments = Segments, int sides = 8)
    {
        var b = new MeshBuilder();
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            for (var k = 0; k <= sides; k++)
            {
                var phi = 2 * MathF.PI * k / sides;
                var n = dir * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                b.AddVertex(dir * majorRadius + n * tubeRadius, n, new Vector2((float)s / segments, (float)k / sides));
            }
        }
        // Rows run around the ring, columns around the tube.
        for (var s = 0; s < segments; s++)
        for (var k = 0; k < sides; k++)
        {
            var a = s * (sides + 1) + k;
            var c = (s + 1) * (sides + 1) + k;
            b.AddQuad(a, a + 1, c + 1, c);
        }
        return b.Build("Torus");
    }

    /// <summary>A flat disc facing +y.</summary>
    public static Mesh Disc(float radius, int segments = 48)
    {
        var b = new MeshBuilder();
        Cap(b, radius, 0, Vector3.UnitY, segments);
        return b.Build("Disc");
    }

    /// <summary>
    /// A flat ring facing +y. Texture u runs once around (from +x turning towards +z), v from the
    /// inner (0) to the outer edge (1): the progress ring's shader reads both.
    /// </summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments = 64)
    {
        var b = new MeshBuilder();
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.AddVertex(dir * innerRadius, Vector3.UnitY, new Vector2((float)s / segments, 0));
            b.AddVertex(dir * outerRadius, Vector3.UnitY, new Vector2((float)s / segments, 1));
        }
        for (var s = 0; s < segments; s++)
        {
            var i = s * 2;
            b.AddQuad(i, i + 2, i + 3, i + 1);
        }
        return b.Build("Ring");
    }

    /// <summary>A flat rectangle facing +y, centred, its texture repeated <paramref name="uvRepeat"/> times each way.</summary>
    public static Mesh Plane(float width, float depth, float uvRepeat = 1f)
    {
        var b = new MeshBuilder();
        var hx = width * 0.5f;
        var hz = depth * 0.5f;
        var u = uvRepeat;
        var a = b.AddVertex(new Vector3(-hx, 0, -hz), Vector3.UnitY, new Vector2(0, u));
        var c = b.AddVertex(new Vector3(-hx, 0, hz), Vector3.UnitY, new Vector2(0, 0));
        var d = b.AddVertex(new Vector3(hx, 0, hz), Vector3.UnitY, new Vector2(u, 0));
        var e = b.AddVertex(new Vector3(hx, 0, -hz), Vector3.UnitY, new Vector2(u, u));
        b.AddQuad(a, c, d, e);
        return b.Build("Plane");
    }

    /// <summary>The walls of the hole's pit: radius 1 from y = -1 up to 0, open at the top, faces looking inwards.</summary>
    public static Mesh PitWalls(int segments = 48)
    {
        var b = new MeshBuilder();
        for (var row = 0; row < 2; row++)
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var outward = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.AddVertex(outward + new Vector3(0, row == 0 ? 0 : -1, 0), -outward, new Vector2((float)s / segments, row));
        }
        for (var s = 0; s < segments; s++)
        {
            var a = s;
            var c = s + segments + 1;
            b.AddQuad(a, c, c + 1, a + 1);
        }
        return b.Build("PitWalls");
    }

    // Rows of (segments + 1) vertices, each row below the previous one; faces look away from the axis.
    private static void GridTriangles(MeshBuilder b, int start, int rowCount, int segments)
    {
        for (var r = 0; r < rowCount; r++)
        for (var s = 0; s < segments; s++)
        {
            var a = start + r * (segments + 1) + s;
            var c = a + segments + 1;
            b.AddQuad(a, a + 1, c + 1, c);
        }
    }

    private static void Cap(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        var centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var (c, si) = (MathF.Cos(theta), MathF.Sin(theta));
            b.AddVertex(new Vector3(c * radius, y, si * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + si * 0.5f));
        }
        for (var s = 0; s < segments; s++)
        {
            if (normal.Y > 0) b.AddTriangle(centre, first + s + 1, first + s);
            else b.AddTriangle(centre, first + s, first + s + 1);
        }
    }
}
