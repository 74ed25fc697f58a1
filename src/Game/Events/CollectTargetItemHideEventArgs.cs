using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>A target counter of the in-level display hid.</summary>
public sealed class CollectTargetItemHideEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<CollectTargetItemHideEventArgs>();

    public int TypeId { get; private set; }
    public object? UserData { get; set; }

    public override int Id => EventId;

    public static CollectTargetItemHideEventArgs Create(int typeId)
    {
        var e = ReferencePool.Acquire<CollectTargetItemHideEventArgs>();
        e.TypeId = typeId;
        return e;
    }

    public override void Clear() => UserData = null;
}
