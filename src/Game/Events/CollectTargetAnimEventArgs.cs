using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>A flying target or collectible reached its counter.</summary>
public sealed class CollectTargetAnimEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<CollectTargetAnimEventArgs>();

    public int TypeId { get; private set; }
    public int Count { get; private set; }
    public object? UserData { get; set; }

    public override int Id => EventId;

    public static CollectTargetAnimEventArgs Create(int typeId, int count)
    {
        var e = ReferencePool.Acquire<CollectTargetAnimEventArgs>();
        e.TypeId = typeId;
        e.Count = count;
        return e;
    }

    public override void Clear() => UserData = null;
}
