using Engine.Rendering;
using Game.Gameplay.Products;

namespace Game.Editor.Scene;

/// <summary>
/// Shows which products are selected: their renderers draw with a tinted material while selected and get their
/// own back when the selection ends (products are pooled, so a tint must never stay on one).
/// </summary>
public sealed class SelectionLook
{
    private readonly Material m_Selected = ModelMeshes.VertexColorMaterial("EditorSelected");
    private readonly Dictionary<MeshRenderer, Material?> m_Originals = new();

    public SelectionLook() => m_Selected.Color = new Color(1f, 0.75f, 0.2f);

    public void Show(IEnumerable<Product> products)
    {
        Clear();
        foreach (var p in products)
        {
            if (!p.Shown) continue;
            foreach (var r in p.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (m_Originals.ContainsKey(r)) continue;
                m_Originals[r] = r.Material;
                r.Material = m_Selected;
            }
        }
    }

    public void Clear()
    {
        foreach (var (renderer, material) in m_Originals)
            if (!renderer.IsDestroyed) renderer.Material = material;
        m_Originals.Clear();
    }
}
