using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>The hole grew a level (user data: the new level).</summary>
public sealed class HoleLevelUpEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<HoleLevelUpEventArgs>();

    public object? UserData { get; set; }

    public override int Id => EventId;

    public static HoleLevelUpEventArgs Create(object? userData)
    {
        var e = ReferencePool.Acquire<HoleLevelUpEventArgs>();
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
