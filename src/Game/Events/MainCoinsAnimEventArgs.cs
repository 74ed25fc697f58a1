using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>Flying coins landed on the coin panel.</summary>
public sealed class MainCoinsAnimEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<MainCoinsAnimEventArgs>();

    public object? UserData { get; set; }

    public override int Id => EventId;

    public static MainCoinsAnimEventArgs Create(object? userData)
    {
        var e = ReferencePool.Acquire<MainCoinsAnimEventArgs>();
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
