/*
 * Turns the results of reading data assets into events for three kinds of data: data tables,
 * configs and dictionaries. Each kind has four classes, for success, failure, progress and a
 * dependency asset. The three kinds take the same four ReadData argument types as input, so the
 * Create that a caller picks decides which kind listeners hear about. Create takes an instance
 * from ReferencePool and fills it from the reader's arguments, and Clear returns it to its empty
 * state. Each class has its own static EventId, which its instances report through Id.
 */
using Framework;
using Framework.DataTable;
using Framework.Event;

namespace FrameworkRuntime;

/// <summary>
/// Holds the outcome of one data table read. The setters are private, so a listener can read the
/// values but only this class's own code changes them.
/// </summary>
public sealed class LoadDataTableSuccessEventArgs : GameEventArgs
{
    /// <summary>
    /// Set once, when the type is initialised, and readable without an instance, so code can name
    /// the event before one has been created.
    /// </summary>
    public static readonly int EventId = FrameworkRuntime.FrameworkEventIds.Of(typeof(LoadDataTableSuccessEventArgs));

    public override int Id => EventId;
    public string DataTableAssetName { get; private set; } = string.Empty;
    public float Duration { get; private set; }
    /// <summary>
    /// The same object the reader's arguments carried, typed as object, so a receiver has to cast
    /// it and allow for null.
    /// </summary>
    public object? UserData { get; private set; }

    /// <summary>
    /// Takes the values out of e and keeps no reference to e itself, so later changes to e's
    /// properties do not show here.
    /// </summary>
    public static LoadDataTableSuccessEventArgs Create(ReadDataSuccessEventArgs e)
    {
        // A pooled instance may have served before. All three properties are assigned below, so
        // the result does not depend on what it held.
        var args = ReferencePool.Acquire<LoadDataTableSuccessEventArgs>();
        args.DataTableAssetName = e.DataAssetName;
        args.Duration = e.Duration;
        args.UserData = e.UserData;
        return args;
    }

    /// <summary>
    /// Puts back the values the property initialisers give. A property added to this class needs a
    /// line here and one in Create, or a reused instance can carry the value of an earlier load.
    /// </summary>
    public override void Clear()
    {
        DataTableAssetName = string.Empty;
        Duration = default;
        // Drops the reference, so an instance kept for reuse does not keep the caller's object
        // alive.
        UserData = null;
    }
}

/// <summary>
/// Carries an error text where the success event carries a duration; a listener has the asset name
/// and UserData to tell which load failed.
/// </summary>
public sealed class LoadDataTableFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkRuntime.FrameworkEventIds.Of(typeof(LoadDataTableFailureEventArgs));

    public override int Id => EventId;
    public string DataTableAssetName { get; private set; } = string.Empty;
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    public static LoadDataTableFailureEventArgs Create(ReadDataFailureEventArgs e)
    {
        var args = ReferencePool.Acquire<LoadDataTableFailureEventArgs>();
        args.DataTableAssetName = e.DataAssetName;
        args.ErrorMessage = e.ErrorMessage;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        DataTableAssetName = string.Empty;
        ErrorMessage = string.Empty;
        UserData = null;
    }
}

public sealed class LoadDataTableUpdateEventArgs : GameEventArgs
{
    /// <summary>
    /// Of receives this class's own type. A class copied from this one must change the type here as
    /// well, or both would ask for the id of the same type.
    /// </summary>
    public static readonly int EventId = FrameworkRuntime.FrameworkEventIds.Of(typeof(LoadDataTableUpdateEventArgs));

    public override int Id => EventId;
    public string DataTableAssetName { get; private set; } = string.Empty;
    public float Progress { get; private set; }
    public object? UserData { get; private set; }

    public static LoadDataTableUpdateEventArgs Create(ReadDataUpdateEventArgs e)
    {
        var args = ReferencePool.Acquire<LoadDataTableUpdateEventArgs>();
        args.DataTableAssetName = e.DataAssetName;
        // Passed on unscaled and unclamped, so its range is the one the reader uses.
        args.Progress = e.Progress;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        DataTableAssetName = string.Empty;
        Progress = default;
        UserData = null;
    }
}

