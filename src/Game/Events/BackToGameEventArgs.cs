using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>The application returned from the background.</summary>
public sealed partial class BackToGameEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<BackToGameEventArgs>();

    public static partial BackToGameEventArgs Create();

    // Every Create overwrites the payload.
    public override void Clear() { }
}
