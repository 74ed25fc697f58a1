/*
 * Create takes the previous and current ids plus an optional payload; Clear resets only UserData.
 */
namespace Game.Events;

/// <summary>The player's avatar changed.</summary>
public sealed partial class ChangeAvatarEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial ChangeAvatarEventArgs Create(int lastId, int curId, object? userData);

    public override void Clear() => UserData = null;
}
