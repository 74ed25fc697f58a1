using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>The day ended.</summary>
public sealed partial class DailyCountDownEndEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<DailyCountDownEndEventArgs>();

    public static partial DailyCountDownEndEventArgs Create();

    // Every Create overwrites the payload.
    public override void Clear() { }
}
