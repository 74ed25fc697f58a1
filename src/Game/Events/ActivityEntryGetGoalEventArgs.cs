using Framework;
using Framework.Event;
using Game.Activity;

namespace Game.Events;

/// <summary>A flying goal item of a live event or the star chest landed on its entry.</summary>
public sealed class ActivityEntryGetGoalEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ActivityEntryGetGoalEventArgs>();

    public TypeOfActivity Type { get; private set; }
    public bool IsFirst { get; private set; }
    public bool IsLast { get; private set; }

    public override int Id => EventId;

    public static ActivityEntryGetGoalEventArgs Create(TypeOfActivity type, bool isFirst, bool isLast)
    {
        var e = ReferencePool.Acquire<ActivityEntryGetGoalEventArgs>();
        e.Type = type;
        e.IsFirst = isFirst;
        e.IsLast = isLast;
        return e;
    }

    // Every Create overwrites the payload.
    public override void Clear() { }
}
