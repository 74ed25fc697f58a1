using Framework;
using Framework.Event;
using Game.Data;

namespace Game.Events;

/// <summary>A daily-quest item's go button was pressed.</summary>
public sealed class DailyQuestAutoClickStartLevelEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<DailyQuestAutoClickStartLevelEventArgs>();

    public DailyQuestType TaskType { get; private set; }

    public override int Id => EventId;

    public static DailyQuestAutoClickStartLevelEventArgs Create(DailyQuestType taskType)
    {
        var e = ReferencePool.Acquire<DailyQuestAutoClickStartLevelEventArgs>();
        e.TaskType = taskType;
        return e;
    }

    // Every Create overwrites the payload.
    public override void Clear() { }
}
