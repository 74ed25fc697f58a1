namespace Game.Events;

/// <summary>A target counter of the in-level display hid.</summary>
public sealed partial class CollectTargetItemHideEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial CollectTargetItemHideEventArgs Create(int typeId);

    public override void Clear() => UserData = null;
}
