using Framework.Resource;
using Engine.Templates;

namespace Game.Services.Shop.Screens;

/// <summary>
/// The shop's pieces that screens copy at run time (rows, bundle offers, the home shop page), each a template of
/// its own under Templates/UI/Shop, and the shop's pictures by folder and name.
/// </summary>
public static class ShopTemplates
{
    public const string Folder = "Shop";

    public static string AssetPath(string name) => AssetUtility.GetUIFormAsset(Folder, name);

    /// <summary>A copy of the piece under the parent, with its component T; null (logged) when the template is missing or broken.</summary>
    public static T? Instantiate<T>(string name, Transform parent) where T : Component
    {
        var path = AssetPath(name);
        var root = Game.UI.UiTemplates.Instantiate(parent.GameObject.Runtime, path, parent, "Shop piece");
        if (root == null) return null;
        var component = root.GetComponent<T>();
        if (component == null)
        {
            Log.Error($"Shop piece '{path}' has no {typeof(T).Name}.");
            EngineObject.Destroy(root);
        }
        return component;
    }

    /// <summary>A picture of the shop's atlases ("Shop", "Bundle"); null when there is none of that name.</summary>
    public static Sprite? GetSprite(string folder, string name) => Activity.Rewards.SpriteLoader.GetSprite(folder, name);
}
