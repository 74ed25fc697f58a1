using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>The player's coins changed (last count: the count before the change).</summary>
public sealed partial class CoinsChangedEventArgs : GameEventArgs
{
    public static readonly int EventId = GameEventIds.Of<CoinsChangedEventArgs>();

    public object? UserData { get; set; }

    public static partial CoinsChangedEventArgs Create(int lastCount, object? userData);

    public override void Clear() => UserData = null;
}
