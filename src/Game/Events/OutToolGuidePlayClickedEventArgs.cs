using Framework;
using Framework.Event;
using Game.Gameplay;

namespace Game.Events;

/// <summary>The play button of the out-of-level tool guide was pressed.</summary>
public sealed class OutToolGuidePlayClickedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<OutToolGuidePlayClickedEventArgs>();

    public object? UserData { get; set; }
    public EnumTool ToolType { get; private set; }

    public override int Id => EventId;

    public static OutToolGuidePlayClickedEventArgs Create(EnumTool tool, object? userData)
    {
        var e = ReferencePool.Acquire<OutToolGuidePlayClickedEventArgs>();
        e.ToolType = tool;
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
