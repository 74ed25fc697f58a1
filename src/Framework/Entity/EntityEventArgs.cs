using Framework.Event;

namespace Framework.Entity;

/// <summary>An entity was shown; <see cref="UserData"/> is what was passed to the show.</summary>
public sealed class ShowEntitySuccessEventArgs : FrameworkEventArgs
{
    public IEntity? Entity { get; private set; }
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static ShowEntitySuccessEventArgs Create(IEntity entity, float duration, object? userData)
    {
        var e = ReferencePool.Acquire<ShowEntitySuccessEventArgs>();
        e.Entity = entity;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        Entity = null;
        Duration = 0f;
        UserData = null;
    }
}

/// <summary>An entity could not be shown.</summary>
public sealed class ShowEntityFailureEventArgs : FrameworkEventArgs
{
    public int EntityId { get; private set; }
    public string EntityAssetName { get; private set; } = string.Empty;
    public string EntityGroupName { get; private set; } = string.Empty;
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    public static ShowEntityFailureEventArgs Create(int entityId, string entityAssetName, string entityGroupName, string errorMessage, object? userData)
    {
        var e = ReferencePool.Acquire<ShowEntityFailureEventArgs>();
        e.EntityId = entityId;
        e.EntityAssetName = entityAssetName;
        e.EntityGroupName = entityGroupName;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        EntityId = 0;
        EntityAssetName = string.Empty;
        EntityGroupName = string.Empty;
        ErrorMessage = string.Empty;
        UserData = null;
    }
}

/// <summary>The asset of an entity being shown is loading.</summary>
public sealed class ShowEntityUpdateEventArgs : FrameworkEventArgs
{
    public int EntityId { get; private set; }
    public string EntityAssetName { get; private set; } = string.Empty;
    public string EntityGroupName { get; private set; } = string.Empty;
    public float Progress { get; private set; }
    public object? UserData { get; private set; }

    public static ShowEntityUpdateEventArgs Create(int entityId, string entityAssetName, string entityGroupName, float progress, object? userData)
    {
        var e = ReferencePool.Acquire<ShowEntityUpdateEventArgs>();
        e.EntityId = entityId;
        e.EntityAssetName = entityAssetName;
        e.EntityGroupName = entityGroupName;
        e.Progress = progress;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        EntityId = 0;
        EntityAssetName = string.Empty;
        EntityGroupName = string.Empty;
        Progress = 0f;
        UserData = null;
    }
}

/// <summary>One dependency of an entity's asset has loaded.</summary>
public sealed class ShowEntityDependencyAssetEventArgs : FrameworkEventArgs
{
    public int EntityId { get; private set; }
    public string EntityAssetName { get; private set; } = string.Empty;
    public string EntityGroupName { get; private set; } = string.Empty;
    public string DependencyAssetName { get; private set; } = string.Empty;
    public int LoadedCount { get; private set; }
    public int TotalCount { get; private set; }
    public object? UserData { get; private set; }

    public static ShowEntityDependencyAssetEventArgs Create(int entityId, string entityAssetName, string entityGroupName,
        string dependencyAssetName, int loadedCount, int totalCount, object? userData)
    {
        var e = ReferencePool.Acquire<ShowEntityDependencyAssetEventArgs>();
        e.EntityId = entityId;
        e.EntityAssetName = entityAssetName;
        e.EntityGroupName = entityGroupName;
        e.DependencyAssetName = dependencyAssetName;
        e.LoadedCount = loadedCount;
        e.TotalCount = totalCount;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        EntityId = 0;
        EntityAssetName = string.Empty;
        EntityGroupName = string.Empty;
        DependencyAssetName = string.Empty;
        LoadedCount = 0;
        TotalCount = 0;
        UserData = null;
    }
}

/// <summary>An entity was hidden; its object goes back to the group's pool on the next update.</summary>
public sealed class HideEntityCompleteEventArgs : FrameworkEventArgs
{
    public int EntityId { get; private set; }
    public string EntityAssetName { get; private set; } = string.Empty;
    public IEntityGroup? EntityGroup { get; private set; }
    public object? UserData { get; private set; }

    public static HideEntityCompleteEventArgs Create(int entityId, string entityAssetName, IEntityGroup entityGroup, object? userData)
    {
        var e = ReferencePool.Acquire<HideEntityCompleteEventArgs>();
        e.EntityId = entityId;
        e.EntityAssetName = entityAssetName;
        e.EntityGroup = entityGroup;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        EntityId = 0;
        EntityAssetName = string.Empty;
        EntityGroup = null;
        UserData = null;
    }
}
