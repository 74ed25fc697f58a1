using Engine.Rendering;

namespace Game.Gameplay.Ground;

/// <summary>
/// Makes the ground's pieces (tiles, rags, water, decorations, the board) under one parent from the ground models,
/// all drawn with one material; each model's mesh is built once, and a model the content lacks is looked up once
/// and then makes nothing.
/// </summary>
public sealed class GroundPieces(Transform parent, Material material)
{
    private readonly Dictionary<string, Mesh?> m_Meshes = new(StringComparer.Ordinal);

    /// <param name="under">Where the piece goes in place of the pieces' parent (an editor cell holds its own piece).</param>
    public GameObject? Make(string name, string modelName, Vector3 localPosition, Transform? under = null)
    {
        var mesh = MeshOf(modelName);
        if (mesh == null) return null;
        var go = new GameObject(parent.GameObject.Runtime, name);
        go.Transform.SetParent(under ?? parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    private Mesh? MeshOf(string modelName)
    {
        if (m_Meshes.TryGetValue(modelName, out var mesh)) return mesh;
        var model = LevelResources.ReadModel("Ground", modelName);
        mesh = model == null || model.Parts.Count == 0 ? null : ModelMeshes.Build(model).Combined;
        m_Meshes[modelName] = mesh;
        return mesh;
    }
}
