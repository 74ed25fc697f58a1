namespace Framework.Resource;

/// <summary>
/// Where every module (UI, entities, sounds, animations, data tables, configs, dictionaries) gets its assets, by
/// full asset path. The resource module implements it and answers inside the call, so a screen, entity, sound or
/// table is loaded, or has failed, when the module's call returns. A loader may also answer later (on the main
/// thread); the modules then keep the request as loading.
/// </summary>
public interface IAssetLoader
{
    bool HasAsset(string assetName);

    void LoadAsset(string assetName, int priority, LoadAssetCallbacks loadAssetCallbacks, object? userData);

    void UnloadAsset(object asset);
}
