using Game.Activity;

namespace Game.Events;

/// <summary>A flying goal item of a live event or the star chest landed on its entry.</summary>
public sealed partial class ActivityEntryGetGoalEventArgs : GameEventArgs
{
    public static partial ActivityEntryGetGoalEventArgs Create(TypeOfActivity type, bool isFirst, bool isLast);

    // Every Create overwrites the payload.
    public override void Clear() { }
}
