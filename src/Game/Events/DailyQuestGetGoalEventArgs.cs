using Framework;
using Framework.Event;
using Game.Data;

namespace Game.Events;

/// <summary>Progress towards a daily-quest task.</summary>
public sealed class DailyQuestGetGoalEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<DailyQuestGetGoalEventArgs>();

    public DailyQuestType TaskType { get; private set; }
    public int Count { get; private set; }

    public override int Id => EventId;

    public static DailyQuestGetGoalEventArgs Create(DailyQuestType taskType, int count)
    {
        var e = ReferencePool.Acquire<DailyQuestGetGoalEventArgs>();
        e.TaskType = taskType;
        e.Count = count;
        return e;
    }

    // Every Create overwrites the payload.
    public override void Clear() { }
}
