using Framework.Event;

namespace Framework.UI;

public sealed class OpenUIFormSuccessEventArgs : FrameworkEventArgs
{
    public IUIForm? UIForm { get; private set; }
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static OpenUIFormSuccessEventArgs Create(IUIForm uiForm, float duration, object? userData)
    {
        var e = ReferencePool.Acquire<OpenUIFormSuccessEventArgs>();
        e.UIForm = uiForm;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        UIForm = null;
        Duration = 0f;
        UserData = null;
    }
}

public sealed class OpenUIFormFailureEventArgs : FrameworkEventArgs
{
    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = string.Empty;
    public string UIGroupName { get; private set; } = string.Empty;
    public bool PauseCoveredUIForm { get; private set; }
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    public static OpenUIFormFailureEventArgs Create(int serialId, string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm, string errorMessage, object? userData)
    {
        var e = ReferencePool.Acquire<OpenUIFormFailureEventArgs>();
        e.SerialId = serialId;
        e.UIFormAssetName = uiFormAssetName;
        e.UIGroupName = uiGroupName;
        e.PauseCoveredUIForm = pauseCoveredUIForm;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        UIFormAssetName = string.Empty;
        UIGroupName = string.Empty;
        PauseCoveredUIForm = false;
        ErrorMessage = string.Empty;
        UserData = null;
    }
}

public sealed class OpenUIFormUpdateEventArgs : FrameworkEventArgs
{
    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = string.Empty;
    public string UIGroupName { get; private set; } = string.Empty;
    public bool PauseCoveredUIForm { get; private set; }
    public float Progress { get; private set; }
    public object? UserData { get; private set; }

    public static OpenUIFormUpdateEventArgs Create(int serialId, string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm, float progress, object? userData)
    {
        var e = ReferencePool.Acquire<OpenUIFormUpdateEventArgs>();
        e.SerialId = serialId;
        e.UIFormAssetName = uiFormAssetName;
        e.UIGroupName = uiGroupName;
        e.PauseCoveredUIForm = pauseCoveredUIForm;
        e.Progress = progress;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        UIFormAssetName = string.Empty;
        UIGroupName = string.Empty;
        PauseCoveredUIForm = false;
        Progress = 0f;
        UserData = null;
    }
}

public sealed class OpenUIFormDependencyAssetEventArgs : FrameworkEventArgs
{
    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = string.Empty;
    public string UIGroupName { get; private set; } = string.Empty;
    public bool PauseCoveredUIForm { get; private set; }
    public string DependencyAssetName { get; private set; } = string.Empty;
    public int LoadedCount { get; private set; }
    public int TotalCount { get; private set; }
    public object? UserData { get; private set; }

    public static OpenUIFormDependencyAssetEventArgs Create(int serialId, string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm,
        string dependencyAssetName, int loadedCount, int totalCount, object? userData)
    {
        var e = ReferencePool.Acquire<OpenUIFormDependencyAssetEventArgs>();
        e.SerialId = serialId;
        e.UIFormAssetName = uiFormAssetName;
        e.UIGroupName = uiGroupName;
        e.PauseCoveredUIForm = pauseCoveredUIForm;
        e.DependencyAssetName = dependencyAssetName;
        e.LoadedCount = loadedCount;
        e.TotalCount = totalCount;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        UIFormAssetName = string.Empty;
        UIGroupName = string.Empty;
        PauseCoveredUIForm = false;
        DependencyAssetName = string.Empty;
        LoadedCount = 0;
        TotalCount = 0;
        UserData = null;
    }
}

public sealed class CloseUIFormCompleteEventArgs : FrameworkEventArgs
{
    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = string.Empty;
    public IUIGroup? UIGroup { get; private set; }
    public object? UserData { get; private set; }

    public static CloseUIFormCompleteEventArgs Create(int serialId, string uiFormAssetName, IUIGroup uiGroup, object? userData)
    {
        var e = ReferencePool.Acquire<CloseUIFormCompleteEventArgs>();
        e.SerialId = serialId;
        e.UIFormAssetName = uiFormAssetName;
        e.UIGroup = uiGroup;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        UIFormAssetName = string.Empty;
        UIGroup = null;
        UserData = null;
    }
}
