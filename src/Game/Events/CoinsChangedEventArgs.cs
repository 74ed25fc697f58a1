namespace Game.Events;

/// <summary>The player's coins changed (last count: the count before the change).</summary>
public sealed partial class CoinsChangedEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial CoinsChangedEventArgs Create(int lastCount, object? userData);

    /// <summary>With the player's coin count at this moment (not at dispatch) as the last count; 0 without a player state.</summary>
    public static CoinsChangedEventArgs Create(object? userData) => Create(Startup.GameCenter.UserGameData?.Wallet.Coins ?? 0, userData);

    public override void Clear() => UserData = null;
}
