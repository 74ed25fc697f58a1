using Engine.Audio;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using FrameworkRuntime;

namespace Framework.Debugger;

/// <summary>The kinds of loaded asset the memory pages list, one page each.</summary>
public enum LoadedAssetKind { Texture, Mesh, Material, Shader, AnimationClip, AudioClip, Font, TextAsset, DataAsset }

/// <summary>One loaded asset: its kind, name and the bytes it holds (pixels, vertices, samples, file data).</summary>
public readonly record struct LoadedAsset(LoadedAssetKind Kind, string Name, long Size);

/// <summary>
/// Counts what is loaded: the assets the scene's objects hold (pictures, meshes, materials and their shaders,
/// animations, sound clips, fonts), active or not, each once however many objects share it, and the text and data
/// assets the resource module has handed out and someone still holds.
/// </summary>
public static class LoadedAssetCensus
{
    public static List<LoadedAsset> Take(EngineRuntime runtime, IEnumerable<ContentAsset> contentAssets)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var shaders = new HashSet<ShaderKind>();
        var found = new List<LoadedAsset>();
        void Add(object? asset, LoadedAssetKind kind, string name, long size)
        {
            if (asset != null && seen.Add(asset)) found.Add(new LoadedAsset(kind, name, size));
        }
        void AddMaterial(Material? material)
        {
            if (material == null) return;
            Add(material, LoadedAssetKind.Material, material.Name, 64 + material.Properties.Count * 32L);
            if (material.Texture is { } t) Add(t, LoadedAssetKind.Texture, t.Name, t.Pixels.LongLength);
            if (shaders.Add(material.Shader)) found.Add(new LoadedAsset(LoadedAssetKind.Shader, material.Shader.ToString(), 0));
        }

        var pending = new Stack<Transform>(runtime.RootObjects.Select(r => r.Transform));
        while (pending.Count > 0)
        {
            var t = pending.Pop();
            foreach (var child in t.Children) pending.Push(child);
            foreach (var c in t.GameObject.Components)
            {
                switch (c)
                {
                    case MeshRenderer r:
                        if (r.Mesh is { } mesh) Add(mesh, LoadedAssetKind.Mesh, mesh.Name, MeshBytes(mesh));
                        AddMaterial(r.Material);
                        break;
                    case HoleCutout hole:
                        foreach (var m in hole.CutMaterials) AddMaterial(m);
                        break;
                    case UiModel model:
                        if (model.Mesh is { } uiMesh) Add(uiMesh, LoadedAssetKind.Mesh, uiMesh.Name, MeshBytes(uiMesh));
                        break;
                    case Image { Sprite: { } sprite }:
                        Add(sprite.Texture, LoadedAssetKind.Texture, sprite.Texture.Name, sprite.Texture.ByteSize);
                        break;
                    case AudioSource { Clip: { } clip }:
                        Add(clip, LoadedAssetKind.AudioClip, clip.Name, clip.Samples.LongLength * sizeof(short));
                        break;
                    case Label label:
                        var font = label.Font ?? (label.IsAlive() ? label.ResolveFont() : null);
                        if (font is { IsFallback: false }) Add(font, LoadedAssetKind.Font, font.Name, font.Faces.Sum(f => (long)f.TtfBytes.Length));
                        break;
                    case AnimationBase animation:
                        // An animation is its object's tree of parts; what it holds is counted with them.
                        Add(animation, LoadedAssetKind.AnimationClip, animation.GetType().Name + " (" + animation.GameObject.Name + ")", 0);
                        break;
                }
            }
        }
        foreach (var asset in contentAssets)
        {
            var kind = asset.Kind switch
            {
                ContentAssetKind.Text or ContentAssetKind.Template => LoadedAssetKind.TextAsset,
                ContentAssetKind.Bytes => LoadedAssetKind.DataAsset,
                _ => (LoadedAssetKind?)null,
            };
            if (kind != null) Add(asset, kind.Value, asset.Name, asset.Bytes.LongLength);
        }
        return found;
    }

    private static long MeshBytes(Mesh mesh)
        => mesh.Positions.LongLength * 12 + mesh.Normals.LongLength * 12 + mesh.Uvs.LongLength * 8 + (mesh.Colors?.LongLength ?? 0) * 16 + mesh.Indices.LongLength * 4;
}
