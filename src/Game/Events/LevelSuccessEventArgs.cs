using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>A level was completed.</summary>
public sealed class LevelSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LevelSuccessEventArgs>();

    public object? UserData { get; set; }

    public override int Id => EventId;

    public static LevelSuccessEventArgs Create(object? userData)
    {
        var e = ReferencePool.Acquire<LevelSuccessEventArgs>();
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
