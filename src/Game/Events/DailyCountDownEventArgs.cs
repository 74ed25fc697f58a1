using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>Seconds left in the day, once a second.</summary>
public sealed class DailyCountDownEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<DailyCountDownEventArgs>();

    public long RemainTime { get; private set; }

    public override int Id => EventId;

    public static DailyCountDownEventArgs Create(long remainTime)
    {
        var e = ReferencePool.Acquire<DailyCountDownEventArgs>();
        e.RemainTime = remainTime;
        return e;
    }

    // Every Create overwrites the payload.
    public override void Clear() { }
}
