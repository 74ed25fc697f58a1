namespace Framework.Entity;

/// <summary>An entity was shown; <see cref="UserData"/> is what was passed to the show.</summary>
public sealed partial class ShowEntitySuccessEventArgs : FrameworkEventArgs
{
    public static partial ShowEntitySuccessEventArgs Create(IEntity entity, float duration, object? userData);
}

/// <summary>An entity could not be shown.</summary>
public sealed partial class ShowEntityFailureEventArgs : FrameworkEventArgs
{
    public static partial ShowEntityFailureEventArgs Create(int entityId, string entityAssetName, string entityGroupName, string errorMessage, object? userData);
}

/// <summary>The asset of an entity being shown is loading.</summary>
public sealed partial class ShowEntityUpdateEventArgs : FrameworkEventArgs
{
    public static partial ShowEntityUpdateEventArgs Create(int entityId, string entityAssetName, string entityGroupName, float progress, object? userData);
}

/// <summary>One dependency of an entity's asset has loaded.</summary>
public sealed partial class ShowEntityDependencyAssetEventArgs : FrameworkEventArgs
{
    public static partial ShowEntityDependencyAssetEventArgs Create(int entityId, string entityAssetName, string entityGroupName,
        string dependencyAssetName, int loadedCount, int totalCount, object? userData);
}

/// <summary>An entity was hidden; its object goes back to the group's pool on the next update.</summary>
public sealed partial class HideEntityCompleteEventArgs : FrameworkEventArgs
{
    public static partial HideEntityCompleteEventArgs Create(int entityId, string entityAssetName, IEntityGroup entityGroup, object? userData);
}
