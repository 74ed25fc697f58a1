namespace Game.Events;

/// <summary>A flying target or collectible reached its counter.</summary>
public sealed partial class CollectTargetAnimEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial CollectTargetAnimEventArgs Create(int typeId, int count);

    public override void Clear() => UserData = null;
}
