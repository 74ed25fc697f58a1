using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>A level was entered or completed; running guides end.</summary>
public sealed class ForceCompleteGuideEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ForceCompleteGuideEventArgs>();

    public object? UserData { get; set; }

    public override int Id => EventId;

    public static ForceCompleteGuideEventArgs Create(object? userData)
    {
        var e = ReferencePool.Acquire<ForceCompleteGuideEventArgs>();
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
