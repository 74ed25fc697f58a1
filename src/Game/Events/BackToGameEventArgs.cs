using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>The application returned from the background.</summary>
public sealed class BackToGameEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<BackToGameEventArgs>();

    public override int Id => EventId;

    public static BackToGameEventArgs Create() => ReferencePool.Acquire<BackToGameEventArgs>();

    // Every Create overwrites the payload.
    public override void Clear() { }
}
