/*
 * Carries the download module's four notifications, for start, progress, success and failure, into
 * pooled events of the runtime layer. Create takes an instance from ReferencePool and fills it
 * from the module's arguments, and Clear empties it again. The static EventId identifies each
 * event type to code that has no instance, and Id gives the same value on an instance. All four
 * events carry the serial id, path, URI and user data, by which a listener can tell downloads
 * apart.
 */
using Framework;
using Framework.Event;

namespace FrameworkRuntime;

/// <summary>A download started (re-fired from the download module through the event component).</summary>
public sealed class DownloadStartEventArgs : GameEventArgs
{
    /// <summary>
    /// Asked for once per type, with the class itself as type argument; a copied class must change
    /// that argument, or it would ask for the other class's id.
    /// </summary>
    public static readonly int EventId = EventIds.Of<DownloadStartEventArgs>();

    public override int Id => EventId;
    public int SerialId { get; private set; }
    public string DownloadPath { get; private set; } = string.Empty;
    public string DownloadUri { get; private set; } = string.Empty;
    /// <summary>
    /// A long, so lengths beyond 2,147,483,647, the limit of int, still fit.
    /// </summary>
    public long CurrentLength { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// The source class has the same simple name as this one. Without the namespace the parameter
    /// would mean this class and not the module's arguments.
    /// </summary>
    public static DownloadStartEventArgs Create(Framework.Download.DownloadStartEventArgs e)
    {
        var args = ReferencePool.Acquire<DownloadStartEventArgs>();
        args.SerialId = e.SerialId;
        args.DownloadPath = e.DownloadPath;
        args.DownloadUri = e.DownloadUri;
        args.CurrentLength = e.CurrentLength;
        args.UserData = e.UserData;
        return args;
    }

    /// <summary>
    /// Sets the values a new instance has. A property added later belongs both here and in Create,
    /// so that a reused instance shows nothing of an earlier download.
    /// </summary>
    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = string.Empty;
        DownloadUri = string.Empty;
        CurrentLength = 0;
        UserData = null;
    }
}

/// <summary>A download progressed.</summary>
public sealed class DownloadUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<DownloadUpdateEventArgs>();

    public override int Id => EventId;
    public int SerialId { get; private set; }
    public string DownloadPath { get; private set; } = string.Empty;
    public string DownloadUri { get; private set; } = string.Empty;
    public long CurrentLength { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// CurrentLength is the figure at the moment of the call, and no total comes with it, so a
    /// percentage cannot be worked out from this event alone.
    /// </summary>
    public static DownloadUpdateEventArgs Create(Framework.Download.DownloadUpdateEventArgs e)
    {
        var args = ReferencePool.Acquire<DownloadUpdateEventArgs>();
        args.SerialId = e.SerialId;
        args.DownloadPath = e.DownloadPath;
        args.DownloadUri = e.DownloadUri;
        args.CurrentLength = e.CurrentLength;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = string.Empty;
        DownloadUri = string.Empty;
        CurrentLength = 0;
        UserData = null;
    }
}

/// <summary>A download finished and its file is in place.</summary>
public sealed class DownloadSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<DownloadSuccessEventArgs>();

    public override int Id => EventId;
    public int SerialId { get; private set; }
    public string DownloadPath { get; private set; } = string.Empty;
    public string DownloadUri { get; private set; } = string.Empty;
    public long CurrentLength { get; private set; }
    public object? UserData { get; private set; }

    public static DownloadSuccessEventArgs Create(Framework.Download.DownloadSuccessEventArgs e)
    {
        var args = ReferencePool.Acquire<DownloadSuccessEventArgs>();
        args.SerialId = e.SerialId;
        args.DownloadPath = e.DownloadPath;
        args.DownloadUri = e.DownloadUri;
        // Taken over from the module's arguments as it is; the file is not measured here.
        args.CurrentLength = e.CurrentLength;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = string.Empty;
        DownloadUri = string.Empty;
        CurrentLength = 0;
        // Lets go of the caller's object, which a pooled instance would otherwise keep alive.
        UserData = null;
    }
}

/// <summary>A download failed.</summary>
public sealed class DownloadFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<DownloadFailureEventArgs>();

    public override int Id => EventId;
    public int SerialId { get; private set; }
    public string DownloadPath { get; private set; } = string.Empty;
    public string DownloadUri { get; private set; } = string.Empty;
    /// <summary>
    /// Takes the place that CurrentLength has in the other three events, so a failure event does
    /// not say how far the download got.
    /// </summary>
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    public static DownloadFailureEventArgs Create(Framework.Download.DownloadFailureEventArgs e)
    {
        var args = ReferencePool.Acquire<DownloadFailureEventArgs>();
        args.SerialId = e.SerialId;
        args.DownloadPath = e.DownloadPath;
        args.DownloadUri = e.DownloadUri;
        args.ErrorMessage = e.ErrorMessage;
        args.UserData = e.UserData;
        return args;
    }

    public override void Clear()
    {
        SerialId = 0;
        DownloadPath = string.Empty;
        DownloadUri = string.Empty;
        ErrorMessage = string.Empty;
        UserData = null;
    }
}
