/*
 * Create takes no typed life count, only an optional object listeners must cast.
 */
namespace Game.Events;

/// <summary>The player's lives changed.</summary>
public sealed partial class LifeChangedEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial LifeChangedEventArgs Create(object? userData);
}
