/*
 * Signals by its type alone, since Create takes no arguments.
 */
namespace Game.Events;

/// <summary>The day ended.</summary>
public sealed partial class DailyCountDownEndEventArgs : GameEventArgs
{
    public static partial DailyCountDownEndEventArgs Create();
}
