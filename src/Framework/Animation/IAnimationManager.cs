/*
 * Sets the contract for on-screen animations that are requested by asset name and afterwards
 * addressed by an integer serial id. The manager owns the requests and the live animations, while
 * a helper supplies the engine side: it makes an instance from a loaded asset, wraps that instance
 * in an IAnimation and later releases both.
 */
namespace Framework.Animation;

/// <summary>One live screen animation.</summary>
public interface IAnimation
{
    int SerialId { get; }
    object Handle { get; }
    void OnUpdate(float elapseSeconds, float realElapseSeconds);
    void OnRecycle();
}

/// <summary>Turns animation assets into placed, initialised animations and releases them.</summary>
public interface IAnimationHelper
{
    /// <summary>
    /// The result may be null, as may that of CreateAnimation below, so a caller has to handle a
    /// failed step before going on to the next.
    /// </summary>
    object? InstantiateAnimation(object animationAsset);
    IAnimation? CreateAnimation(object animationInstance, int serialId, int layer, float delay, Action? onAnimStart, object? userData);
    /// <summary>
    /// The instance may be null, which lets an asset be released when nothing was built from it.
    /// </summary>
    void ReleaseAnimation(object animationAsset, object? animationInstance);
    void SetAnimationRoot(Transform animationRoot);
}

public interface IAnimationManager : IInstancePoolModule
{
    int AnimationCount { get; }

    /// <summary>A request whose template could not be loaded or built; without a handler the failure throws.</summary>
    event EventHandler<CreateAnimationFailureEventArgs>? CreateAnimationFailure;

    void SetAnimationHelper(IAnimationHelper animationHelper);
    void SetAnimationRoot(Transform animationRoot);

    int CreateAnimation(string animationAssetName, int layer, float delay, Action? onAnimStart, object? userData);
    bool IsLoadingAnimation(int serialId);
    bool HasAnimation(int serialId);
    IAnimation GetAnimation(int serialId);
    void DeleteAnimation(int serialId);
    void CloseAllLoadedAnimation();
}

public sealed partial class CreateAnimationFailureEventArgs : Event.FrameworkEventArgs
{
    public static partial CreateAnimationFailureEventArgs Create(int serialId, string animationAssetName, string errorMessage, object? userData);
}
