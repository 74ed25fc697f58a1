namespace Game.Events;

/// <summary>A product was eaten (count: the remaining target count of its type, -1 when it is no target).</summary>
public sealed partial class ProductEatenEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial ProductEatenEventArgs Create(int typeId, int entityId, ProductType productType, bool isTarget, int count);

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
