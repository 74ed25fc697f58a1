using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>The player's lives changed.</summary>
public sealed class LifeChangedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LifeChangedEventArgs>();

    public object? UserData { get; set; }

    public override int Id => EventId;

    public static LifeChangedEventArgs Create(object? userData)
    {
        var e = ReferencePool.Acquire<LifeChangedEventArgs>();
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
