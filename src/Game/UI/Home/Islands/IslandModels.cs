using Engine.Rendering;

namespace Game.UI.Home.Islands;

/// <summary>
/// The islands' 3D models for the islands list: a sandy disc with the game's hole in it and trees that differ by
/// island, or a grey locked island with a padlock. Light is baked into the vertex colours, as the UI draws them unlit.
/// </summary>
public static class IslandModels
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, 1f, 0.7f));

    // Sand and tree crowns of each island of the table; ids past the list take the last look.
    private static readonly (string Sand, string Crown)[] Looks =
    {
        ("#FFD98A", "#FF8A3D"), ("#9BE36B", "#E8453C"), ("#FFB3D9", "#8E5CFF"),
        ("#B9E4FF", "#FFC23D"), ("#C8F08F", "#3FAE2A"), ("#FFE3B0", "#D93A4A"),
    };

    /// <summary>The model of an island id; 0 is the locked island.</summary>
    public static Mesh Build(int id)
    {
        var b = new MeshBuilder();
        var locked = id <= 0;
        var (sand, crown) = locked ? ("#C9CDD6", "#8E95A5") : Looks[Math.Min(id, Looks.Length) - 1];
        b.Append(PrimitiveMeshes.Cylinder(1.05f, 0.34f), Matrix4x4.CreateTranslation(0, -0.2f, 0), Color.Parse(sand));
        b.Append(PrimitiveMeshes.Cylinder(0.8f, 0.36f), Matrix4x4.CreateTranslation(0, -0.5f, 0), Color.Parse(locked ? "#8E95A5" : "#B07A4A"));
        b.Append(PrimitiveMeshes.Cylinder(1.25f, 0.04f), Matrix4x4.CreateTranslation(0, -0.44f, 0), Color.Parse("#3FA7E0"));
        b.Append(PrimitiveMeshes.Disc(0.3f), Matrix4x4.CreateTranslation(0.15f, -0.02f, 0.25f), Color.Parse("#1E1230"));
        if (locked)
        {
            b.Append(PrimitiveMeshes.Box(new Vector3(0.5f, 0.4f, 0.25f)), Matrix4x4.CreateTranslation(0, 0.25f, 0), Color.Parse("#FFC23D"));
            b.Append(PrimitiveMeshes.Torus(0.16f, 0.05f), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.5f, 0), Color.Parse("#C9CDD6"));
            return Shade(b.Build("Island_Locked"));
        }
        var trees = 1 + (id - 1) % 3;
        for (var k = 0; k < trees; k++)
        {
            var angle = 2.2f + k * 2.1f;
            var at = new Vector3(MathF.Cos(angle) * 0.6f, 0, MathF.Sin(angle) * 0.55f);
            b.Append(PrimitiveMeshes.Cylinder(0.06f, 0.42f), Matrix4x4.CreateTranslation(at + new Vector3(0, 0.18f, 0)), Color.Parse("#8D5524"));
            b.Append(PrimitiveMeshes.Sphere(0.24f), Matrix4x4.CreateTranslation(at + new Vector3(0, 0.48f, 0)), Color.Parse(crown));
        }
        return Shade(b.Build($"Island_{id}"));
    }

    private static Mesh Shade(Mesh mesh)
    {
        var colors = new Color[mesh.VertexCount];
        for (var i = 0; i < colors.Length; i++)
        {
            var c = mesh.Colors?[i] ?? Color.White;
            var light = 0.55f + 0.45f * Math.Max(0f, Vector3.Dot(mesh.Normals[i], LightDirection));
            colors[i] = new Color(c.R * light, c.G * light, c.B * light, c.A);
        }
        return new Mesh(mesh.Name, mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Indices, colors);
    }
}
