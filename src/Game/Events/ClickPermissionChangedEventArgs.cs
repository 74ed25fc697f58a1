namespace Game.Events;

/// <summary>Clicks were found disabled and enabled again.</summary>
public sealed partial class ClickPermissionChangedEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial ClickPermissionChangedEventArgs Create(object? userData);
}
