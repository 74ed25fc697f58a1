using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>The progress-bar fly animation is about to end.</summary>
public sealed class ProgressBarFlyAnimWillEndEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ProgressBarFlyAnimWillEndEventArgs>();

    public object? UserData { get; set; }

    public override int Id => EventId;

    public static ProgressBarFlyAnimWillEndEventArgs Create(object? userData)
    {
        var e = ReferencePool.Acquire<ProgressBarFlyAnimWillEndEventArgs>();
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
