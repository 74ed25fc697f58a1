namespace Engine.Rendering;

/// <summary>
/// Triangle geometry on the CPU, in the game's coordinates (y up). Each triangle's (b - a) x (c - a) points out
/// of the front face. The renderer uploads it on first use and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors != null && colors.Length != positions.Length))
            throw new ArgumentException($"Mesh '{name}': every vertex needs a normal, a texture coordinate (and a colour when colours are given).");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': the index count must be a multiple of 3.");
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Mesh '{name}': index {i} is out of range.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Bounds = ComputeBounds(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Bounds = ComputeBounds(Positions);
        Version++;
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>Collects vertices and triangles; primitives and model compositions are built with it.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    private bool hasColors;

    public int VertexCount => positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color ?? Color.White);
        hasColors |= color.HasValue;
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Appends another mesh placed by a matrix (row vectors, v * M), optionally painted one colour.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring transform turns the faces inside out; reverse the winding to keep them facing out.
        var mirrored = transform.GetDeterminant() < 0;
        var start = positions.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            AddVertex(Vector3.Transform(mesh.Positions[i], transform), n, mesh.Uvs[i], color ?? mesh.Colors?[i]);
        }
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            if (mirrored) AddTriangle(start + mesh.Indices[i], start + mesh.Indices[i + 2], start + mesh.Indices[i + 1]);
            else AddTriangle(start + mesh.Indices[i], start + mesh.Indices[i + 1], start + mesh.Indices[i + 2]);
        }
    }

    public Mesh Build(string name)
        => new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), hasColors ? colors.ToArray() : null);
}

/// <summary>
/// Merges the vertices of a mesh drawn without a texture that differ in nothing the drawing uses (position,
/// normal, colour: the texture coordinates are left out) and drops the triangles that collapse to a line: the
/// seams and poles of round primitives. The surface is the same; a software vertex stage has less to do.
/// </summary>
public static class MeshWelding
{
    // Vertices this close count as one: the seam of a round primitive closes where sine and cosine of a full
    // turn fall a few ulps off their start.
    private const float PositionStep = 1e-5f;
    private const float NormalStep = 1e-4f;

    public static Mesh WeldUntextured(Mesh mesh)
    {
        var remap = new int[mesh.VertexCount];
        var firstOf = new Dictionary<(int, int, int, int, int, int, Color), int>(mesh.VertexCount);
        var kept = new List<int>(mesh.VertexCount);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            var n = mesh.Normals[i];
            var key = (Step(p.X, PositionStep), Step(p.Y, PositionStep), Step(p.Z, PositionStep),
                Step(n.X, NormalStep), Step(n.Y, NormalStep), Step(n.Z, NormalStep), mesh.Colors?[i] ?? Color.White);
            if (!firstOf.TryGetValue(key, out var at))
            {
                at = kept.Count;
                firstOf[key] = at;
                kept.Add(i);
            }
            remap[i] = at;
        }
        var indices = new List<int>(mesh.Indices.Length);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (remap[mesh.Indices[t]], remap[mesh.Indices[t + 1]], remap[mesh.Indices[t + 2]]);
            if (a == b || b == c || a == c) continue;
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
        return new Mesh(mesh.Name, Pick(mesh.Positions, kept), Pick(mesh.Normals, kept), Pick(mesh.Uvs, kept), indices.ToArray(),
            mesh.Colors == null ? null : Pick(mesh.Colors, kept));
    }

    private static int Step(float value, float step) => (int)MathF.Round(value / step);

    private static T[] Pick<T>(T[] values, List<int> kept)
    {
        var picked = new T[kept.Count];
        for (var i = 0; i < picked.Length; i++) picked[i] = values[kept[i]];
        return picked;
    }
}
