/*
 * Carries the UI module's screen notifications (opened, failed, loading, dependency loaded,
 * closed) to listeners of the runtime's event system. Each Create takes an instance from
 * ReferencePool and copies the module's values into it, and Clear blanks them so the instance can
 * be used again. Listeners subscribe with the static EventId, which Id repeats on the instance.
 * The setters are private, so a new property must be handled in both Create and Clear.
 */
using Framework;
using Framework.Event;

namespace FrameworkRuntime;

/// <summary>A screen opened (re-fired from the UI module through the event component).</summary>
public sealed class OpenUIFormSuccessEventArgs : GameEventArgs
{
    /// <summary>
    /// One id per argument type, obtained once when the type is initialized.
    /// </summary>
    public static readonly int EventId = EventIds.Of<OpenUIFormSuccessEventArgs>();

    public override int Id => EventId;
    /// <summary>
    /// Null on a blank instance, and also when the module's form is not of the runtime's UIForm
    /// type, so listeners must check it.
    /// </summary>
    public UIForm? UIForm { get; private set; }
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static OpenUIFormSuccessEventArgs Create(Framework.UI.OpenUIFormSuccessEventArgs e)
    {
        var args = ReferencePool.Acquire<OpenUIFormSuccessEventArgs>();
        // The module's argument is converted with a soft cast: a form of another type becomes null
        // instead of raising an exception, and the event is still created.
        args.UIForm = e.UIForm as UIForm;
        args.Duration = e.Duration;
        // The same object reference is handed on, not a copy, so listeners see the opener's own
        // object.
        args.UserData = e.UserData;
        return args;
    }

    /// <summary>
    /// Dropping the two references matters as much as blanking the number: an idle pooled instance
    /// would otherwise keep the form and the user data alive.
    /// </summary>
    public override void Clear()
    {
        UIForm = null;
        Duration = 0f;
        UserData = null;
    }
}

/// <summary>A screen could not be opened.</summary>
public sealed class OpenUIFormFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<OpenUIFormFailureEventArgs>();

    public override int Id => EventId;
    /// <summary>
    /// Identifies the open request, since a failed open has no form to hand over.
    /// </summary>
    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = string.Empty;
    public string UIGroupName { get; private set; } = string.Empty;
    public bool PauseCoveredUIForm { get; private set; }
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    /// <summary>
    /// The group is given by name and the error text is copied unchanged. The argument must not be
    /// null, as it is read without a check.
    /// </summary>
    public static OpenUIFormFailureEventArgs Create(Framework.UI.OpenUIFormFailureEventArgs e)
    {
        var args = ReferencePool.Acquire<OpenUIFormFailureEventArgs>();
        args.SerialId = e.SerialId;
        args.UIFormAssetName = e.UIFormAssetName;
        args.UIGroupName = e.UIGroupName;
        args.PauseCoveredUIForm = e.PauseCoveredUIForm;
        args.ErrorMessage = e.ErrorMessage;
        args.UserData = e.UserData;
        return args;
    }

    /// <summary>
    /// Strings return to empty and user data to null, matching the state of a newly constructed
    /// instance.
    /// </summary>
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

/// <summary>A screen's asset is loading.</summary>
public sealed class OpenUIFormUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<OpenUIFormUpdateEventArgs>();

    public override int Id => EventId;
    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = string.Empty;
    public string UIGroupName { get; private set; } = string.Empty;
    public bool PauseCoveredUIForm { get; private set; }
    /// <summary>
    /// Copied exactly as the module reports it, with no clamping or rounding here.
    /// </summary>
    public float Progress { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// SerialId, asset name, group name and the pause flag match the failure event's set, so a
    /// listener can follow one request through both by its SerialId.
    /// </summary>
    public static OpenUIFormUpdateEventArgs Create(Framework.UI.OpenUIFormUpdateEventArgs e)
    {
        var args = ReferencePool.Acquire<OpenUIFormUpdateEventArgs>();
        args.SerialId = e.SerialId;
        args.UIFormAssetName = e.UIFormAssetName;
        args.UIGroupName = e.UIGroupName;
        args.PauseCoveredUIForm = e.PauseCoveredUIForm;
        args.Progress = e.Progress;
        args.UserData = e.UserData;
        return args;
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

/// <summary>A dependency of a screen's asset loaded.</summary>
public sealed class OpenUIFormDependencyAssetEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<OpenUIFormDependencyAssetEventArgs>();

    public override int Id => EventId;
    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = string.Empty;
    public string UIGroupName { get; private set; } = string.Empty;
    public bool PauseCoveredUIForm { get; private set; }
    public string DependencyAssetName { get; private set; } = string.Empty;
    /// <summary>
    /// Together with TotalCount this gives the dependency progress: 2 of 5 arrives as LoadedCount 2
    /// and TotalCount 5. Neither is checked against the other.
    /// </summary>
    public int LoadedCount { get; private set; }
    public int TotalCount { get; private set; }
    public object? UserData { get; private set; }

    public static OpenUIFormDependencyAssetEventArgs Create(Framework.UI.OpenUIFormDependencyAssetEventArgs e)
    {
        var args = ReferencePool.Acquire<OpenUIFormDependencyAssetEventArgs>();
        args.SerialId = e.SerialId;
        args.UIFormAssetName = e.UIFormAssetName;
        args.UIGroupName = e.UIGroupName;
        args.PauseCoveredUIForm = e.PauseCoveredUIForm;
        args.DependencyAssetName = e.DependencyAssetName;
        args.LoadedCount = e.LoadedCount;
        args.TotalCount = e.TotalCount;
        args.UserData = e.UserData;
        return args;
    }

    /// <summary>
    /// Eight properties are reset, one for each that Create fills.
    /// </summary>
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

/// <summary>A screen closed.</summary>
public sealed class CloseUIFormCompleteEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<CloseUIFormCompleteEventArgs>();

    public override int Id => EventId;
    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = string.Empty;
    /// <summary>
    /// The group object itself, where the open events give only a name; it is null on a blank
    /// instance.
    /// </summary>
    public Framework.UI.IUIGroup? UIGroup { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// The closed screen is described by its id and asset name, and no form reference is passed on.
    /// </summary>
    public static CloseUIFormCompleteEventArgs Create(Framework.UI.CloseUIFormCompleteEventArgs e)
    {
        var args = ReferencePool.Acquire<CloseUIFormCompleteEventArgs>();
        args.SerialId = e.SerialId;
        args.UIFormAssetName = e.UIFormAssetName;
        args.UIGroup = e.UIGroup;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        SerialId = 0;
        UIFormAssetName = string.Empty;
        // Released so that a pooled instance does not hold on to the group.
        UIGroup = null;
        UserData = null;
    }
}
