using Framework;
using Framework.Event;
using Game.Gameplay;

namespace Game.Events;

/// <summary>The count of a tool changed.</summary>
public sealed class ToolCountChangedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ToolCountChangedEventArgs>();

    public EnumTool Type { get; private set; }
    public object? UserData { get; set; }

    public override int Id => EventId;

    public static ToolCountChangedEventArgs Create(EnumTool type, object? userData)
    {
        var e = ReferencePool.Acquire<ToolCountChangedEventArgs>();
        e.Type = type;
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
