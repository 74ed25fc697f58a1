namespace Game.Events;

/// <summary>The finger was lifted from the floating joystick.</summary>
public sealed partial class ReboundEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial ReboundEventArgs Create();
}
