using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>A level target's count is complete.</summary>
public sealed class CollectTargetCompletedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<CollectTargetCompletedEventArgs>();

    public int TypeId { get; private set; }
    public object? UserData { get; set; }

    public override int Id => EventId;

    public static CollectTargetCompletedEventArgs Create(int typeId)
    {
        var e = ReferencePool.Acquire<CollectTargetCompletedEventArgs>();
        e.TypeId = typeId;
        return e;
    }

    public override void Clear() => UserData = null;
}
