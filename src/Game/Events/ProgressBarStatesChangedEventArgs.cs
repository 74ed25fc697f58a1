using Framework;
using Framework.Event;
using Game.Activity;

namespace Game.Events;

/// <summary>The progress-bar live event changed state.</summary>
public sealed class ProgressBarStatesChangedEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ProgressBarStatesChangedEventArgs>();

    public TypeOfActivityStates States { get; private set; }
    public object? UserData { get; set; }

    public override int Id => EventId;

    public static ProgressBarStatesChangedEventArgs Create(TypeOfActivityStates states, object? userData)
    {
        var e = ReferencePool.Acquire<ProgressBarStatesChangedEventArgs>();
        e.States = states;
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
