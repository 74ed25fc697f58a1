using Framework.Resource;

namespace Game.UI;

/// <summary>
/// Builds screen pieces (list items, shop rows and offers) from their template assets under a parent. Assets load inside
/// the call, as the resource module answers; a missing or broken template is logged and gives no item.
/// </summary>
public static class UiTemplates
{
    /// <summary>The full asset path of a template of a UI group folder ("Popup", "AvatarItem").</summary>
    public static string PathOf(string group, string name) => global::Data.AssetUtility.GetUIFormAsset(group, name);

    public static bool Has(EngineRuntime runtime, string assetPath)
        => runtime.Services.TryGet<IAssetLoader>()?.HasAsset(assetPath) == true;

    /// <param name="what">How the log names the piece ("Template", "Shop piece").</param>
    public static GameObject? Instantiate(EngineRuntime runtime, string assetPath, Transform parent, string what = "Template")
    {
        var loader = runtime.Services.TryGet<IAssetLoader>();
        if (loader == null)
        {
            Log.Error($"{what} '{assetPath}' is not available: no asset loader is running.");
            return null;
        }
        object? asset = null;
        string? failure = null;
        loader.LoadAsset(assetPath, 0, new LoadAssetCallbacks((_, a, _, _) => asset = a, (_, _, message, _) => failure = message), null);
        if (asset == null)
        {
            Log.Error($"{what} '{assetPath}' cannot be loaded: {failure ?? "it did not load at once"}.");
            return null;
        }
        var go = TemplateAssets.Instantiate(runtime, asset, out var error);
        if (go == null)
        {
            Log.Error($"{what} '{assetPath}' cannot be built: {error}");
            return null;
        }
        if (go.Transform is Engine.UI.RectTransform rt) rt.SetParent(parent, worldPositionStays: false);
        else go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }
}
