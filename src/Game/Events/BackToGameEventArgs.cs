namespace Game.Events;

/// <summary>The application returned from the background.</summary>
public sealed partial class BackToGameEventArgs : GameEventArgs
{
    public static partial BackToGameEventArgs Create();
}
