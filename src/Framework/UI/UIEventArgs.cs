namespace FrameworkRuntime;

/// <summary>A screen opened (re-fired from the UI module through the event component).</summary>
public sealed partial class OpenUIFormSuccessEventArgs : GameEventArgs
{
    public UIForm? UIForm { get; private set; }

    public static partial OpenUIFormSuccessEventArgs Create(Framework.UI.OpenUIFormSuccessEventArgs e);

    private static UIForm? AdaptUIForm(Framework.UI.IUIForm? uiForm) => uiForm as UIForm;
}

/// <summary>A screen could not be opened.</summary>
public sealed partial class OpenUIFormFailureEventArgs : GameEventArgs
{
    public static partial OpenUIFormFailureEventArgs Create(Framework.UI.OpenUIFormFailureEventArgs e);
}

/// <summary>A screen's asset is loading.</summary>
public sealed partial class OpenUIFormUpdateEventArgs : GameEventArgs
{
    public static partial OpenUIFormUpdateEventArgs Create(Framework.UI.OpenUIFormUpdateEventArgs e);
}

/// <summary>A dependency of a screen's asset loaded.</summary>
public sealed partial class OpenUIFormDependencyAssetEventArgs : GameEventArgs
{
    public static partial OpenUIFormDependencyAssetEventArgs Create(Framework.UI.OpenUIFormDependencyAssetEventArgs e);
}

/// <summary>A screen closed.</summary>
public sealed partial class CloseUIFormCompleteEventArgs : GameEventArgs
{
    public static partial CloseUIFormCompleteEventArgs Create(Framework.UI.CloseUIFormCompleteEventArgs e);
}
