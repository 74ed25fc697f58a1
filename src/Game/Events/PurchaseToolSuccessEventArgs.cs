using Framework;
using Framework.Event;
using Game.Gameplay;

namespace Game.Events;

/// <summary>A tool was bought with coins or an advert.</summary>
public sealed class PurchaseToolSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<PurchaseToolSuccessEventArgs>();

    public EnumTool Type { get; private set; }
    public object? UserData { get; set; }

    public override int Id => EventId;

    public static PurchaseToolSuccessEventArgs Create(EnumTool type, object? userData)
    {
        var e = ReferencePool.Acquire<PurchaseToolSuccessEventArgs>();
        e.Type = type;
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
