using Framework;
using Framework.Event;
using Game.Gameplay;

namespace Game.Events;

/// <summary>A timed tool ran out.</summary>
public sealed class TimeToolEndEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<TimeToolEndEventArgs>();

    public EnumTool Type { get; private set; }
    public object? UserData { get; set; }

    public override int Id => EventId;

    public static TimeToolEndEventArgs Create(EnumTool type, object? userData)
    {
        var e = ReferencePool.Acquire<TimeToolEndEventArgs>();
        e.Type = type;
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
