/*
 * Create pairs the state with an optional payload; Clear releases the UserData reference and does
 * not touch the state.
 */
using Game.Activity;

namespace Game.Events;

/// <summary>The progress-bar live event changed state.</summary>
public sealed partial class ProgressBarStatesChangedEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial ProgressBarStatesChangedEventArgs Create(TypeOfActivityStates states, object? userData);

    public override void Clear() => UserData = null;
}
