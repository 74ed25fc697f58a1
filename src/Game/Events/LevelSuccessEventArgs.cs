/*
 * Create takes one optional untyped object, which a listener must cast before use.
 */
namespace Game.Events;

/// <summary>A level was completed.</summary>
public sealed partial class LevelSuccessEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial LevelSuccessEventArgs Create(object? userData);
}
