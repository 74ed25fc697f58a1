using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>A level was completed.</summary>
public sealed partial class LevelSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<LevelSuccessEventArgs>();

    public object? UserData { get; set; }

    public static partial LevelSuccessEventArgs Create(object? userData);
}
