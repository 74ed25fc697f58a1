namespace Game.Events;

/// <summary>The hole grew a level (user data: the new level).</summary>
public sealed partial class HoleLevelUpEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial HoleLevelUpEventArgs Create(object? userData);
}
