using Game.Data;

namespace Game.Events;

/// <summary>A daily-quest item's go button was pressed.</summary>
public sealed partial class DailyQuestAutoClickStartLevelEventArgs : GameEventArgs
{
    public static partial DailyQuestAutoClickStartLevelEventArgs Create(DailyQuestType taskType);

    // Every Create overwrites the payload.
    public override void Clear() { }
}
