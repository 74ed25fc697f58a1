using Game.Activity;

namespace Game.Debugging;

/// <summary>
/// Goal progress for an open, unlocked live event of a type, as the console's "Add Activity Score" row gives it.
/// No live event can be open yet in this build, so nothing ever takes it.
/// </summary>
internal static class ActivityGoals
{
    public static bool TryAdd(TypeOfActivity type, int count, string from)
    {
        _ = (type, count, from);
        return false;
    }
}
