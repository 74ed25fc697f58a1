namespace Game.Events;

/// <summary>A flying item reached the play button.</summary>
public sealed partial class PlayBtnGetFlyItemEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial PlayBtnGetFlyItemEventArgs Create(object? userData);
}
