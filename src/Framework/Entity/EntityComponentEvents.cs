using Framework.Entity;

namespace FrameworkRuntime;

/// <summary>An entity was shown. <see cref="UserData"/> is the caller's own value.</summary>
public sealed partial class ShowEntitySuccessEventArgs : GameEventArgs
{
    public Entity? Entity { get; private set; }

    internal static partial ShowEntitySuccessEventArgs Create(Framework.Entity.ShowEntitySuccessEventArgs e);

    private static Entity? AdaptEntity(IEntity? entity) => entity as Entity;

    private static object? AdaptUserData(object? userData) => EntityUserData.Release(userData);
}

/// <summary>An entity could not be shown (its asset is missing or broken, or its object could not be made).</summary>
public sealed partial class ShowEntityFailureEventArgs : GameEventArgs
{
    internal static partial ShowEntityFailureEventArgs Create(Framework.Entity.ShowEntityFailureEventArgs e);

    private static object? AdaptUserData(object? userData) => EntityUserData.Release(userData);
}

/// <summary>The asset of an entity being shown is loading (raised only when the component enables it).</summary>
public sealed partial class ShowEntityUpdateEventArgs : GameEventArgs
{
    internal static partial ShowEntityUpdateEventArgs Create(Framework.Entity.ShowEntityUpdateEventArgs e);

    private static object? AdaptUserData(object? userData) => EntityUserData.Peek(userData);
}

/// <summary>A dependency of an entity's asset has loaded (raised only when the component enables it).</summary>
public sealed partial class ShowEntityDependencyAssetEventArgs : GameEventArgs
{
    internal static partial ShowEntityDependencyAssetEventArgs Create(Framework.Entity.ShowEntityDependencyAssetEventArgs e);

    private static object? AdaptUserData(object? userData) => EntityUserData.Peek(userData);
}

/// <summary>An entity was hidden.</summary>
public sealed partial class HideEntityCompleteEventArgs : GameEventArgs
{
    internal static partial HideEntityCompleteEventArgs Create(Framework.Entity.HideEntityCompleteEventArgs e);
}

/// <summary>Unwraps the show record the component put around the caller's user data.</summary>
internal static class EntityUserData
{
    /// <summary>The caller's value; the record goes back to the reference pool (the show is over).</summary>
    public static object? Release(object? userData)
    {
        if (userData is not ShowEntityInfo info) return userData;
        var callerData = info.UserData;
        ReferencePool.Release(info);
        return callerData;
    }

    /// <summary>The caller's value; the record stays in use (the show goes on).</summary>
    public static object? Peek(object? userData) => userData is ShowEntityInfo info ? info.UserData : userData;
}
