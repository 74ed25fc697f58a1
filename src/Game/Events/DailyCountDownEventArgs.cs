namespace Game.Events;

/// <summary>Seconds left in the day, once a second.</summary>
public sealed partial class DailyCountDownEventArgs : GameEventArgs
{
    public static partial DailyCountDownEventArgs Create(long remainTime);

    // Every Create overwrites the payload.
    public override void Clear() { }
}
