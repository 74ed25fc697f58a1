namespace Framework.Sound;

/// <summary>A sound asset arrived: the asset, how long the load took, and the caller's data.</summary>
public delegate void LoadSoundAssetSuccessCallback(string soundAssetName, object soundAsset, float duration, object? userData);

/// <summary>A sound asset could not be loaded: a status name ("NotExist", "AssetError"...) and a message.</summary>
public delegate void LoadSoundAssetFailureCallback(string soundAssetName, string status, string errorMessage, object? userData);

public sealed class LoadSoundAssetCallbacks
{
    public LoadSoundAssetCallbacks(LoadSoundAssetSuccessCallback success, LoadSoundAssetFailureCallback failure)
    {
        Success = success ?? throw new FrameworkException("Load asset success callback is invalid.");
        Failure = failure ?? throw new FrameworkException("Load asset failure callback is invalid.");
    }

    public LoadSoundAssetSuccessCallback Success { get; }
    public LoadSoundAssetFailureCallback Failure { get; }
}

/// <summary>
/// Where the sound module gets its assets: the part of the resource module it needs. Loads normally answer inside
/// the call; a loader may also answer later (the module then keeps the request as loading).
/// </summary>
public interface ISoundAssetLoader
{
    void LoadAsset(string assetName, int priority, LoadSoundAssetCallbacks callbacks, object? userData);

    void UnloadAsset(object asset);
}
