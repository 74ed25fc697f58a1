namespace Game.Events;

/// <summary>A tool was bought with coins or an advert.</summary>
public sealed partial class PurchaseToolSuccessEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial PurchaseToolSuccessEventArgs Create(EnumTool type, object? userData);

    public override void Clear() => UserData = null;
}