/// <summary>
/// Reports one dependency asset of a data table by name, together with two counts. With e holding 2
/// and 5, LoadedCount is 2 and TotalCount is 5; nothing here compares them.
/// </summary>
public sealed class LoadDataTableDependencyAssetEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkRuntime.FrameworkEventIds.Of(typeof(LoadDataTableDependencyAssetEventArgs));

    public override int Id => EventId;
    public string DataTableAssetName { get; private set; } = string.Empty;
    public string DependencyAssetName { get; private set; } = string.Empty;
    public int LoadedCount { get; private set; }
    public int TotalCount { get; private set; }
    public object? UserData { get; private set; }

    public static LoadDataTableDependencyAssetEventArgs Create(ReadDataDependencyAssetEventArgs e)
    {
        var args = ReferencePool.Acquire<LoadDataTableDependencyAssetEventArgs>();
        args.DataTableAssetName = e.DataAssetName;
        args.DependencyAssetName = e.DependencyAssetName;
        args.LoadedCount = e.LoadedCount;
        args.TotalCount = e.TotalCount;
        args.UserData = e.UserData;
        return args;
    }

    /// <summary>
    /// Create fills five properties and the same five are reset here; both counts go back to 0.
    /// </summary>
    public override void Clear()
    {
        DataTableAssetName = string.Empty;
        DependencyAssetName = string.Empty;
        LoadedCount = default;
        TotalCount = default;
        UserData = null;
    }
}

/// <summary>
/// Has the same shape as the data table success event but is a separate type with its own EventId
/// field, so config loads can be listened to on their own.
/// </summary>
public sealed class LoadConfigSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkRuntime.FrameworkEventIds.Of(typeof(LoadConfigSuccessEventArgs));

    public override int Id => EventId;
    public string ConfigAssetName { get; private set; } = string.Empty;
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static LoadConfigSuccessEventArgs Create(ReadDataSuccessEventArgs e)
    {
        var args = ReferencePool.Acquire<LoadConfigSuccessEventArgs>();
        args.ConfigAssetName = e.DataAssetName;
        args.Duration = e.Duration;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        ConfigAssetName = string.Empty;
        Duration = default;
        UserData = null;
    }
}

public sealed class LoadConfigFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkRuntime.FrameworkEventIds.Of(typeof(LoadConfigFailureEventArgs));

    public override int Id => EventId;
    public string ConfigAssetName { get; private set; } = string.Empty;
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    /// <summary>
    /// Accepts the same argument type as the data table and dictionary failure events, so the
    /// compiler does not catch a call to the wrong one.
    /// </summary>
    public static LoadConfigFailureEventArgs Create(ReadDataFailureEventArgs e)
    {
        var args = ReferencePool.Acquire<LoadConfigFailureEventArgs>();
        args.ConfigAssetName = e.DataAssetName;
        args.ErrorMessage = e.ErrorMessage;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        ConfigAssetName = string.Empty;
        ErrorMessage = string.Empty;
        UserData = null;
    }
}

public sealed class LoadConfigUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkRuntime.FrameworkEventIds.Of(typeof(LoadConfigUpdateEventArgs));

    public override int Id => EventId;
    public string ConfigAssetName { get; private set; } = string.Empty;
    public float Progress { get; private set; }
    public object? UserData { get; private set; }

    public static LoadConfigUpdateEventArgs Create(ReadDataUpdateEventArgs e)
    {
        var args = ReferencePool.Acquire<LoadConfigUpdateEventArgs>();
        args.ConfigAssetName = e.DataAssetName;
        args.Progress = e.Progress;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        ConfigAssetName = string.Empty;
        // For a float, default is 0, the value a new instance starts with.
        Progress = default;
        UserData = null;
    }
}

public sealed class LoadConfigDependencyAssetEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkRuntime.FrameworkEventIds.Of(typeof(LoadConfigDependencyAssetEventArgs));

    public override int Id => EventId;
    public string ConfigAssetName { get; private set; } = string.Empty;
    public string DependencyAssetName { get; private set; } = string.Empty;
    public int LoadedCount { get; private set; }
    public int TotalCount { get; private set; }
    public object? UserData { get; private set; }

    public static LoadConfigDependencyAssetEventArgs Create(ReadDataDependencyAssetEventArgs e)
    {
        var args = ReferencePool.Acquire<LoadConfigDependencyAssetEventArgs>();
        args.ConfigAssetName = e.DataAssetName;
        // Two names are kept apart here: the config being read and the asset it depends on.
        // Swapping them would still compile, as both are strings.
        args.DependencyAssetName = e.DependencyAssetName;
        args.LoadedCount = e.LoadedCount;
        args.TotalCount = e.TotalCount;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        ConfigAssetName = string.Empty;
        DependencyAssetName = string.Empty;
        LoadedCount = default;
        TotalCount = default;
        UserData = null;
    }
}

