namespace Framework.ObjectPool;

/// <summary>
/// A module that loads assets and keeps the instances it builds from them in an object pool of its own (the UI
/// forms, the animations): where the assets come from, which pool manager holds the instances, and that pool's
/// settings.
/// </summary>
public interface IInstancePoolModule
{
    float InstanceAutoReleaseInterval { get; set; }
    int InstanceCapacity { get; set; }
    float InstanceExpireTime { get; set; }
    int InstancePriority { get; set; }

    void SetObjectPoolManager(IObjectPoolManager objectPoolManager);
    void SetResourceManager(IAssetLoader resourceManager);
}

public static class InstancePoolModuleExtensions
{
    /// <summary>Points the module at its asset loader and the framework's object pools, with the scene's pool settings.</summary>
    public static void SetUpInstancePool(this IInstancePoolModule module, IAssetLoader loader,
        float autoReleaseInterval, int capacity, float expireTime, int priority)
    {
        module.SetResourceManager(loader);
        module.SetObjectPoolManager(FrameworkEntry.GetModule<IObjectPoolManager>());
        module.InstanceAutoReleaseInterval = autoReleaseInterval;
        module.InstanceCapacity = capacity;
        module.InstanceExpireTime = expireTime;
        module.InstancePriority = priority;
    }
}
