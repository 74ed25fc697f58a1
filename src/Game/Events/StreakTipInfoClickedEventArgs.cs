namespace Game.Events;

/// <summary>The win-streak info button was pressed.</summary>
public sealed partial class StreakTipInfoClickedEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial StreakTipInfoClickedEventArgs Create(object? userData);
}
