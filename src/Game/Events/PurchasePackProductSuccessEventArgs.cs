namespace Game.Events;

/// <summary>A bundle or the no-ads product was bought.</summary>
public sealed partial class PurchasePackProductSuccessEventArgs : GameEventArgs
{
    public string? sku;
    public object? UserData { get; set; }

    public static partial PurchasePackProductSuccessEventArgs Create(string? sku, object? userData);

    public override void Clear() => UserData = null;
}
