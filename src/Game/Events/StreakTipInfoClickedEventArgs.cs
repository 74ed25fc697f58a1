using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>The win-streak info button was pressed.</summary>
public sealed class StreakTipInfoClickedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<StreakTipInfoClickedEventArgs>();

    public object? UserData { get; set; }

    public override int Id => EventId;

    public static StreakTipInfoClickedEventArgs Create(object? userData)
    {
        var e = ReferencePool.Acquire<StreakTipInfoClickedEventArgs>();
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
