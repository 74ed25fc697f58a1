using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>A flying item reached the play button.</summary>
public sealed class PlayBtnGetFlyItemEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<PlayBtnGetFlyItemEventArgs>();

    public object? UserData { get; set; }

    public override int Id => EventId;

    public static PlayBtnGetFlyItemEventArgs Create(object? userData)
    {
        var e = ReferencePool.Acquire<PlayBtnGetFlyItemEventArgs>();
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
