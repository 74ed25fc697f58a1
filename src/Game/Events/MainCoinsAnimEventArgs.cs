using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>Flying coins landed on the coin panel.</summary>
public sealed partial class MainCoinsAnimEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<MainCoinsAnimEventArgs>();

    public object? UserData { get; set; }

    public static partial MainCoinsAnimEventArgs Create(object? userData);
}
