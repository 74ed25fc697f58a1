namespace FrameworkRuntime;

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed partial class ResourceVerifyStartEventArgs : GameEventArgs
{
    public static partial ResourceVerifyStartEventArgs Create(Framework.Resource.ResourceVerifyStartEventArgs e);
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed partial class ResourceVerifySuccessEventArgs : GameEventArgs
{
    public static partial ResourceVerifySuccessEventArgs Create(Framework.Resource.ResourceVerifySuccessEventArgs e);
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed partial class ResourceVerifyFailureEventArgs : GameEventArgs
{
    public static partial ResourceVerifyFailureEventArgs Create(Framework.Resource.ResourceVerifyFailureEventArgs e);
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed partial class ResourceApplyStartEventArgs : GameEventArgs
{
    public static partial ResourceApplyStartEventArgs Create(Framework.Resource.ResourceApplyStartEventArgs e);
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed partial class ResourceApplySuccessEventArgs : GameEventArgs
{
    public static partial ResourceApplySuccessEventArgs Create(Framework.Resource.ResourceApplySuccessEventArgs e);
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed partial class ResourceApplyFailureEventArgs : GameEventArgs
{
    public static partial ResourceApplyFailureEventArgs Create(Framework.Resource.ResourceApplyFailureEventArgs e);
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed partial class ResourceUpdateStartEventArgs : GameEventArgs
{
    public static partial ResourceUpdateStartEventArgs Create(Framework.Resource.ResourceUpdateStartEventArgs e);
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed partial class ResourceUpdateChangedEventArgs : GameEventArgs
{
    public static partial ResourceUpdateChangedEventArgs Create(Framework.Resource.ResourceUpdateChangedEventArgs e);
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed partial class ResourceUpdateSuccessEventArgs : GameEventArgs
{
    public static partial ResourceUpdateSuccessEventArgs Create(Framework.Resource.ResourceUpdateSuccessEventArgs e);
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed partial class ResourceUpdateFailureEventArgs : GameEventArgs
{
    public static partial ResourceUpdateFailureEventArgs Create(Framework.Resource.ResourceUpdateFailureEventArgs e);
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed partial class ResourceUpdateAllCompleteEventArgs : GameEventArgs
{
    public static partial ResourceUpdateAllCompleteEventArgs Create(Framework.Resource.ResourceUpdateAllCompleteEventArgs e);
}
