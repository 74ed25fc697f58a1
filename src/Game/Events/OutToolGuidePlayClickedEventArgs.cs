namespace Game.Events;

/// <summary>The play button of the out-of-level tool guide was pressed.</summary>
public sealed partial class OutToolGuidePlayClickedEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial OutToolGuidePlayClickedEventArgs Create(EnumTool toolType, object? userData);

    public override void Clear() => UserData = null;
}
