/*
 * Carries the entity module's events over to the runtime's own pooled event classes. Each Create
 * takes an instance from ReferencePool, copies the fields of the module event with the same class
 * name, and returns it; Clear puts the fields back to their empty values. For the show events the
 * user data may be wrapped in a ShowEntityInfo record, which EntityUserData removes. Success and
 * failure end a show and release that record, whereas progress and dependency events only look
 * inside it, so the order of events decides when the record may be returned.
 */
using Framework;
using Framework.Entity;
using Framework.Event;

namespace FrameworkRuntime;

/// <summary>An entity was shown. <see cref="UserData"/> is the caller's own value.</summary>
public sealed class ShowEntitySuccessEventArgs : GameEventArgs
{
    /// <summary>
    /// Looked up by type when the class is initialised and then held, so subscribers can use the id
    /// without an instance; Id returns the same value.
    /// </summary>
    public static readonly int EventId = EventIds.Of<ShowEntitySuccessEventArgs>();

    public override int Id => EventId;
    public Entity? Entity { get; private set; }
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// The parameter's type shares this class's simple name, so it needs the full namespace;
    /// without it the name would mean this class.
    /// </summary>
    internal static ShowEntitySuccessEventArgs Create(Framework.Entity.ShowEntitySuccessEventArgs e)
    {
        var args = ReferencePool.Acquire<ShowEntitySuccessEventArgs>();
        // The module exposes its own entity type; if the object behind it is not a runtime Entity,
        // the cast yields null, hence the nullable property.
        args.Entity = e.Entity as Entity;
        args.Duration = e.Duration;
        // Success is the end of the show, so the wrapper record is returned to the pool here. Do
        // not read e.UserData as a record after this call.
        args.UserData = EntityUserData.Release(e.UserData);
        return args;
    }

    /// <summary>
    /// Drops the entity and the caller's object so that an instance waiting in the pool does not
    /// keep them reachable.
    /// </summary>
    public override void Clear()
    {
        Entity = null;
        Duration = 0f;
        UserData = null;
    }
}

/// <summary>An entity could not be shown (its asset is missing or broken, or its object could not be made).</summary>
public sealed class ShowEntityFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ShowEntityFailureEventArgs>();

    public override int Id => EventId;
    public int EntityId { get; private set; }
    public string EntityAssetName { get; private set; } = string.Empty;
    public string EntityGroupName { get; private set; } = string.Empty;
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    /// <summary>
    /// Failure ends a show just as success does, so this is the other place that releases the
    /// record; for one show only one of the two may do it.
    /// </summary>
    internal static ShowEntityFailureEventArgs Create(Framework.Entity.ShowEntityFailureEventArgs e)
    {
        var args = ReferencePool.Acquire<ShowEntityFailureEventArgs>();
        args.EntityId = e.EntityId;
        args.EntityAssetName = e.EntityAssetName;
        args.EntityGroupName = e.EntityGroupName;
        args.ErrorMessage = e.ErrorMessage;
        args.UserData = EntityUserData.Release(e.UserData);
        return args;
    }

    /// <summary>
    /// Strings return to empty and not to null, which keeps the non-nullable properties valid on a
    /// reused instance.
    /// </summary>
    public override void Clear()
    {
        EntityId = 0;
        EntityAssetName = string.Empty;
        EntityGroupName = string.Empty;
        ErrorMessage = string.Empty;
        UserData = null;
    }
}

/// <summary>The asset of an entity being shown is loading (raised only when the component enables it).</summary>
public sealed class ShowEntityUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ShowEntityUpdateEventArgs>();

    public override int Id => EventId;
    public int EntityId { get; private set; }
    public string EntityAssetName { get; private set; } = string.Empty;
    public string EntityGroupName { get; private set; } = string.Empty;
    public float Progress { get; private set; }
    public object? UserData { get; private set; }

    internal static ShowEntityUpdateEventArgs Create(Framework.Entity.ShowEntityUpdateEventArgs e)
    {
        var args = ReferencePool.Acquire<ShowEntityUpdateEventArgs>();
        args.EntityId = e.EntityId;
        args.EntityAssetName = e.EntityAssetName;
        args.EntityGroupName = e.EntityGroupName;
        args.Progress = e.Progress;
        // The load is still running and a later success or failure needs the same record, so it is
        // only read; releasing it here would let the pool hand it out while in use.
        args.UserData = EntityUserData.Peek(e.UserData);
        return args;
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

/// <summary>A dependency of an entity's asset has loaded (raised only when the component enables it).</summary>
public sealed class ShowEntityDependencyAssetEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ShowEntityDependencyAssetEventArgs>();

    public override int Id => EventId;
    public int EntityId { get; private set; }
    public string EntityAssetName { get; private set; } = string.Empty;
    public string EntityGroupName { get; private set; } = string.Empty;
    public string DependencyAssetName { get; private set; } = string.Empty;
    public int LoadedCount { get; private set; }
    public int TotalCount { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// LoadedCount and TotalCount are copied as the module reports them, with no check or
    /// arithmetic here.
    /// </summary>
    internal static ShowEntityDependencyAssetEventArgs Create(Framework.Entity.ShowEntityDependencyAssetEventArgs e)
    {
        var args = ReferencePool.Acquire<ShowEntityDependencyAssetEventArgs>();
        args.EntityId = e.EntityId;
        args.EntityAssetName = e.EntityAssetName;
        args.EntityGroupName = e.EntityGroupName;
        args.DependencyAssetName = e.DependencyAssetName;
        args.LoadedCount = e.LoadedCount;
        args.TotalCount = e.TotalCount;
        // Peek for the same reason as in the progress event: the show has not ended yet.
        args.UserData = EntityUserData.Peek(e.UserData);
        return args;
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

/// <summary>An entity was hidden.</summary>
public sealed class HideEntityCompleteEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<HideEntityCompleteEventArgs>();

    public override int Id => EventId;
    public int EntityId { get; private set; }
    public string EntityAssetName { get; private set; } = string.Empty;
    public IEntityGroup? EntityGroup { get; private set; }
    public object? UserData { get; private set; }

    internal static HideEntityCompleteEventArgs Create(Framework.Entity.HideEntityCompleteEventArgs e)
    {
        var args = ReferencePool.Acquire<HideEntityCompleteEventArgs>();
        args.EntityId = e.EntityId;
        args.EntityAssetName = e.EntityAssetName;
        args.EntityGroup = e.EntityGroup;
        // Passed on as it is, with no unwrapping: the show record was already released when the
        // show succeeded or failed.
        args.UserData = e.UserData;
        return args;
    }

    /// <summary>
    /// EntityGroup is a live reference to the module's group, so it is cleared along with the user
    /// data.
    /// </summary>
    public override void Clear()
    {
        EntityId = 0;
        EntityAssetName = string.Empty;
        EntityGroup = null;
        UserData = null;
    }
}

/// <summary>Unwraps the show record the component put around the caller's user data.</summary>
internal static class EntityUserData
{
    /// <summary>The caller's value; the record goes back to the reference pool (the show is over).</summary>
    public static object? Release(object? userData)
    {
        // Null or a value that was never wrapped passes straight through, and nothing goes back to
        // the pool.
        if (userData is not ShowEntityInfo info) return userData;
        // Read before the release, because afterwards the record belongs to the pool and may be
        // reset or reused.
        var callerData = info.UserData;
        ReferencePool.Release(info);
        return callerData;
    }

    /// <summary>The caller's value; the record stays in use (the show goes on).</summary>
    public static object? Peek(object? userData) => userData is ShowEntityInfo info ? info.UserData : userData;
}
