using Game.Data;

namespace Game.Events;

/// <summary>Progress towards a daily-quest task.</summary>
public sealed partial class DailyQuestGetGoalEventArgs : GameEventArgs
{
    public static partial DailyQuestGetGoalEventArgs Create(DailyQuestType taskType, int count);

    // Every Create overwrites the payload.
    public override void Clear() { }
}
