/*
 * Create takes just the target's type id; UserData is settable separately, and Clear drops that
 * reference.
 */
namespace Game.Events;

/// <summary>A level target's count is complete.</summary>
public sealed partial class CollectTargetCompletedEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial CollectTargetCompletedEventArgs Create(int typeId);

    public override void Clear() => UserData = null;
}