public sealed class LoadDictionarySuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkRuntime.FrameworkEventIds.Of(typeof(LoadDictionarySuccessEventArgs));

    public override int Id => EventId;
    public string DictionaryAssetName { get; private set; } = string.Empty;
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static LoadDictionarySuccessEventArgs Create(ReadDataSuccessEventArgs e)
    {
        var args = ReferencePool.Acquire<LoadDictionarySuccessEventArgs>();
        args.DictionaryAssetName = e.DataAssetName;
        args.Duration = e.Duration;
        // Handed through even when null; nothing here requires a load to have user data.
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        DictionaryAssetName = string.Empty;
        Duration = default;
        UserData = null;
    }
}

public sealed class LoadDictionaryFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkRuntime.FrameworkEventIds.Of(typeof(LoadDictionaryFailureEventArgs));

    public override int Id => EventId;
    public string DictionaryAssetName { get; private set; } = string.Empty;
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    public static LoadDictionaryFailureEventArgs Create(ReadDataFailureEventArgs e)
    {
        var args = ReferencePool.Acquire<LoadDictionaryFailureEventArgs>();
        args.DictionaryAssetName = e.DataAssetName;
        args.ErrorMessage = e.ErrorMessage;
        args.UserData = e.UserData;
        return args;
    }

    /// <summary>
    /// Strings go back to empty and not to null, which keeps the non-nullable properties valid
    /// between uses.
    /// </summary>
    public override void Clear()
    {
        DictionaryAssetName = string.Empty;
        ErrorMessage = string.Empty;
        UserData = null;
    }
}

public sealed class LoadDictionaryUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkRuntime.FrameworkEventIds.Of(typeof(LoadDictionaryUpdateEventArgs));

    public override int Id => EventId;
    public string DictionaryAssetName { get; private set; } = string.Empty;
    public float Progress { get; private set; }
    public object? UserData { get; private set; }

    public static LoadDictionaryUpdateEventArgs Create(ReadDataUpdateEventArgs e)
    {
        var args = ReferencePool.Acquire<LoadDictionaryUpdateEventArgs>();
        args.DictionaryAssetName = e.DataAssetName;
        // The progress at the moment the event is created; it does not follow the load afterwards.
        args.Progress = e.Progress;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        DictionaryAssetName = string.Empty;
        Progress = default;
        UserData = null;
    }
}

/// <summary>
/// Differs from the progress event in that it names an asset and gives whole counts. A listener can
/// work out a share from them, such as 3 of 4 being 75 percent, but has to handle a total of 0
/// before dividing.
/// </summary>
public sealed class LoadDictionaryDependencyAssetEventArgs : GameEventArgs
{
    public static readonly int EventId = FrameworkRuntime.FrameworkEventIds.Of(typeof(LoadDictionaryDependencyAssetEventArgs));

    public override int Id => EventId;
    public string DictionaryAssetName { get; private set; } = string.Empty;
    public string DependencyAssetName { get; private set; } = string.Empty;
    public int LoadedCount { get; private set; }
    public int TotalCount { get; private set; }
    public object? UserData { get; private set; }

    public static LoadDictionaryDependencyAssetEventArgs Create(ReadDataDependencyAssetEventArgs e)
    {
        var args = ReferencePool.Acquire<LoadDictionaryDependencyAssetEventArgs>();
        args.DictionaryAssetName = e.DataAssetName;
        args.DependencyAssetName = e.DependencyAssetName;
        args.LoadedCount = e.LoadedCount;
        args.TotalCount = e.TotalCount;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        DictionaryAssetName = string.Empty;
        DependencyAssetName = string.Empty;
        LoadedCount = default;
        TotalCount = default;
        UserData = null;
    }
}
