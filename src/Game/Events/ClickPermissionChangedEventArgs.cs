using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>Clicks were found disabled and enabled again.</summary>
public sealed class ClickPermissionChangedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ClickPermissionChangedEventArgs>();

    public object? UserData { get; set; }

    public override int Id => EventId;

    public static ClickPermissionChangedEventArgs Create(object? userData)
    {
        var e = ReferencePool.Acquire<ClickPermissionChangedEventArgs>();
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
