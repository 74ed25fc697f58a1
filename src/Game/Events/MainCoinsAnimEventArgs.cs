namespace Game.Events;

/// <summary>Flying coins landed on the coin panel.</summary>
public sealed partial class MainCoinsAnimEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial MainCoinsAnimEventArgs Create(object? userData);
}
