namespace Game.Events;

/// <summary>The progress-bar fly animation is about to end.</summary>
public sealed partial class ProgressBarFlyAnimWillEndEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial ProgressBarFlyAnimWillEndEventArgs Create(object? userData);
}
