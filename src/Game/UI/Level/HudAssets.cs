using Engine.Content.Bundles;
using Engine.Templates;

namespace Game.UI.Level;

/// <summary>
/// The pieces the level's screens build at run time: widget templates (a target slot, a counter, a pointer, a
/// tool button) under "Templates/UI/Level", sprites of the generated atlases, and the products' pictures.
/// A missing piece is logged and answers null, so the screen goes on without it.
/// </summary>
public static class HudAssets
{
    public const string WidgetFolder = "Level";

    private sealed class Cache
    {
        public readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);
    }

    /// <summary>Builds a widget from its template under the parent; null (logged) when the template is missing or broken.</summary>
    public static GameObject? CreateWidget(string name, Transform parent)
    {
        var runtime = parent.GameObject.Runtime;
        var instantiator = runtime.Services.TryGet<TemplateInstantiator>();
        var template = LoadTemplate(runtime, name);
        if (template == null || instantiator == null) return null;
        var instance = instantiator.Instantiate(runtime, template, parent);
        foreach (var error in instance.Errors) Log.Error(error);
        return instance.Root;
    }

    private static Template? LoadTemplate(EngineRuntime runtime, string name)
    {
        var cache = Framework.RuntimeScoped<Cache>.Current.Templates;
        if (cache.TryGetValue(name, out var known)) return known;
        var path = AssetUtility.GetUIFormAsset(WidgetFolder, name);
        var asset = GameCenter.Resource?.LoadAssetIfPresent<ContentAsset>(path);
        if (asset == null)
        {
            Log.Error($"Widget template '{path}' is missing.");
            return null;
        }
        try
        {
            return cache[name] = Template.Parse(asset.Text, asset.Name);
        }
        catch (TemplateException e)
        {
            Log.Error($"Widget template '{path}' is broken: {e.Message}");
            return null;
        }
    }

    /// <summary>A sprite of a generated atlas by "Folder/Name".</summary>
    public static Sprite? Sprite(EngineRuntime runtime, string name) => runtime.Services.TryGet<TemplateInstantiator>()?.Sprites(name);

    /// <summary>
    /// A product's picture ("Product_{id}" of the "Product" pictures, which have no atlas: read as a picture at once,
    /// not looked for among the atlases first); null when the content has none.
    /// </summary>
    public static Sprite? ProductIcon(int productId)
        => Activity.Rewards.SpriteLoader.LoadPicture(Activity.Rewards.SpriteLoader.AssetName("Product", "Product_" + productId.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>The component on the child at the path; null (logged) when the widget lacks it.</summary>
    public static T? Part<T>(Transform root, string path) where T : Component
    {
        var part = (path.Length == 0 ? root : root.Find(path))?.GameObject.GetComponent<T>();
        if (part == null) Log.Error($"Widget '{root.GameObject.Name}' has no {typeof(T).Name} on '{path}'.");
        return part;
    }
}
