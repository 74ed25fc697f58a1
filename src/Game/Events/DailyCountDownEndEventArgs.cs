using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>The day ended.</summary>
public sealed class DailyCountDownEndEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<DailyCountDownEndEventArgs>();

    public override int Id => EventId;

    public static DailyCountDownEndEventArgs Create() => ReferencePool.Acquire<DailyCountDownEndEventArgs>();

    // Every Create overwrites the payload.
    public override void Clear() { }
}
