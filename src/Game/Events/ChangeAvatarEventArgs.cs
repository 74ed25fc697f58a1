using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>The player's avatar changed.</summary>
public sealed class ChangeAvatarEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ChangeAvatarEventArgs>();

    public object? UserData { get; set; }
    public int LastId { get; private set; }
    public int CurId { get; private set; }

    public override int Id => EventId;

    public static ChangeAvatarEventArgs Create(int lastId, int curId, object? userData)
    {
        var e = ReferencePool.Acquire<ChangeAvatarEventArgs>();
        e.LastId = lastId;
        e.CurId = curId;
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
