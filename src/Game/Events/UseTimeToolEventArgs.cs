using Framework;
using Framework.Event;
using Game.Gameplay;

namespace Game.Events;

/// <summary>A timed tool started, or the unlimited-life time changed.</summary>
public sealed class UseTimeToolEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<UseTimeToolEventArgs>();

    public EnumTool Type { get; private set; }
    public object? UserData { get; set; }

    public override int Id => EventId;

    public static UseTimeToolEventArgs Create(EnumTool type, object? userData)
    {
        var e = ReferencePool.Acquire<UseTimeToolEventArgs>();
        e.Type = type;
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
