using Engine.Rendering;
using Game.Editor.Forms;

namespace Game.Editor.Scene;

/// <summary>
/// The editor's 3D view: the orbit camera, the light, a marker at the hole's start and the input driver. Made by
/// the editor form when it opens and destroyed when it closes.
/// </summary>
public sealed class EditorScene : Component
{
    public EditorCamera Camera { get; private set; } = null!;
    public EditorInput Input { get; private set; } = null!;
    private GameObject? m_HoleMarker;

    public static EditorScene Build(EngineRuntime runtime, EditorView view)
    {
        var root = new GameObject(runtime, "Editor");
        var scene = root.AddComponent<EditorScene>();
        var sun = Child(root, "Sun");
        sun.Transform.Rotation = FollowCameraRig.LookRotation(new Vector3(-0.35f, -1f, 0.45f), Vector3.UnitY);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.96f, 0.88f), Intensity = 0.8f });
        Child(root, "Ambient").AddComponent(new Light { Kind = LightKind.Ambient, Color = new Color(0.55f, 0.6f, 0.7f), Intensity = 0.6f });
        var camera = Child(root, "Main Camera");
        camera.AddComponent(new Camera { FieldOfView = 60, FarClip = 800 });
        scene.Camera = camera.AddComponent<EditorCamera>();
        scene.Input = root.AddComponent(new EditorInput { View = view, Camera = scene.Camera });
        scene.m_HoleMarker = scene.BuildHoleMarker();
        return scene;
    }

    private static GameObject Child(GameObject root, string name)
    {
        var go = new GameObject(root.Runtime, name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        return go;
    }

    // The hole's own model at the start, so the designer sees where the level begins.
    private GameObject? BuildHoleMarker()
    {
        var model = LevelResources.ReadModel("Hole", "Hole");
        if (model == null || model.Parts.Count == 0) return null;
        var go = Child(GameObject, "Hole Start");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = ModelMeshes.Build(model).Combined;
        r.Material = new Material("EditorHole", ShaderKind.Lit) { Color = new Color(0.15f, 0.15f, 0.2f) };
        return go;
    }

    /// <summary>The hole at a level's size: (Scale, 1, Scale), as the game's hole stands at that level.</summary>
    public void SetHoleScale(float scale)
    {
        if (m_HoleMarker != null) m_HoleMarker.Transform.LocalScale = new Vector3(scale, 1, scale);
    }

    public void SetHoleStart(Vector3 position)
    {
        if (m_HoleMarker != null) m_HoleMarker.Transform.Position = position + new Vector3(0, 0.02f, 0);
    }
}
