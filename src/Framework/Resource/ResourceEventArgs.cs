/*
 * Carries the resource module's progress and outcome reports to its event handlers. For bundle
 * transfers, ResourceManager.FirePooled raises an instance and releases it to ReferencePool
 * afterwards, even if a handler throws, so handlers must not keep it. ResourceComponent therefore
 * builds its own FrameworkRuntime event from each one before firing it onward.
 */
namespace Framework.Resource;

public sealed partial class ResourceVerifyStartEventArgs : FrameworkEventArgs
{
    public static partial ResourceVerifyStartEventArgs Create(int count, long totalLength);
}

public sealed partial class ResourceVerifySuccessEventArgs : FrameworkEventArgs
{
    public static partial ResourceVerifySuccessEventArgs Create(string name, int length);
}

public sealed partial class ResourceVerifyFailureEventArgs : FrameworkEventArgs
{
    public static partial ResourceVerifyFailureEventArgs Create(string name);
}

public sealed partial class ResourceApplyStartEventArgs : FrameworkEventArgs
{
    public static partial ResourceApplyStartEventArgs Create(string resourcePackPath, int count, long totalLength);
}

public sealed partial class ResourceApplySuccessEventArgs : FrameworkEventArgs
{
    public static partial ResourceApplySuccessEventArgs Create(string name, string applyPath, string resourcePackPath, int length, int compressedLength);
}

public sealed partial class ResourceApplyFailureEventArgs : FrameworkEventArgs
{
    public static partial ResourceApplyFailureEventArgs Create(string name, string resourcePackPath, string errorMessage);
}

public sealed partial class ResourceUpdateStartEventArgs : FrameworkEventArgs
{
    /// <summary>
    /// Raised for launch bundles only, with currentLength 0, the listed file length as
    /// compressedLength and the failures so far as retryCount.
    /// </summary>
    public static partial ResourceUpdateStartEventArgs Create(string name, string downloadPath, string downloadUri, long currentLength, long compressedLength, int retryCount);
}

public sealed partial class ResourceUpdateChangedEventArgs : FrameworkEventArgs
{
    public static partial ResourceUpdateChangedEventArgs Create(string name, string downloadPath, string downloadUri, long currentLength, long compressedLength);
}

public sealed partial class ResourceUpdateSuccessEventArgs : FrameworkEventArgs
{
    /// <summary>
    /// By now the file has been moved from downloadPath to its final name, so don't open that path;
    /// both lengths equal the listed file length.
    /// </summary>
    public static partial ResourceUpdateSuccessEventArgs Create(string name, string downloadPath, string downloadUri, long length, long compressedLength);
}

public sealed partial class ResourceUpdateFailureEventArgs : FrameworkEventArgs
{
    /// <summary>
    /// retryCount is failures minus one: with totalRetryCount 3, the fourth failure reports 3, and
    /// that equality marks it final.
    /// </summary>
    public static partial ResourceUpdateFailureEventArgs Create(string name, string downloadUri, int retryCount, int totalRetryCount, string errorMessage);
}

public sealed partial class ResourceUpdateAllCompleteEventArgs : FrameworkEventArgs
{
    /// <summary>
    /// Follows the storing of the switched launch records, and is also raised when no launch
    /// bundles remain.
    /// </summary>
    public static partial ResourceUpdateAllCompleteEventArgs Create();
}
