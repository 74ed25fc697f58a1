/*
 * Carries the progress and outcome of opening and closing forms from UIManager to its listeners.
 * UIManager obtains each object through Create and releases it as soon as the handlers return, so
 * its values are good only during the event.
 */
namespace Framework.UI;

public sealed partial class OpenUIFormSuccessEventArgs : FrameworkEventArgs
{
    public static partial OpenUIFormSuccessEventArgs Create(IUIForm uiForm, float duration, object? userData);
}

public sealed partial class OpenUIFormFailureEventArgs : FrameworkEventArgs
{
    /// <summary>
    /// Takes the id and names instead of a form, as a failed open may have no form at all.
    /// </summary>
    public static partial OpenUIFormFailureEventArgs Create(int serialId, string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm, string errorMessage, object? userData);
}

public sealed partial class OpenUIFormUpdateEventArgs : FrameworkEventArgs
{
    public static partial OpenUIFormUpdateEventArgs Create(int serialId, string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm, float progress, object? userData);
}

public sealed partial class OpenUIFormDependencyAssetEventArgs : FrameworkEventArgs
{
    public static partial OpenUIFormDependencyAssetEventArgs Create(int serialId, string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm,
        string dependencyAssetName, int loadedCount, int totalCount, object? userData);
}

public sealed partial class CloseUIFormCompleteEventArgs : FrameworkEventArgs
{
    /// <summary>
    /// Takes the id and asset name, because the form itself is about to be recycled.
    /// </summary>
    public static partial CloseUIFormCompleteEventArgs Create(int serialId, string uiFormAssetName, IUIGroup uiGroup, object? userData);
}
