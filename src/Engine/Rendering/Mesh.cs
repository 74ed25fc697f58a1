using System.Numerics;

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
