/*
 * Carries the resource module's verify, apply and update notifications to listeners of the
 * runtime's event system, as pooled argument objects. The static Create methods take an instance
 * from ReferencePool and, where the notification has a payload, copy it over property by property;
 * the caller then owns the filled instance and passes it on. EventId is the number a listener
 * subscribes with, and Id reports that same number from an instance. Setters are private, so only
 * Create and Clear change the payload, and Clear puts it back to its starting values so that a
 * reused instance starts blank. A property added to a class therefore needs a line in both
 * methods.
 */
using Framework;
using Framework.Event;

namespace FrameworkRuntime;

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed class ResourceVerifyStartEventArgs : GameEventArgs
{
    /// <summary>
    /// Computed once, when the type is initialized, and fixed from then on. Subscribers use it
    /// without having an instance at hand.
    /// </summary>
    public static readonly int EventId = EventIds.Of<ResourceVerifyStartEventArgs>();

    /// <summary>
    /// Gives the same number through the base type, so code holding a plain GameEventArgs can tell
    /// which event it has.
    /// </summary>
    public override int Id => EventId;
    public int Count { get; private set; }
    /// <summary>
    /// A long, so a sum above 2,147,483,647 still fits, while Count and the length of a single
    /// verified resource are ints.
    /// </summary>
    public long TotalLength { get; private set; }

    /// <summary>
    /// The parameter type is written with its full namespace because the short name means this
    /// class here. The argument must not be null, as it is read without a check.
    /// </summary>
    public static ResourceVerifyStartEventArgs Create(Framework.Resource.ResourceVerifyStartEventArgs e)
    {
        // The instance may have been used before, so the lines below set each property rather than
        // rely on its initial value.
        var args = ReferencePool.Acquire<ResourceVerifyStartEventArgs>();
        args.Count = e.Count;
        args.TotalLength = e.TotalLength;
        return args;
    }

    /// <summary>
    /// After an event with Count 3 and TotalLength 900, both go back to 0, the values a newly
    /// constructed instance has.
    /// </summary>
    public override void Clear() { Count = 0; TotalLength = 0; }
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed class ResourceVerifySuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ResourceVerifySuccessEventArgs>();

    public override int Id => EventId;
    /// <summary>
    /// Starts as an empty string, the value Clear also restores, so a blank instance never exposes
    /// null here.
    /// </summary>
    public string Name { get; private set; } = "";
    public int Length { get; private set; }

    /// <summary>
    /// Reports one verified resource, with its name and length; the totals for the whole run are in
    /// the start event.
    /// </summary>
    public static ResourceVerifySuccessEventArgs Create(Framework.Resource.ResourceVerifySuccessEventArgs e)
    {
        var args = ReferencePool.Acquire<ResourceVerifySuccessEventArgs>();
        args.Name = e.Name;
        args.Length = e.Length;
        return args;
    }

    /// <summary>
    /// Strings go back to empty rather than null because the property is declared non-nullable.
    /// </summary>
    public override void Clear() { Name = ""; Length = 0; }
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed class ResourceVerifyFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ResourceVerifyFailureEventArgs>();

    public override int Id => EventId;
    public string Name { get; private set; } = "";

    /// <summary>
    /// Only the name is passed on. Unlike the apply and update failures, this event has no error
    /// text for a listener to show.
    /// </summary>
    public static ResourceVerifyFailureEventArgs Create(Framework.Resource.ResourceVerifyFailureEventArgs e)
    {
        var args = ReferencePool.Acquire<ResourceVerifyFailureEventArgs>();
        args.Name = e.Name;
        return args;
    }

    public override void Clear() { Name = ""; }
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed class ResourceApplyStartEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ResourceApplyStartEventArgs>();

    public override int Id => EventId;
    /// <summary>
    /// The pack the resources are applied from; the success and failure events repeat it, so a
    /// listener can match them to this start.
    /// </summary>
    public string ResourcePackPath { get; private set; } = "";
    public int Count { get; private set; }
    public long TotalLength { get; private set; }

    /// <summary>
    /// The values are copied, so the result no longer depends on the module's argument object once
    /// this returns.
    /// </summary>
    public static ResourceApplyStartEventArgs Create(Framework.Resource.ResourceApplyStartEventArgs e)
    {
        var args = ReferencePool.Acquire<ResourceApplyStartEventArgs>();
        args.ResourcePackPath = e.ResourcePackPath;
        args.Count = e.Count;
        args.TotalLength = e.TotalLength;
        return args;
    }

    public override void Clear() { ResourcePackPath = ""; Count = 0; TotalLength = 0; }
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed class ResourceApplySuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ResourceApplySuccessEventArgs>();

    public override int Id => EventId;
    public string Name { get; private set; } = "";
    public string ApplyPath { get; private set; } = "";
    public string ResourcePackPath { get; private set; } = "";
    public int Length { get; private set; }
    /// <summary>
    /// Kept beside Length, not in place of it, so a listener can count either size. Both are ints
    /// here, while the update events use longs.
    /// </summary>
    public int CompressedLength { get; private set; }

    public static ResourceApplySuccessEventArgs Create(Framework.Resource.ResourceApplySuccessEventArgs e)
    {
        var args = ReferencePool.Acquire<ResourceApplySuccessEventArgs>();
        args.Name = e.Name;
        args.ApplyPath = e.ApplyPath;
        args.ResourcePackPath = e.ResourcePackPath;
        args.Length = e.Length;
        args.CompressedLength = e.CompressedLength;
        return args;
    }

    /// <summary>
    /// All five properties have to be listed; one left out would keep the previous resource's value
    /// on a reused instance until Create overwrites it.
    /// </summary>
    public override void Clear() { Name = ""; ApplyPath = ""; ResourcePackPath = ""; Length = 0; CompressedLength = 0; }
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed class ResourceApplyFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ResourceApplyFailureEventArgs>();

    public override int Id => EventId;
    public string Name { get; private set; } = "";
    public string ResourcePackPath { get; private set; } = "";
    /// <summary>
    /// The module's text, copied unchanged; nothing is formatted or translated on the way.
    /// </summary>
    public string ErrorMessage { get; private set; } = "";

    public static ResourceApplyFailureEventArgs Create(Framework.Resource.ResourceApplyFailureEventArgs e)
    {
        var args = ReferencePool.Acquire<ResourceApplyFailureEventArgs>();
        args.Name = e.Name;
        args.ResourcePackPath = e.ResourcePackPath;
        args.ErrorMessage = e.ErrorMessage;
        return args;
    }

    public override void Clear() { Name = ""; ResourcePackPath = ""; ErrorMessage = ""; }
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed class ResourceUpdateStartEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ResourceUpdateStartEventArgs>();

    public override int Id => EventId;
    public string Name { get; private set; } = "";
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public long CurrentLength { get; private set; }
    public long CompressedLength { get; private set; }
    /// <summary>
    /// Taken from the module as it stands; no counting happens here.
    /// </summary>
    public int RetryCount { get; private set; }

    /// <summary>
    /// Six values are copied and none depends on another, so the order of the assignments does not
    /// matter.
    /// </summary>
    public static ResourceUpdateStartEventArgs Create(Framework.Resource.ResourceUpdateStartEventArgs e)
    {
        var args = ReferencePool.Acquire<ResourceUpdateStartEventArgs>();
        args.Name = e.Name;
        args.DownloadPath = e.DownloadPath;
        args.DownloadUri = e.DownloadUri;
        args.CurrentLength = e.CurrentLength;
        args.CompressedLength = e.CompressedLength;
        args.RetryCount = e.RetryCount;
        return args;
    }

    public override void Clear() { Name = ""; DownloadPath = ""; DownloadUri = ""; CurrentLength = 0; CompressedLength = 0; RetryCount = 0; }
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed class ResourceUpdateChangedEventArgs : GameEventArgs
{
    /// <summary>
    /// A separate id from the start event's, although the payload is the same apart from
    /// RetryCount, so listeners subscribe to progress on its own.
    /// </summary>
    public static readonly int EventId = EventIds.Of<ResourceUpdateChangedEventArgs>();

    public override int Id => EventId;
    public string Name { get; private set; } = "";
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public long CurrentLength { get; private set; }
    public long CompressedLength { get; private set; }

    /// <summary>
    /// Each progress report gets its own Acquire. A listener that needs the numbers later should
    /// copy them, since a pooled instance is cleared and filled again for another report.
    /// </summary>
    public static ResourceUpdateChangedEventArgs Create(Framework.Resource.ResourceUpdateChangedEventArgs e)
    {
        var args = ReferencePool.Acquire<ResourceUpdateChangedEventArgs>();
        args.Name = e.Name;
        args.DownloadPath = e.DownloadPath;
        args.DownloadUri = e.DownloadUri;
        args.CurrentLength = e.CurrentLength;
        args.CompressedLength = e.CompressedLength;
        return args;
    }

    public override void Clear() { Name = ""; DownloadPath = ""; DownloadUri = ""; CurrentLength = 0; CompressedLength = 0; }
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed class ResourceUpdateSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ResourceUpdateSuccessEventArgs>();

    public override int Id => EventId;
    public string Name { get; private set; } = "";
    public string DownloadPath { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    /// <summary>
    /// The finished size, which takes the place of the CurrentLength that the start and changed
    /// events carry.
    /// </summary>
    public long Length { get; private set; }
    public long CompressedLength { get; private set; }

    public static ResourceUpdateSuccessEventArgs Create(Framework.Resource.ResourceUpdateSuccessEventArgs e)
    {
        var args = ReferencePool.Acquire<ResourceUpdateSuccessEventArgs>();
        args.Name = e.Name;
        args.DownloadPath = e.DownloadPath;
        args.DownloadUri = e.DownloadUri;
        args.Length = e.Length;
        args.CompressedLength = e.CompressedLength;
        return args;
    }

    public override void Clear() { Name = ""; DownloadPath = ""; DownloadUri = ""; Length = 0; CompressedLength = 0; }
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed class ResourceUpdateFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ResourceUpdateFailureEventArgs>();

    public override int Id => EventId;
    public string Name { get; private set; } = "";
    public string DownloadUri { get; private set; } = "";
    public int RetryCount { get; private set; }
    /// <summary>
    /// Passed along with RetryCount so that a listener can compare the two itself; this class draws
    /// no conclusion about whether another try follows.
    /// </summary>
    public int TotalRetryCount { get; private set; }
    public string ErrorMessage { get; private set; } = "";

    /// <summary>
    /// The failure is identified by name and download address; the local download path, present in
    /// the other per-resource update events, is not carried.
    /// </summary>
    public static ResourceUpdateFailureEventArgs Create(Framework.Resource.ResourceUpdateFailureEventArgs e)
    {
        var args = ReferencePool.Acquire<ResourceUpdateFailureEventArgs>();
        args.Name = e.Name;
        args.DownloadUri = e.DownloadUri;
        args.RetryCount = e.RetryCount;
        args.TotalRetryCount = e.TotalRetryCount;
        args.ErrorMessage = e.ErrorMessage;
        return args;
    }

    public override void Clear() { Name = ""; DownloadUri = ""; RetryCount = 0; TotalRetryCount = 0; ErrorMessage = ""; }
}

/// <summary>Re-fired from the resource module's event of the same name.</summary>
public sealed class ResourceUpdateAllCompleteEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ResourceUpdateAllCompleteEventArgs>();

    public override int Id => EventId;

    /// <summary>
    /// There is no payload to copy: the arrival of the event is the whole message.
    /// </summary>
    public static ResourceUpdateAllCompleteEventArgs Create(Framework.Resource.ResourceUpdateAllCompleteEventArgs e)
    {
        var args = ReferencePool.Acquire<ResourceUpdateAllCompleteEventArgs>();
        return args;
    }

    /// <summary>
    /// Empty because the class declares no instance state of its own; a property added here would
    /// need its reset in this body.
    /// </summary>
    public override void Clear() { }
}
