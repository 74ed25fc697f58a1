using Framework;
using Framework.Event;
using Game.Gameplay;

namespace Game.Events;

/// <summary>A product was eaten (count: the remaining target count of its type, -1 when it is no target).</summary>
public sealed class ProductEatenEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ProductEatenEventArgs>();

    public int TypeId { get; private set; }
    public int EntityId { get; private set; }
    public ProductType ProductType { get; private set; }
    public bool IsTarget { get; private set; }
    public int Count { get; private set; }
    public object? UserData { get; set; }

    public override int Id => EventId;

    public static ProductEatenEventArgs Create(int typeId, int entityId, ProductType productType, bool isTarget, int count)
    {
        var e = ReferencePool.Acquire<ProductEatenEventArgs>();
        e.TypeId = typeId;
        e.EntityId = entityId;
        e.ProductType = productType;
        e.IsTarget = isTarget;
        e.Count = count;
        return e;
    }

    public override void Clear()
    {
        TypeId = 0;
        EntityId = 0;
        ProductType = default;
        IsTarget = false;
        Count = 0;
        UserData = null;
    }
}
