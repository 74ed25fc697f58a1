using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>A bundle or the no-ads product was bought.</summary>
public sealed class PurchasePackProductSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<PurchasePackProductSuccessEventArgs>();

    public string? sku;
    public object? UserData { get; set; }

    public override int Id => EventId;

    public static PurchasePackProductSuccessEventArgs Create(string? sku, object? userData)
    {
        var e = ReferencePool.Acquire<PurchasePackProductSuccessEventArgs>();
        e.sku = sku;
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
