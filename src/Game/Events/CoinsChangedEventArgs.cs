using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>The player's coins changed (last count: the count before the change).</summary>
public sealed class CoinsChangedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<CoinsChangedEventArgs>();

    public int LastCount { get; private set; }
    public object? UserData { get; set; }

    public override int Id => EventId;

    public static CoinsChangedEventArgs Create(int lastCount, object? userData)
    {
        var e = ReferencePool.Acquire<CoinsChangedEventArgs>();
        e.LastCount = lastCount;
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
